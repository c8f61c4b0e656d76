using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CakeGame.Engine;
using CakeGame.Engine.Tests.UI;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>A scene held behind the curtain is drawn ahead part by part; a large panel is split into its
/// object and its children so no one part carries the whole panel's first draw. Drawn ahead, the parts
/// together draw exactly what the scene's first running frame draws, each once.</summary>
[Collection("Graphics")]
public class HeldSceneRehearsalTests
{
    private sealed class Quads : IDrawRecorder
    {
        public readonly List<Color> drawn = new();
        public void BeginFrame(Rectangle output) { }
        public void Clear(Color premultiplied) { }
        public void Quad(Texture2D texture, SamplerState sampler, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBL, Vector2 uvTR, Color color, bool opaque) => drawn.Add(color);
        public void Triangles(Texture2D texture, int count) { }
    }

    private static int s_colour;
    private static void Box(Transform parent, string name) =>
        CakeGame.Engine.UI.CreateImage(parent, name, (Sprite?)null, new Vector2(40, 40), new Color((byte)(++s_colour * 7 % 256), (byte)(s_colour / 36 * 40), (byte)200, (byte)255));

    // The street (one image), a panel of its own image and nine children (one a house of four images,
    // one switched off with two), and a small badge of three.
    private static void Build()
    {
        var canvas = CakeGame.Engine.UI.CreateCanvas("canvas", RenderMode.ScreenSpaceOverlay, null, 0);
        var c = canvas.transform;
        Box(c, "street");
        var panel = CakeGame.Engine.UI.CreateImage(c, "panel", (Sprite?)null, new Vector2(1600, 800), Color.Gray).transform;
        for (int i = 0; i < 7; i++) Box(panel, "item" + i);
        var house = CakeGame.Engine.UI.CreateObject("house", panel).transform;
        for (int i = 0; i < 4; i++) Box(house, "wall" + i);
        var hidden = CakeGame.Engine.UI.CreateObject("hidden", panel);
        Box(hidden.transform, "off1");
        Box(hidden.transform, "off2");
        hidden.gameObject.SetActive(false);
        var badge = CakeGame.Engine.UI.CreateObject("badge", c).transform;
        for (int i = 0; i < 3; i++) Box(badge, "star" + i);
    }

    private static List<Color> Sorted(List<Color> colours) => colours.OrderBy(k => k.PackedValue).ToList();

    [Fact]
    public void ThePartsDrawnAheadDrawWhatTheFirstFrameDrawsEachOnceWithTheLargePanelSplit()
    {
        using var rig = new UiRig();
        var rt = rig.Runtime;
        rt.ActivationSliceMilliseconds = 14;
        rt.RehearsesHeldScenes = true;
        string boot = "Boot" + Guid.NewGuid().ToString("N")[..8], next = "Held" + Guid.NewGuid().ToString("N")[..8];
        SceneManager.Register(boot, _ => { });
        SceneManager.Register(next, _ => Build());
        rt.LoadSceneNow(boot);
        var op = SceneManager.LoadSceneAsync(next);
        op.allowSceneActivation = false;
        op.prepareActivation = true;
        for (int f = 0; !rt.IsRehearsingScene; f++)
        {
            Assert.True(f < 100, "the scene never came to be drawn ahead");
            rig.Step();
        }

        var render = rt.GetSystem<RenderSystem>();
        var parts = new List<object>();
        render.CollectHeldParts(parts);
        var names = parts.Select(p => p is UISystem.HeldPart h ? h.Node.name + (h.Alone ? " alone" : "") : p.GetType().Name).ToList();
        // The panel (its own image and nine children) is split; the house (four) and the badge (three) are not,
        // and what is switched off is no part.
        Assert.Equal(new[] { "street", "panel alone", "item0", "item1", "item2", "item3", "item4", "item5", "item6", "house", "badge" }, names);

        var gs = GraphicsServices.Shared;
        var ahead = new Quads();
        gs.Invoke(() =>
        {
            using var target = new RenderTarget2D(gs.Device, 64, 36);
            render.Recorder = ahead;
            try { foreach (var p in parts) render.RehearseHeldPart(gs.Device, target, 1920, 1080, p); }
            finally { render.Recorder = null; }
        });

        op.allowSceneActivation = true;
        for (int f = 0; !op.isDone; f++)
        {
            Assert.True(f < 100, "the scene never ran");
            rig.Step();
        }
        var first = new Quads();
        gs.Invoke(() =>
        {
            using var target = new RenderTarget2D(gs.Device, 192, 108);
            gs.Device.SetRenderTarget(target);
            render.Recorder = first;
            try { render.Render(gs.Device, 1920, 1080, new Rectangle(0, 0, 192, 108)); }
            finally { render.Recorder = null; gs.Device.SetRenderTarget(null); }
        });
        Assert.Equal(1 + 1 + 7 + 4 + 3, first.drawn.Count);
        Assert.Equal(Sorted(first.drawn), Sorted(ahead.drawn));
    }
}
