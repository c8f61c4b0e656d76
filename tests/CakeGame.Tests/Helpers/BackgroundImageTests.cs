/*
 * Checks how BackgroundImage picks its sprite from the game manager's weather, on an Image or a
 * SpriteRenderer. Each test boots a CoreTestRuntime, builds the object inside Runtime.Build with
 * its sprites assigned, and steps a frame so the component starts and shows the current theme. A
 * later change of weather is seen only once OnChangeBackground is posted on the active scene's
 * events, so the tests set the weather first and post second. Log lines tell whether a listener
 * ran and found no sprite.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Helpers;

public class BackgroundImageTests
{
    /// <summary>
    /// One sprite per Weather value in enum order, so that (int)weather finds its sprite as long as
    /// the values count up from 0. The name only helps to read a failed assert.
    /// </summary>
    private static Sprite[] ThemeSprites() =>
        Enum.GetValues<Weather>().Select(w => Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f), name: w.ToString())).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowsTheThemeAndFollowsItsChanges(bool withImage)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        gm.weather = Weather.Rain;
        var sprites = ThemeSprites();
        var bg = t.Runtime.Build(() =>
        {
            var go = new GameObject("BG");
            if (withImage) go.AddComponent<Image>(); else go.AddComponent<SpriteRenderer>();
            var b = go.AddComponent<BackgroundImage>();
            b.spritesBg = sprites;
            return b;
        });
        t.Step();
        // Looks the widget up again at each call, so the same check serves before and after the
        // event.
        Sprite? Shown() => withImage ? bg.GetComponent<Image>()!.sprite : bg.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Same(sprites[(int)Weather.Rain], Shown());

        gm.weather = Weather.Yellow;
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeBackground);
        Assert.Same(sprites[(int)Weather.Yellow], Shown());
    }

    [Fact]
    public void AThemeWithoutASpriteKeepsTheCurrentBackground()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        var pink = Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f), name: "Pink");
        var image = t.Runtime.Build(() =>
        {
            var go = new GameObject("BG");
            var img = go.AddComponent<Image>();
            // A single entry: Pink is shown at the start, while Viollet's index finds nothing, so
            // the image must stay as it is and a warning must be logged.
            go.AddComponent<BackgroundImage>().spritesBg = new Sprite?[] { pink };
            return img;
        });
        t.Step();
        Assert.Same(pink, image.sprite);

        gm.weather = Weather.Viollet;
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeBackground);
        Assert.Same(pink, image.sprite);
        Assert.True(t.Logged(LogLevel.Warning, "No background sprite"));
    }

    [Fact]
    public void ABackgroundDestroyedBeforeItsSceneStopsListening()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        var bg = t.Runtime.Build(() =>
        {
            var go = new GameObject("BG");
            go.AddComponent<Image>();
            var b = go.AddComponent<BackgroundImage>();
            b.spritesBg = new Sprite?[] { Sprite.Create(new Texture(2, 2), new Vector2(0.5f, 0.5f)) };
            return b;
        });
        t.Step();
        EngineObject.Destroy(bg.gameObject);
        // The frame lets the destroy take full effect before the event is posted.
        t.Step();
        gm.weather = Weather.Rain;          // no sprite: a listener still there would complain
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeBackground);
        Assert.False(t.Logged(LogLevel.Warning, "No background sprite"));
    }
}
