using CakeGame.Engine;
using CakeGame.Tests.Popups;

namespace CakeGame.Tests.Floating;

public class ScoreLabelTests
{
    [Theory]
    [InlineData(RenderMode.ScreenSpaceCamera, false)]
    [InlineData(RenderMode.WorldSpace, false)]
    [InlineData(RenderMode.ScreenSpaceOverlay, false)]
    [InlineData(RenderMode.ScreenSpaceCamera, true)]
    [InlineData(RenderMode.ScreenSpaceOverlay, true)]
    public void ALabelIsPlacedByItsCanvasKindAndRisesTheRightWay(RenderMode mode, bool jump)
    {
        using var r = new PopupRig(withCanvas: false);
        r.BuildScene(mode);
        var world = new Vector3(2f, -1f, 0f);
        var label = jump ? r.Gm.AddTextScoreEffectChikenJump(5, world, 1f)! : r.Gm.AddTextScoreEffect(5, world, 1f)!;

        Assert.Same(r.Canvas.transform, label.transform.parent);
        Assert.Equal("+5", label.text!.text);
        bool overlay = mode == RenderMode.ScreenSpaceOverlay;
        var start = overlay ? Camera.main!.WorldToScreenPoint(world) : world;
        Assert.Equal(start.X, label.transform.position.X, 2);
        Assert.Equal(start.Y, label.transform.position.Y, 2);

        float rise = !overlay ? 30f : jump ? 200f : 800f;
        r.RunSeconds(0.5f);
        Assert.Equal(start.Y + rise / 2, label.transform.position.Y, 0);
        Assert.Equal(0f, label.text.alpha, 2);   // faded out by half the time
        r.RunSeconds(0.55f);
        Assert.True(label == null, "the label is gone when its rise ends");
    }

    [Theory]
    [InlineData(0, "+0", false)]
    [InlineData(12, "+12", false)]
    [InlineData(-1, "-1", true)]
    public void TheScoreTextAndColours(int score, string shown, bool red)
    {
        using var r = new PopupRig();
        var label = r.Gm.AddTextScoreEffect(score, Vector3.Zero, 1f)!;
        Assert.Equal(shown, label.text!.text);
        var outline = label.text.GetComponent<Outline>()!;
        if (red)
        {
            Assert.Equal(TextScoreEffect.NegativeColor, label.text.color);
            Assert.Equal(TextScoreEffect.NegativeOutline, outline.effectColor);
        }
        else Assert.Equal(ScoreLabelTemplates.Gold, label.text.color);
    }

    [Fact]
    public void ATemplateSetOnTheManagerIsUsedAndNoCanvasMeansNoLabel()
    {
        using var r = new PopupRig();
        r.Gm.textEffectScorePrefab = Prefab.Of("Custom", () =>
        {
            var t = UI.CreateText(null!, "CustomScore", "", 30);
            t.gameObject.AddComponent<TextScoreEffect>().text = t;
            return t.gameObject;
        });
        Assert.Equal("CustomScore", r.Gm.AddTextScoreEffect(3, Vector3.Zero, 1f)!.gameObject.name);

        EngineObject.Destroy(r.Canvas.gameObject);
        r.Step();
        Assert.Null(r.Gm.AddTextScoreEffect(3, Vector3.Zero, 1f));
        Assert.True(r.T.Logged(LogLevel.Warning, "no object named \"Canvas\""));
    }
}

public class DiamondGiftWeekTests
{
    private static DiamondGiftWeek Diamond(int extraChildren, out GameObject anim, out Transform target)
    {
        var go = new GameObject("Diamond");
        anim = new GameObject("anim");
        anim.transform.SetParent(go.transform, false);
        anim.SetActive(false);
        for (int i = 0; i < extraChildren; i++)
        {
            var c = new GameObject("extra" + i);
            c.transform.SetParent(go.transform, false);
            c.SetActive(false);
        }
        target = new GameObject("target").transform;
        target.position = new Vector3(3f, 2f, 0f);
        var d = go.AddComponent<DiamondGiftWeek>();
        d.anim = anim;
        d.targetMove = target;
        return d;
    }

    [Fact]
    public void UnlockShowsTheGlowThenFliesGrowingToTheTargetAndBobsThere()
    {
        using var t = new GameTestRuntime();
        var d = Diamond(2, out var anim, out _);
        d.Unlock();
        d.Unlock(); // a second unlock does not start a second flight
        t.Step();
        Assert.True(anim.activeSelf);
        t.Runtime.RunSeconds(1.2f);
        Assert.Equal(Vector3.Zero, d.transform.position);
        t.Runtime.RunSeconds(0.6f); // 1.25 s wait + 0.5 s flight
        Assert.InRange(d.transform.position.X, 2.95f, 3.05f);
        Assert.InRange(d.transform.localScale.X, 1.95f, 2.05f);
        Assert.False(anim.activeSelf);

        var second = d.transform.GetChild(1);
        var third = d.transform.GetChild(2);
        Assert.True(second.gameObject.activeSelf && third.gameObject.activeSelf);
        t.Runtime.RunSeconds(1.0f);
        // Spread beside the target (they ride along with the bobbing diamond from then on).
        Assert.InRange(second.position.X, 2.65f, 2.75f);
        Assert.InRange(third.position.X, 3.25f, 3.35f);
        Assert.InRange(third.position.Y, 2.18f, 2.25f);

        // Bobbing: one leg up to y + 0.1 and scale 1.8 in 2 s, then back.
        t.Runtime.RunSeconds(1.0f); // 2 s after arriving
        Assert.InRange(d.transform.position.Y, 2.08f, 2.1001f);
        Assert.InRange(d.transform.localScale.X, 1.79f, 1.83f);
        t.Runtime.RunSeconds(2f);
        Assert.InRange(d.transform.position.Y, 2f, 2.02f);
    }

    [Fact]
    public void AnIconWithOnlyOneChildUnlocksAndBobsWithoutExtras()
    {
        using var t = new GameTestRuntime();
        var d = Diamond(0, out var anim, out _);
        d.Unlock();
        t.Runtime.RunSeconds(3f);
        Assert.False(anim.activeSelf);
        Assert.Equal(1, d.transform.childCount);
        Assert.InRange(d.transform.position.Y, 2f, 2.1f);
    }
}
