/*
 * Checks that a skeleton draws the sprites its own data supplies, both as UI images and as world
 * sprite renderers. WithPage cuts two regions from one texture and installs a lookup on freshly
 * parsed data; each test hands that data to a component before it builds its slots, then inspects
 * the slot views. The hat slot has no region, so it covers the case where the lookup finds
 * nothing.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

/// <summary>A rig that brings its own sprites (a texture page loaded at run time) draws them instead of content sprites.</summary>
public class RigOwnSpritesTests
{
    private const string Rig = """
    { "slots": [ { "name": "body", "attachment": "body" }, { "name": "hat", "attachment": "hat" } ],
      "skins": { "default": { "body": { "body": "body", "wink": "wink" } } },
      "animations": { "blink": { "slots": { "body": { "attachment": [ { "time": 0.5, "name": "wink" } ] } } } } }
    """;

    private static SkeletonData WithPage(out Sprite body, out Sprite wink)
    {
        var page = new Texture(64, 32);
        var b = Sprite.Create(page, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0f), name: "body");
        var w = Sprite.Create(page, new Rect(32, 0, 20, 16), new Vector2(0.5f, 0.5f), name: "wink");
        body = b; wink = w;
        var data = SkeletonData.Parse(Rig, "own");
        var regions = new Dictionary<string, Sprite> { ["body"] = b, ["wink"] = w };
        // GetValueOrDefault yields null for an unknown path instead of throwing, which is how the
        // hat slot comes to have no sprite.
        data.Sprites = path => regions.GetValueOrDefault(path);
        return data;
    }

    [Fact]
    public void AUiRigShowsItsOwnRegionsAtTheirSizeAndHidesAnAttachmentItLacks()
    {
        using var rig = new UiRig();
        var go = CakeGame.Engine.UI.CreateObject("rig", rig.Canvas().transform).gameObject;
        // The object stays inactive until skeletonData is assigned, so that activation finds the
        // data and its sprite lookup in place.
        go.SetActive(false);
        var g = go.AddComponent<SkeletonGraphic>();
        g.skeletonData = WithPage(out var body, out var wink);
        go.SetActive(true);
        var bodyImage = g.slotViews[0].image;
        Assert.Same(body, bodyImage.sprite);
        Assert.True(bodyImage.enabled);
        Assert.Equal(new Vector2(32, 32), bodyImage.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0f), bodyImage.rectTransform.pivot);
        // "hat" is no region of the page: nothing is drawn, and no content placeholder is asked for.
        Assert.Null(g.slotViews[1].image.sprite);
        Assert.False(g.slotViews[1].image.enabled);
        Assert.DoesNotContain(rig.Log, l => l.Contains("hat", StringComparison.Ordinal));

        g.AnimationState!.SetAnimation(0, "blink", false);
        // 0.6 s is past the key at 0.5 s that swaps body for wink. The swap happens in the same
        // Image, so its size must change from 32x32 to 20x16 along with the sprite.
        g.Update(0.6f);
        Assert.Same(wink, bodyImage.sprite);
        Assert.Equal(new Vector2(20, 16), bodyImage.rectTransform.sizeDelta);
    }

    [Fact]
    public void AWorldRigShowsItsOwnRegionsToo()
    {
        using var t = new TestRuntime();
        var anim = new GameObject("rig").AddComponent<SkeletonAnimation>();
        anim.skeletonData = WithPage(out var body, out _);
        anim.Initialize();
        // Inactive objects are included so that the hat slot's renderer is counted whether it is
        // hidden by its object or by its enabled flag.
        var renderers = anim.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.Equal(2, renderers.Length);
        Assert.Same(body, renderers[0].sprite);
        Assert.True(renderers[0].enabled);
        Assert.False(renderers[1].enabled);
    }
}
