/*
 * Checks how a chosen colour travels from ColorHub into the rest of the decoration scene: through
 * onColorChange, through posted events and into the recent-colour buttons. Rig starts the scene
 * with DecorKit and records three event ids in Posted; its Hub method adds a hub, runs it for a
 * frame and empties Posted, so a test counts only what its own actions cause. In body mode a
 * selection posts the cake colour at once, while in paint mode the colour is posted on Release.
 * The last test uses no hub: it posts paint colours itself and watches the slots of
 * MenuColorPicker.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

/// <summary>The colour hub and the recent-colour slots, in the decoration scene with the events they post recorded.</summary>
public class ColorHubTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DecorKit Kit = new(TypeCake.CakeShort);
        public readonly List<(EventID id, object? p)> Posted = new();

        public Rig()
        {
            Kit.Step();
            // The listeners belong to the active scene, so the kit must have built it by now;
            // anything posted during that setup goes unrecorded.
            var events = SceneManager.GetActiveScene().Events;
            foreach (var id in new[] { EventID.OnHideSliderScale, EventID.OnChangeColorBodyCake, EventID.OnChangeColorPaint })
                events.RegisterListener((int)id, p => Posted.Add((id, p)));
        }

        public ColorHub Hub(bool body, bool buttons = true)
        {
            var canvas = Kit.Menu.canvas!.transform;
            var go = UI.CreateObject("hub", canvas, new Vector2(10, 10)).gameObject;
            var hub = go.AddComponent<ColorHub>();
            // The mode and the buttons are assigned before the step below, so the hub's first
            // frame already sees them and can colour the buttons.
            hub.isToolBodyCake = body;
            if (buttons)
            {
                hub.btColor1 = UI.CreateButton(go.transform, "b1", null);
                hub.btColor2 = UI.CreateButton(go.transform, "b2", null);
                hub.btColor3 = UI.CreateButton(go.transform, "b3", null);
            }
            Kit.Step();
            // Drops whatever starting the hub posted, so counts in the tests begin at zero.
            Posted.Clear();
            return hub;
        }

        public int Count(EventID id) => Posted.Count(p => p.id == id);
        public void Dispose() => Kit.Dispose();
    }

    public static TheoryData<float, float, bool, bool> Selections => new()
    {
        // alpha, red, expected onColorChange, expected body colour
        { 1f, 0.4f, true, true },
        { 0.999f, 0.4f, true, true },   // 255 in 8-bit steps: opaque
        { 0.99f, 0.4f, true, false },   // 252: a see-through colour is never painted
        { 0.5f, 0.4f, true, false },
        { 0f, 0.4f, false, false },     // stored, shown nowhere
        { -1f, 0.4f, false, false },
    };

    /// <summary>
    /// Two separate limits are checked. onColorChange needs an alpha above zero, while the body
    /// colour needs an alpha that rounds to 255: 0.999 * 255 is 254.7 and passes, 0.99 * 255 is
    /// 252.5 and does not. The colour is stored and the size slider told to hide in either case,
    /// even for a negative alpha.
    /// </summary>
    [Theory]
    [MemberData(nameof(Selections))]
    public void TheSelectionRuleOverColoursAndAlphas(float alpha, float red, bool raised, bool painted)
    {
        using var r = new Rig();
        var hub = r.Hub(body: true);
        int changes = 0;
        hub.onColorChange.AddListener(_ => changes++);
        var c = new Vector4(red, 0.2f, 0.6f, alpha);
        hub.selectedColor = c;
        Assert.Equal(c, hub.selectedColor);
        Assert.Equal(1, r.Count(EventID.OnHideSliderScale));
        Assert.Equal(raised ? 1 : 0, changes);
        Assert.Equal(painted ? 1 : 0, r.Count(EventID.OnChangeColorBodyCake));
        // The event carries an 8-bit colour: 0.2 * 255 is 51, 0.6 * 255 is 153, and an alpha of
        // 0.999 arrives as 255. Single also fails if the colour was posted twice.
        if (painted) Assert.Equal(new Color(ColorMath.ToColor32(c).R, (byte)51, (byte)153, (byte)255), r.Posted.Single(p => p.id == EventID.OnChangeColorBodyCake).p);
        // The same colour again (in 8-bit steps) posts nothing at all.
        r.Posted.Clear();
        // Red moves from 102 to 102.13 in 8-bit steps, which still rounds to 102, so the hub
        // treats it as no change.
        hub.selectedColor = c + new Vector4(0.0005f, 0, 0, 0);
        Assert.Empty(r.Posted);
    }

    [Fact]
    public void ChannelAndHsvSettersChangeOneComponent()
    {
        using var r = new Rig();
        var hub = r.Hub(body: false);
        hub.selectedColor = new Vector4(0.2f, 0.4f, 0.6f, 0.5f);
        hub.setR(0.9f);
        Assert.Equal(new Vector4(0.9f, 0.4f, 0.6f, 0.5f), hub.selectedColor);
        // The vector overload takes the alpha from W.
        hub.setA(new Vector4(0, 0, 0, 0.25f));
        Assert.Equal(0.25f, hub.selectedColor.W);
        // Hue, saturation or value make a see-through colour opaque.
        hub.setV(0.5f);
        Assert.Equal(1f, hub.selectedColor.W);
        Assert.Equal(0.5f, ColorMath.RgbToHsv(hub.selectedColor).Z, 3);
        // The hue is handed over as a colour, here a fully saturated one of hue 0.33, and compared
        // to two decimals because it goes through RGB and back.
        hub.setH(ColorMath.HsvToRgb(0.33f, 1, 1));
        Assert.Equal(0.33f, ColorMath.RgbToHsv(hub.selectedColor).X, 2);
        hub.setS(0f);
        Assert.Equal(0f, ColorMath.RgbToHsv(hub.selectedColor).Y, 3);
        Assert.Same(hub, hub.getColorHub(hub.Name));
        Assert.Null(hub.getColorHub("nobody"));
    }

    [Fact]
    public void BodyModeHistoryKeepsTheColoursLetGoOf()
    {
        using var r = new Rig();
        var hub = r.Hub(body: true);
        Color B(Button? b) => b!.image!.color;
        Assert.Equal((ColorHub.QuickColor1, ColorHub.QuickColor2, ColorHub.QuickColor3), (B(hub.btColor1), B(hub.btColor2), B(hub.btColor3)));
        var red = new Color(200, 30, 30, 255);
        hub.selectedColor = ColorMath.ToVector(red);
        hub.Release();
        // A release shifts the row by one: the first button's colour drops out, the others move
        // down and the new colour enters at button 3.
        Assert.Equal((ColorHub.QuickColor2, ColorHub.QuickColor3, red), (B(hub.btColor1), B(hub.btColor2), B(hub.btColor3)));
        hub.Release();                                  // the same colour let go of again: no shift
        Assert.Equal((ColorHub.QuickColor2, ColorHub.QuickColor3, red), (B(hub.btColor1), B(hub.btColor2), B(hub.btColor3)));
        hub.selectedColor = new Vector4(0, 0, 1, 0.5f); // see-through: no shift
        hub.Release();
        Assert.Equal(red, B(hub.btColor3));
        r.Posted.Clear();
        // After the one shift, button 1 holds QuickColor2, so that is the colour a press must
        // post, and as a cake colour because the hub is in body mode.
        hub.ClickButtonColor1();
        Assert.Equal(ColorHub.QuickColor2, r.Posted.Single(p => p.id == EventID.OnChangeColorBodyCake).p);
        Assert.Equal(0, r.Count(EventID.OnChangeColorPaint));
    }

    [Fact]
    public void PaintModePostsOnReleaseAndFollowsPaintColoursWithoutRepeatingThem()
    {
        using var r = new Rig();
        var hub = r.Hub(body: false, buttons: false);
        hub.selectedColor = new Vector4(0.1f, 0.8f, 0.3f, 1);
        Assert.Equal(0, r.Count(EventID.OnChangeColorBodyCake));
        hub.Release();
        // 0.1 * 255 is 25.5 and 0.3 * 255 is 76.5; they arrive as 26 and 77.
        Assert.Equal(new Color(26, 204, 77, 255), r.Posted.Single(p => p.id == EventID.OnChangeColorPaint).p);
        hub.selectedColor = new Vector4(0.1f, 0.8f, 0.3f, 0.4f);
        // Cleared after the selection, which posts an event of its own, so the check below covers
        // the release alone.
        r.Posted.Clear();
        hub.Release();
        Assert.Empty(r.Posted);
        // A slot press posts a paint colour: the hub selects it and posts nothing more.
        var events = SceneManager.GetActiveScene().Events;
        events.PostEvent((int)EventID.OnChangeColorPaint, new Color(10, 20, 30, 255));
        Assert.Equal(new Color(10, 20, 30, 255), ColorMath.ToColor32(hub.selectedColor));
        // The one entry is the event the test posted itself; a second would mean the hub echoes
        // what it hears, which could go round without end.
        Assert.Equal(1, r.Count(EventID.OnChangeColorPaint));
        hub.ClickButtonColor1();                        // no buttons, paint mode: nothing
        Assert.Equal(1, r.Count(EventID.OnChangeColorPaint));
    }

    [Fact]
    public void RecentSlotsReplaceTheOldestAndRepostAPressedSlot()
    {
        using var r = new Rig();
        var go = UI.CreateObject("recent", r.Kit.Menu.canvas!.transform, new Vector2(10, 10)).gameObject;
        var menu = go.AddComponent<MenuColorPicker>();
        Color A = new(255, 0, 0), B = new(0, 255, 0), C = new(0, 0, 255), D = new(255, 255, 0), E = new(0, 255, 255), F = new(255, 0, 255);
        for (int i = 0; i < 4; i++) menu.listButtonColors.Add(UI.CreateButton(go.transform, "slot" + i, null));
        menu.listColors.AddRange(new[] { A, B, C });   // one colour short of the buttons: logged and filled
        r.Kit.Step();
        Assert.Equal(4, menu.listColors.Count);
        menu.listColors[3] = D;
        var events = SceneManager.GetActiveScene().Events;
        // New colours overwrite slots in turn from index 0: E replaces A, F replaces B. C is
        // already in slot 2, so indexChangeColor stays at 2, the next slot to be replaced.
        events.PostEvent((int)EventID.OnChangeColorPaint, E);
        events.PostEvent((int)EventID.OnChangeColorPaint, F);
        events.PostEvent((int)EventID.OnChangeColorPaint, C);   // already a slot: nothing moves
        Assert.Equal(new[] { E, F, C, D }, menu.listColors);
        Assert.Equal(2, menu.indexChangeColor);
        Assert.Equal(F, menu.listButtonColors[1].image!.color);
        r.Posted.Clear();
        // The press posts after a short delay, so nothing is recorded until time has run.
        menu.ClickButtonColor(2);
        Assert.Empty(r.Posted);
        r.Kit.Seconds(0.3f);
        Assert.Equal(C, r.Posted.Single(p => p.id == EventID.OnChangeColorPaint).p);
        Assert.Equal(new[] { E, F, C, D }, menu.listColors);
        menu.ClickButtonColor(9);                       // no such slot: logged, nothing posted
        r.Kit.Seconds(0.3f);
        Assert.Equal(1, r.Count(EventID.OnChangeColorPaint));
    }
}
