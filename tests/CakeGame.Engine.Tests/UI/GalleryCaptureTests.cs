/*
 * Renders the UI into real frames and inspects the pixels. One test puts a masked image and a
 * quarter gauge at known places and samples colours around their edges. The other writes SVG art,
 * builds a scene of widgets over a small world, runs 41 frames and saves the picture as a PNG.
 * Rounded, Cake and WriteArt make the art; At and Label place elements by their distance from the
 * parent's lower-left corner. The runtime must exist before UiModule.Install, and the art must be
 * written before widgets load it by path.
 */
using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;

namespace CakeGame.Engine.Tests.UI;

/// <summary>Draws the UI for real: a few exact pixel checks, and a gallery of every widget captured to PNG for the eye.</summary>
[Collection("Graphics")]
public class GalleryCaptureTests
{
    [Fact]
    public void ImagesLandOnTheirPixelsAndMasksClipThem()
    {
        using var t = new ContentRuntime(200, 100);
        UiModule.Install(t.Runtime);
        var canvas = CakeGame.Engine.UI.CreateCanvas("Canvas");
        // One canvas unit is now one pixel, so the sizes and positions below can be read directly
        // as pixels of the 200x100 frame.
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        // Applies the new scale mode at once, before anything is placed on the canvas.
        canvas.ForceUpdate();
        var view = CakeGame.Engine.UI.CreateObject("view", canvas.transform, new Vector2(40, 40));
        // With anchors and pivot all at the lower-left, anchoredPosition is the distance between
        // the two lower-left corners.
        view.anchorMin = view.anchorMax = Vector2.Zero;
        view.pivot = Vector2.Zero;
        view.anchoredPosition = new Vector2(20, 20);       // pixels 20..60
        view.gameObject.AddComponent<RectMask2D>();
        var red = CakeGame.Engine.UI.CreateImage(view.transform, "red", (Sprite?)null, new Vector2(100, 20), Color.Red);
        red.rectTransform.anchorMin = red.rectTransform.anchorMax = red.rectTransform.pivot = Vector2.Zero; // 20..120 x 20..40, clipped at 60
        // The gauge hangs from the canvas, not from the view, so the mask does not touch it. It
        // covers 130..170 by 30..70.
        var gauge = CakeGame.Engine.UI.CreateImage(canvas.transform, "gauge", (Sprite?)null, new Vector2(40, 40), Color.Lime);
        gauge.rectTransform.anchoredPosition = new Vector2(50, 0); // centre at (150, 50)
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        // fillOrigin is a plain number whose meaning depends on the fill method, so the enum must
        // be the one that matches Radial360.
        gauge.fillOrigin = (int)Image.Origin360.Bottom;
        gauge.fillAmount = 0.25f; // clockwise from the bottom: the lower-left quarter
        t.Runtime.Step(1f / 60);

        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        // Rows count from the bottom of the frame, as in the canvas. The x values 58 and 62 sit on
        // either side of the mask's edge at 60.
        Assert.Equal(Color.Red, frame.GetPixel(30, 30));
        Assert.Equal(Color.Red, frame.GetPixel(58, 25));
        Assert.NotEqual(Color.Red, frame.GetPixel(62, 25)); // beyond the mask
        Assert.NotEqual(Color.Red, frame.GetPixel(30, 45)); // above the image
        // The three samples lie in three quarters of the gauge: lower-left filled, lower-right and
        // upper-left empty. A wrong origin or a wrong direction would fail one of them.
        Assert.Equal(Color.Lime, frame.GetPixel(140, 40));
        Assert.NotEqual(Color.Lime, frame.GetPixel(160, 40));
        Assert.NotEqual(Color.Lime, frame.GetPixel(140, 60));
    }

    // ------------------------------------------------------------------ the gallery
    private static string Rounded(int w, int h, string top, string bottom, string stroke, int r = 36) =>
        $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}">
          <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient></defs>
          <rect x="4" y="4" width="{w - 8}" height="{h - 8}" rx="{r}" fill="url(#g)" stroke="{stroke}" stroke-width="6"/>
          <rect x="18" y="12" width="{w - 36}" height="{h / 4}" rx="{h / 8}" fill="#ffffff" opacity="0.35"/>
        </svg>
        """;

    /// <summary>
    /// Later shapes cover earlier ones: shadow, sponge, icing, cherry, stem. Only sponge and icing
    /// colours vary, so all cakes share one outline and can replace each other in a spinner cell.
    /// </summary>
    private static string Cake(string sponge, string icing) =>
        $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="200">
          <ellipse cx="100" cy="170" rx="80" ry="18" fill="#000000" opacity="0.12"/>
          <rect x="30" y="90" width="140" height="75" rx="18" fill="{sponge}" stroke="#9a6a3c" stroke-width="5"/>
          <path d="M26 100 Q26 60 100 58 Q174 60 174 100 Q160 118 146 100 Q132 122 116 100 Q100 122 84 100 Q68 122 54 100 Q40 118 26 100 Z" fill="{icing}" stroke="#d0668f" stroke-width="5"/>
          <circle cx="100" cy="44" r="14" fill="#ff4d6d" stroke="#b8213f" stroke-width="4"/>
          <rect x="97" y="20" width="6" height="14" rx="3" fill="#5a9e3a"/>
        </svg>
        """;

    /// <summary>
    /// Writes the pictures the gallery uses. Widgets name them without the extension, as
    /// "Gallery/panel", so renaming a file here means changing its users and the attachments in
    /// FlagRig too.
    /// </summary>
    private static void WriteArt(ContentRuntime t)
    {
        // The gloss strip in Rounded comes from whole-number division: a height of 120 gives a
        // strip 30 high with a corner radius of 15. The body starts at 4 because half of its
        // 6-wide stroke lies outside the shape and would be cut off at 0.
        t.Write("Gallery/button_pink.svg", Rounded(320, 120, "#ffb3cc", "#ff7aa8", "#d14d7e"));
        t.Write("Gallery/button_mint.svg", Rounded(320, 120, "#b8f2d8", "#6fd6a8", "#3a9c72"));
        t.Write("Gallery/button_sun.svg", Rounded(320, 120, "#fff0a8", "#ffd24d", "#c99a10"));
        t.Write("Gallery/panel.svg", Rounded(640, 560, "#fffaf0", "#ffe9c7", "#e0b26e", 48));
        t.Write("Gallery/row.svg", Rounded(400, 90, "#ffffff", "#f3e8ff", "#b48be0", 24));
        t.Write("Gallery/knob.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"><circle cx="32" cy="32" r="27" fill="#ffffff" stroke="#d14d7e" stroke-width="6"/></svg>""");
        t.Write("Gallery/box.svg", Rounded(80, 80, "#ffffff", "#f0f0f0", "#8a7bb8", 20));
        t.Write("Gallery/check.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="80" height="80"><path d="M16 42 L34 60 L66 20" fill="none" stroke="#3a9c72" stroke-width="12" stroke-linecap="round" stroke-linejoin="round"/></svg>""");
        t.Write("Gallery/disc.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="160" height="160"><circle cx="80" cy="80" r="74" fill="#7fc8ff" stroke="#2f7fc0" stroke-width="8"/></svg>""");
        t.Write("Gallery/star.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="48" height="48"><path d="M24 3 L30 18 L46 19 L33 29 L38 45 L24 36 L10 45 L15 29 L2 19 L18 18 Z" fill="#fff176" stroke="#f0a000" stroke-width="3"/></svg>""");
        t.Write("Gallery/cake_pink.svg", Cake("#f7d39b", "#ffc2d9"));
        t.Write("Gallery/cake_choc.svg", Cake("#a0673a", "#ffe4ef"));
        t.Write("Gallery/cake_mint.svg", Cake("#f2dcae", "#c2f5de"));
        t.Write("Gallery/cake_blue.svg", Cake("#f7d39b", "#c9e4ff"));
        t.Write("Gallery/cake_lemon.svg", Cake("#f7d39b", "#fff3a6"));
        // The pivots fit the bones in FlagRig: the pole stands on its foot, and the cloth hangs by
        // its upper-left corner from a bone 250 up the pole, which is 260 tall.
        t.Write("Gallery/flag_pole.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="260" data-pivot="0.5 0"><rect x="3" y="0" width="14" height="260" rx="7" fill="#a0673a"/></svg>""");
        t.Write("Gallery/flag.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="160" height="100" data-pivot="0 1"><path d="M4 4 Q60 -10 100 20 Q130 40 156 30 L156 80 Q120 96 90 74 Q50 50 4 70 Z" fill="#ff8fb1" stroke="#d14d7e" stroke-width="5"/></svg>""");
        t.Write("Gallery/sun.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="140" height="140"><circle cx="70" cy="70" r="50" fill="#ffe066" stroke="#f0a000" stroke-width="6"/><circle cx="55" cy="62" r="6" fill="#6b4a2b"/><circle cx="85" cy="62" r="6" fill="#6b4a2b"/><path d="M50 82 Q70 100 90 82" fill="none" stroke="#6b4a2b" stroke-width="5" stroke-linecap="round"/></svg>""");
    }

    /// <summary>
    /// A rig shared by the flag in the world and the flag on the canvas. Only the cloth bone is
    /// animated. The last key of each track repeats the first, so the loop closes at time 1 without
    /// a jump; change both ends together.
    /// </summary>
    private const string FlagRig = """
    { "bones": [ { "name": "root" }, { "name": "pole", "parent": "root" }, { "name": "cloth", "parent": "pole", "x": 8, "y": 250 } ],
      "slots": [ { "name": "pole", "bone": "pole", "attachment": "Gallery/flag_pole" }, { "name": "cloth", "bone": "cloth", "attachment": "Gallery/flag" } ],
      "animations": { "wave": { "bones": { "cloth": {
          "rotate": [ { "time": 0, "angle": -6, "curve": "inOutSine" }, { "time": 0.5, "angle": 8, "curve": "inOutSine" }, { "time": 1, "angle": -6 } ],
          "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.5, "x": 0.9, "y": 1.05 }, { "time": 1, "x": 1, "y": 1 } ] } } } } }
    """;

    /// <summary>
    /// Pins an element to its parent's lower-left corner, so x and y give the place of its pivot,
    /// not of its edge. It returns the same transform so that creation and placement fit in one
    /// expression.
    /// </summary>
    private static RectTransform At(RectTransform rt, float x, float y)
    {
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// The string serves both as object name and as text. The box is one and a half times the font
    /// size high, so size 84 gets 126. Placement goes through At; a caller that wants another
    /// anchor must set it afterwards, as the panel heading does.
    /// </summary>
    private static Text Label(Transform parent, string s, int size, Color color, float x, float y, float w = 600, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = CakeGame.Engine.UI.CreateText(parent, s, s, size, color, align, new Vector2(w, size * 1.5f));
        At(t.rectTransform, x, y);
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(90, 50, 110, 255);
        o.effectDistance = new Vector2(3, 3);
        return t;
    }

    [Fact]
    public void GalleryOfEveryWidgetCapturesToPng()
    {
        // The positions below are written for this size, and the pixel checks at the end reuse two
        // of them: the panel's centre and the spinner's centre.
        using var t = new ContentRuntime(1920, 1080);
        UiModule.Install(t.Runtime);
        WriteArt(t);
        var ink = new Color(110, 60, 130);

        // The world behind the UI: a sky, a waving flag rig drawn by sprite renderers, sparkles.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // The orthographic size is half the visible height: 10.8 units over 1080 pixels, or 100
        // pixels per unit. The view ends at x = 9.6 and y = -5.4, so the flag's foot at (8, -5.3)
        // stands just inside the lower right corner.
        cam.orthographicSize = 5.4f;
        // The checks at the end compare against this same colour; change both together.
        cam.backgroundColor = new Color(190, 230, 255);
        cam.transform.position = new Vector3(0, 0, -10);
        var worldFlag = new GameObject("WorldFlag").AddComponent<SkeletonAnimation>();
        worldFlag.skeletonData = SkeletonData.Parse(FlagRig, "flag");
        // Comes after the data is set and before AnimationState is used, because the state is
        // built for the loaded rig.
        worldFlag.Initialize();
        worldFlag.transform.position = new Vector3(8.0f, -5.3f, 0);
        worldFlag.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        worldFlag.AnimationState!.SetAnimation(0, "wave", true);
        var worldSparkles = new GameObject("WorldSparkles");
        worldSparkles.transform.position = new Vector3(8.6f, -3.4f, 0);
        var wpe = worldSparkles.AddComponent<ParticleEmitter>();
        // A fixed seed together with fixed time steps keeps the sparkles alike from run to run.
        // Speeds and sizes are in world units here, so a speed of 0.5 is about 50 pixels per
        // second.
        wpe.SetSeed(3); wpe.rateOverTime = 30; wpe.speed = new Vector2(0.5f, 1.2f); wpe.spread = 60; wpe.startSize = new Vector2(0.15f, 0.3f);
        wpe.startColor = new Color(255, 255, 255); wpe.endColor = new Color(255, 220, 120); wpe.lifetime = new Vector2(1f, 1.6f);
        // The emitter only moves the particles; this component draws them in the world, as
        // UIParticles does on the canvas.
        worldSparkles.AddComponent<ParticleRenderer>();

        var canvas = CakeGame.Engine.UI.CreateSceneCanvas();
        var root = canvas.transform;

        Label(root, "Cake Shop UI Gallery", 84, new Color(255, 240, 250), 960, 1010, 1400);

        // Buttons in a panel with a vertical layout; the last one is locked (disabled tint).
        var panel = At(CakeGame.Engine.UI.CreateImage(root, "Panel", "Gallery/panel", new Vector2(420, 560)).rectTransform, 250, 640);
        var shadow = panel.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(8, -10); shadow.effectColor = new Color(80, 40, 90, 70);
        var col = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // The top padding of 110 leaves room for the heading. Three buttons of 112 and two gaps of
        // 28 make 392, and with the padding 542, which just fits the panel's height of 560.
        col.padding = new RectOffset(50, 50, 110, 40); col.spacing = 28; col.childAlignment = TextAnchor.UpperCenter;
        var heading = Label(panel.transform, "Buttons", 52, Color.White, 0, 0, 400);
        // Without this the column would treat the heading as a fourth item, move it and push the
        // buttons down.
        heading.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // Label has pinned the heading to the lower-left corner; this moves it to the middle of
        // the top edge, 60 below it.
        heading.rectTransform.anchorMin = heading.rectTransform.anchorMax = new Vector2(0.5f, 1);
        heading.rectTransform.anchoredPosition = new Vector2(0, -60);
        string[] names = { "Play", "Shop", "Locked" };
        string[] skins = { "Gallery/button_pink", "Gallery/button_mint", "Gallery/button_sun" };
        Button? shopButton = null;
        for (int i = 0; i < 3; i++)
        {
            var b = CakeGame.Engine.UI.CreateButton(panel.transform, names[i], skins[i], new Vector2(300, 112), names[i], fontSize: 54);
            var lbl = b.GetComponentInChildren<Text>()!;
            var o = lbl.gameObject.AddComponent<Outline>(); o.effectColor = ink; o.effectDistance = new Vector2(3, 3);
            // Kept for the shine effect, which is added once the loop is done.
            if (i == 1) shopButton = b;
            if (i == 2) b.interactable = false;
        }
        var shine = shopButton!.gameObject.AddComponent<UIShine>();
        // The 41 frames below last about 0.7 seconds, next to nothing against a duration of 1000,
        // so the shine stays near 0.45.
        shine.width = 0.35f; shine.brightness = 0.9f; shine.duration = 1000; shine.SetProgress(0.45f); // held mid-sweep for the still

        // Toggles and a slider under the panel.
        var toggles = At(CakeGame.Engine.UI.CreateObject("Toggles", root, new Vector2(420, 90)), 250, 280);
        var row = toggles.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 40; row.childAlignment = TextAnchor.MiddleCenter;
        var group = toggles.gameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var box = CakeGame.Engine.UI.CreateImage(toggles.transform, "Toggle" + i, "Gallery/box");
            var check = CakeGame.Engine.UI.CreateImage(box.transform, "Check", "Gallery/check");
            var tg = box.gameObject.AddComponent<Toggle>();
            // The check mark and the group are set before isOn, so that switching on the middle
            // toggle reaches both of them.
            tg.graphic = check; tg.group = group; tg.isOn = i == 1;
        }
        var track = At(CakeGame.Engine.UI.CreateImage(root, "Slider", (Sprite?)null, new Vector2(380, 26), new Color(255, 255, 255, 220)).rectTransform, 250, 170);
        var fill = CakeGame.Engine.UI.CreateImage(track.transform, "Fill", (Sprite?)null, null, new Color(255, 122, 168)).rectTransform;
        // With no size of its own the fill spans exactly its anchors, and those are what the
        // slider moves.
        fill.sizeDelta = Vector2.Zero;
        var handle = CakeGame.Engine.UI.CreateImage(track.transform, "Handle", "Gallery/knob").rectTransform;
        var slider = track.gameObject.AddComponent<Slider>();
        // The rects are assigned before the value, so that setting 0.65 has a fill and a handle to
        // place.
        slider.fillRect = fill; slider.handleRect = handle; slider.value = 0.65f;
        Label(root, "Volume", 40, Color.White, 250, 110, 380);

        // A scroll view with a clipped list and a scroll bar.
        var view = At(CakeGame.Engine.UI.CreateImage(root, "ScrollView", (Sprite?)null, new Vector2(440, 520), new Color(255, 255, 255, 150)).rectTransform, 760, 600);
        // Cuts off the rows that lie outside the view; the list is taller than its window.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = CakeGame.Engine.UI.CreateObject("Content", view.transform);
        // Stretched across the top edge with the pivot at the top, so the content grows downwards
        // as rows are added and the first row stays at the upper edge.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 100);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.padding = new RectOffset(20, 20, 20, 20); list.spacing = 16; list.childAlignment = TextAnchor.UpperCenter;
        // Replaces the starting height of 100 with what the rows need: eight of 90, seven gaps of
        // 16 and 40 of padding make 872. The view shows 520, which leaves 352 to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] flavours = { "Strawberry", "Chocolate", "Vanilla", "Lemon", "Blueberry", "Caramel", "Mint", "Banana" };
        foreach (var f in flavours)
        {
            var item = CakeGame.Engine.UI.CreateImage(content.transform, f, "Gallery/row", new Vector2(380, 90));
            var tx = CakeGame.Engine.UI.CreateText(item.transform, "Text", f, 44, ink);
            // Fills the whole row, so the text is aligned within the row rather than within a box
            // of its own.
            CakeGame.Engine.UI.Stretch(tx.rectTransform);
        }
        scroll.content = content; scroll.horizontal = false;
        var barBg = At(CakeGame.Engine.UI.CreateImage(root, "Scrollbar", (Sprite?)null, new Vector2(24, 520), new Color(255, 255, 255, 150)).rectTransform, 1000, 600);
        var barHandle = CakeGame.Engine.UI.CreateImage(barBg.transform, "Handle", (Sprite?)null, null, new Color(180, 139, 224)).rectTransform;
        // As with the slider's fill, the size comes from the anchors alone, which lets the bar set
        // the handle's length and place.
        barHandle.sizeDelta = Vector2.Zero;
        var bar = barBg.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop; bar.handleRect = barHandle;
        // Links the two, so that moving the list further down also moves the bar's handle.
        scroll.verticalScrollbar = bar;
        Label(root, "Scroll view", 44, Color.White, 770, 305, 460);

        // Gauges: radial clocks and a bar.
        float[] fills = { 0.25f, 0.5f, 0.8f };
        for (int i = 0; i < 3; i++)
        {
            // A faint full disc under each clock shows the part of the dial that is not filled.
            // The three centres are at x = 1260, 1440 and 1620.
            var back = At(CakeGame.Engine.UI.CreateImage(root, "ClockBack" + i, "Gallery/disc", new Vector2(150, 150), new Color(255, 255, 255, 90)).rectTransform, 1260 + i * 180, 820);
            var clock = CakeGame.Engine.UI.CreateImage(back.transform, "Clock", "Gallery/disc", new Vector2(150, 150));
            clock.type = Image.Type.Filled; clock.fillMethod = Image.FillMethod.Radial360; clock.fillOrigin = (int)Image.Origin360.Top; clock.fillAmount = fills[i];
            Label(root, $"{fills[i] * 100:0}%", 40, Color.White, 1260 + i * 180, 715, 170);
        }
        var gaugeBack = At(CakeGame.Engine.UI.CreateImage(root, "BarBack", (Sprite?)null, new Vector2(520, 40), new Color(255, 255, 255, 160)).rectTransform, 1440, 640);
        var gauge = CakeGame.Engine.UI.CreateImage(gaugeBack.transform, "Bar", (Sprite?)null, new Vector2(520, 40), new Color(111, 214, 168));
        // Filling cuts the image rather than resizing it: the rect stays 520 wide, and 0.7 of it,
        // 364, is drawn.
        gauge.type = Image.Type.Filled; gauge.fillMethod = Image.FillMethod.Horizontal; gauge.fillAmount = 0.7f;

        // A grid of swatches.
        var grid = At(CakeGame.Engine.UI.CreateObject("Grid", root, new Vector2(520, 170)), 1440, 500);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Six cells of 70 and five gaps of 20 make 520, exactly the width of the grid; two rows
        // take 160 of its height of 170.
        g.cellSize = new Vector2(70, 70); g.spacing = new Vector2(20, 20); g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 6;
        g.childAlignment = TextAnchor.MiddleCenter;
        Color[] swatches = { new(255, 143, 177), new(255, 210, 77), new(111, 214, 168), new(127, 200, 255), new(180, 139, 224), new(255, 170, 110) };
        // Twelve swatches from six colours, so the second row repeats the first.
        for (int i = 0; i < 12; i++) CakeGame.Engine.UI.CreateImage(grid.transform, "Swatch" + i, "Gallery/box", new Vector2(70, 70), swatches[i % 6]);

        // The looping spinner of cakes with the gallery effect.
        var spinArea = At(CakeGame.Engine.UI.CreateObject("Spinner", root, new Vector2(900, 260)), 1260, 210);
        spinArea.gameObject.AddComponent<Image>().color = new Color(255, 255, 255, 60);
        var spinner = spinArea.gameObject.AddComponent<LoopingSpinner>();
        string[] cakes = { "Gallery/cake_pink", "Gallery/cake_choc", "Gallery/cake_mint", "Gallery/cake_blue", "Gallery/cake_lemon" };
        // Items index the cakes array, so itemCount must not exceed its length. Cells are 200 wide
        // but only 180 apart, so at full size neighbours overlap by 20.
        spinner.itemCount = 5; spinner.cellCount = 5; spinner.spacing = 180; spinner.galleryEffectAmount = 0.5f;
        spinner.cellFactory = item => CakeGame.Engine.UI.CreateImage(spinArea.transform, "Cell", cakes[item], new Vector2(200, 200)).rectTransform;
        // A cell can be reused for another item while the spinner turns, so the sprite must be set
        // again here; the one chosen by the factory fits only the cell's first item.
        spinner.onRefreshCell = (cell, item) => cell.GetComponent<Image>()!.sprite = CakeGame.Engine.Content.LoadSprite(cakes[item]);
        Label(root, "Looping spinner", 44, Color.White, 1260, 50, 600);

        // Effects: a colour-overlay cake, a waving flag in the UI, sparkles in the UI.
        var tinted = At(CakeGame.Engine.UI.CreateImage(root, "Overlay", "Gallery/cake_pink", new Vector2(170, 170)).rectTransform, 1800, 360);
        var overlay = tinted.gameObject.AddComponent<ColorOverlay>();
        overlay.overlayColor = new Color(120, 90, 255); overlay.amount = 0.45f;
        var uiFlag = At(CakeGame.Engine.UI.CreateObject("UIFlag", root, new Vector2(10, 10)), 1720, 870);
        var sg = uiFlag.gameObject.AddComponent<SkeletonGraphic>();
        // (A rig built before it wakes would set data first; here it wakes at once with none, so give it data now.)
        sg.skeletonData = SkeletonData.Parse(FlagRig, "flag");
        // The component has already started up without data, so the build is forced to run again
        // with the rig just assigned.
        sg.Initialize(overwrite: true);
        // The pole is 260 high in the rig, so on the canvas it comes to 156.
        sg.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        sg.AnimationState!.SetAnimation(0, "wave", true);
        var sun = At(CakeGame.Engine.UI.CreateImage(root, "Sun", "Gallery/sun").rectTransform, 110, 990);
        var sparkle = CakeGame.Engine.UI.CreateObject("Sparkles", sun.transform);
        var upe = sparkle.gameObject.AddComponent<ParticleEmitter>();
        // Speeds and sizes are in canvas units here, hence numbers around 100 where the world
        // emitter uses about 1. With worldSpace off the particles belong to the emitter's own
        // space.
        upe.SetSeed(7); upe.worldSpace = false; upe.rateOverTime = 14; upe.speed = new Vector2(60, 140); upe.spread = 180;
        upe.startSize = new Vector2(26, 44); upe.lifetime = new Vector2(0.8f, 1.4f); upe.spritePath = "Gallery/star"; upe.fadeOut = true;
        upe.angularSpeed = new Vector2(-90, 90);
        sparkle.gameObject.AddComponent<UIParticles>();
        sparkle.transform.SetAsFirstSibling();

        // About 0.67 seconds at a fixed step: enough for layouts to settle, the flags to swing and
        // roughly 9 canvas and 20 world sparkles to appear before the picture is taken.
        for (int i = 0; i < 40; i++) t.Runtime.Step(1f / 60);
        // Set only after those frames, because the position is a share of the content's height,
        // which the fitter must have worked out first. 1 is the top, so 0.7 scrolls about 106 of
        // the 352 down.
        scroll.verticalNormalizedPosition = 0.7f;
        spinner.ScrollTo(1);
        // One more frame shows the new scroll position and the turned spinner in the capture.
        t.Runtime.Step(1f / 60);

        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        // The folder lies beside the content root, not in it, so the picture does not mix with the
        // game's content.
        var dir = Path.Combine(Path.GetDirectoryName(t.ContentRoot)!, "capture");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "ui-gallery.png");
        File.WriteAllBytes(file, frame.EncodeToPNG());
        // The second copy is only a convenience. On a system without that folder, or without the
        // right to write there, the test must still pass; a missing directory counts as an
        // IOException.
        try { File.Copy(file, "/tmp/ui-gallery.png", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        Assert.Equal((1920, 1080), (frame.width, frame.height));
        // Sanity: the panel, a clock and the spinner's centre are drawn (not the sky colour).
        var sky = new Color(190, 230, 255);
        // The centre of the button panel.
        Assert.NotEqual(sky, frame.GetPixel(250, 640));
        // The middle of the spinner area, where the centred cake is drawn.
        Assert.NotEqual(sky, frame.GetPixel(1260, 210));
        Assert.Equal(1, spinner.centeredIndex);
        // A widget that fails and only logs it would still leave a complete picture, so the log is
        // checked as well.
        Assert.DoesNotContain(t.Log, l => l.StartsWith("Error"));
    }
}
