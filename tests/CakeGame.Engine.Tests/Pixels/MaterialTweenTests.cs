/*
 * Checks tweens that drive material properties by name, and which object those tweens belong to.
 * Time moves only through the test runtime's Step and Run, so a one-second linear tween advances
 * by exactly a quarter per 0.25 step. Values are read back from the material, so nothing has to be
 * drawn.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Pixels;

public class MaterialTweenTests
{
    private static SpriteRenderer Renderer() => new GameObject("batter").AddComponent<SpriteRenderer>();

    [Fact]
    public void FadeByNameStartsFromWhatIsDrawnAndReachesItsEndOnTime()
    {
        using var t = new TestRuntime();
        var r = Renderer();
        var m = r.material;
        Assert.Equal(1f, m.GetFloat("_SpriteFade")); // never set: drawn fully, so a fade starts at 1
        Assert.Equal(0f, m.GetFloat("_Anything"));
        m.DOFloat(0f, "_SpriteFade", 1f).SetEase(Ease.Linear);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { t.Step(0.25f); seen.Add(m.GetFloat("_SpriteFade")); }
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        // One step past the end must leave the value at 0, without overshoot or restart.
        t.Step(0.25f);
        Assert.Equal(0f, m.GetFloat("_SpriteFade"));
    }

    [Fact]
    public void ColourByNameTweensEveryChannel()
    {
        using var t = new TestRuntime();
        var m = Renderer().material;
        m.SetColor("_OverlayColor", new Color(0, 0, 0, 0));
        m.DOColor(new Color(255, 100, 0, 255), "_OverlayColor", 1f).SetEase(Ease.Linear);
        // Two quarter steps reach the middle: 255 becomes 127.5, rounded to 128, and 100 becomes
        // 50. Alpha moves along with the colour channels.
        t.Run(2, 0.25f);
        var c = m.GetColor("_OverlayColor");
        Assert.Equal((128, 50, 0, 128), (c.R, c.G, c.B, c.A));
        t.Run(2, 0.25f);
        Assert.Equal(new Color(255, 100, 0, 255), m.GetColor("_OverlayColor"));
    }

    /// <summary>
    /// Killing by renderer or by its game object reaches the tween through the material's owner.
    /// Both stop it at once, so the value stays at the 0.75 reached after the first step.
    /// </summary>
    [Theory]
    [InlineData("destroy the object")]
    [InlineData("kill by renderer")]
    [InlineData("kill by object")]
    public void TweenBelongsToTheRendererOwningTheMaterial(string how)
    {
        using var t = new TestRuntime();
        var r = Renderer();
        var m = r.material;
        Assert.Same(r, m.owner);
        var tw = m.DOFloat(0f, "_SpriteFade", 1f).SetEase(Ease.Linear);
        t.Step(0.25f);
        switch (how)
        {
            case "destroy the object": EngineObject.Destroy(r.gameObject); break;
            case "kill by renderer": DOTween.Kill(r); break;
            case "kill by object": DOTween.Kill(r.gameObject); break;
        }
        t.Run(4, 0.25f);
        // A destroyed object goes at the end of the frame, so its tween still takes that frame's step.
        Assert.Equal(how == "destroy the object" ? 0.5f : 0.75f, m.GetFloat("_SpriteFade"), 4);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void SharedMaterialTweensAnswerToTheMaterial()
    {
        using var t = new TestRuntime();
        var shared = new Material();
        var a = Renderer();
        a.sharedMaterial = shared;
        Assert.Null(shared.owner);
        shared.DOFloat(0.2f, "_OverlayAmount", 1f);
        t.Step(0.25f);
        // Kill returns how many tweens it stopped. Assigning a shared material gives it no owner,
        // so the material itself is the key that finds its tween.
        Assert.Equal(1, DOTween.Kill(shared));
        var own = a.material; // the first write access copies: the renderer now owns its copy
        Assert.NotSame(shared, own);
        Assert.Same(a, own.owner);
        // The copy starts with the shared material's current values, including the one the killed
        // tween left partway.
        Assert.Equal(shared.GetFloat("_OverlayAmount"), own.GetFloat("_OverlayAmount"));
    }
}
