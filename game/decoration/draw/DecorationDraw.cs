/*
 * Builds the drawing mode from code and stores its parts in the MenuCutAndCatch passed in. Build
 * makes the layer, its camera and the PaintingCanvas first, because the panel made afterwards
 * wires its frame, undo, redo, colours and size slider to that painter. A press inside the frame
 * becomes layer pixels through the painting camera, and that camera draws the layer back into the
 * frame's rectangle. The paper, camera, backdrop, panel and size slider start inactive, while the
 * painting root and its layer stay active.
 */
namespace CakeGame;

/// <summary>
/// The drawing mode's content: far above the scene, the paper and the painting layer with their own camera;
/// a soft backdrop that dims the table; and the full-screen panel (the frame the painting camera draws into,
/// the paint colours with six recent slots on the left, the brushes and the size slider on the right, undo
/// and redo above the frame, Clear, Close and Done in the corners). Reference pixels, 1920x1080.
/// </summary>
public static class DecorationDraw
{
    private const string Art = "UI/Decoration/Draw/";
    /// <summary>Where the painting world lies: above everything the scene shows.</summary>
    public static readonly Vector3 PaintWorld = new(0, 500, 0);
    /// <summary>
    /// Used both as the layer's pixels and as the frame's reference size, so the two share one
    /// aspect ratio. At 100 pixels per unit the layer measures 10 x 7.2 world units.
    /// </summary>
    public const int LayerWidth = 1000, LayerHeight = 720;
    public static readonly Vector2 FrameAt = new(0, -20);
    public static readonly Color Paper = new(255, 253, 247);
    /// <summary>
    /// The first entry is also the picker's default and the painter's starting colour, so
    /// reordering the list changes all three.
    /// </summary>
    private static readonly Color[] s_recent =
    {
        new(240, 80, 79), new(255, 186, 102), new(255, 221, 102), new(142, 214, 122), new(136, 200, 250), new(200, 169, 242),
    };

    public static void Build(MenuCutAndCatch m, Transform canvas)
    {
        // ---- the painting world and its camera
        var root = new GameObject("Draw");
        root.transform.position = PaintWorld;
        m.draw = root;
        var paper = CutAndCatchCakeScene.Sprite("bgDraw", root.transform, Content.LoadSprite(Art + "paper"), new Vector3(0, 0, 1), 0);
        // Alpha 0 on top of being inactive: showing the paper takes both activating it and raising
        // its alpha.
        paper.color = new Color(255, 255, 255, 0);
        paper.gameObject.SetActive(false);
        m.bgDraw = paper;
        var graft = new GameObject("paintGraft");
        graft.transform.SetParent(root.transform, false);
        m.paintGraft = graft;
        // No sprite yet: PaintingCanvas.Start creates the texture and puts it on this renderer.
        var layer = CutAndCatchCakeScene.Sprite(PaintingCanvas.ObjectName, graft.transform, null, Vector3.Zero, 1);
        var camGo = new GameObject("CameraDraw");
        camGo.transform.position = PaintWorld + new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // Half the visible height in world units: 720 / 200 = 3.6, so 7.2 units or exactly 720
        // layer pixels fit. RectToCanvasPosition sets the same value again when it applies the
        // viewport.
        cam.orthographicSize = LayerHeight / 200f;
        cam.backgroundColor = Paper;
        cam.depth = 10;
        camGo.SetActive(false);
        m.cameraDraw = camGo;
        var painter = layer.gameObject.AddComponent<PaintingCanvas>();
        // PaintingCanvas.Start reads the picture and layer size to create its texture, so they
        // must be set before it runs.
        painter.picture = layer;
        painter.cameraDraw = cam;
        painter.layerWidth = LayerWidth;
        painter.layerHeight = LayerHeight;
        m.canvasController = painter;

        // ---- the backdrop over the table, in front of the scene camera
        if (Camera.main is { } main)
        {
            // A child of the scene camera, so it moves with the view. Without a main camera the
            // backdrop is skipped and the menu's bgColorDraw is not set here.
            var dim = CutAndCatchCakeScene.Sprite("bgColorDraw", main.transform, Content.LoadSprite("UI/Common/backdrop"), new Vector3(0, 0, 10), 500);
            var size = dim.sprite!.rect;
            // Dividing by the sprite's own size makes it cover 6000 x 4000 of its pixels whatever
            // the picture: one 200 wide is scaled by 30.
            dim.transform.localScale = new Vector3(6000f / size.width, 4000f / size.height, 1);
            dim.color = new Color(231, 218, 255, 0);
            dim.gameObject.SetActive(false);
            m.bgColorDraw = dim;
        }

        // ---- the panel
        var panel = UI.CreateObject("colorPickerMenu", canvas);
        UI.Stretch(panel);
        m.colorPickerMenu = panel;
        var frame = UI.CreateObject("drawFrame", panel.transform, new Vector2(LayerWidth, LayerHeight));
        frame.anchoredPosition = FrameAt;
        var follow = frame.gameObject.AddComponent<RectToCanvasPosition>();
        follow.cameraDraw = cam;
        follow.layerUnitsHigh = LayerHeight / 100f;
        m.rectToCanvasPosition = follow;
        // Must be a direct child of the panel: the painter takes the frame's parent as the root
        // whose buttons block a stroke.
        painter.inputFrame = frame;
        var border = UI.CreateImage(frame.transform, "frame", Art + "draw_frame");
        // The border lies over the frame inside the panel, so as a raycast target it would count
        // as a button and stop strokes from starting.
        border.raycastTarget = false;

        ColorsCard(m, panel.transform, painter);
        Brushes(m, panel.transform, painter);

        var undo = Button(panel.transform, "btUndo", "button_undo", new Vector2(0.5f, 1), new Vector2(-80, -90));
        undo.onClick.AddListener(painter.Undo);
        var redo = Button(panel.transform, "btRedo", "button_redo", new Vector2(0.5f, 1), new Vector2(80, -90));
        redo.onClick.AddListener(painter.Redo);
        // Unlike undo and redo, Clear, Close and Done get no listener here; they are only handed
        // to the menu.
        m.btClearColor = Button(panel.transform, "btClearColor", "button_clear", new Vector2(0, 1), new Vector2(110, -90));
        m.btCloseColorPicker = Button(panel.transform, "btCloseColorPicker", "button_close", new Vector2(1, 1), new Vector2(-90, -90));
        m.btDone = Button(panel.transform, "btDone", "button_done", new Vector2(1, 0), new Vector2(-120, 120));
        m.btDone.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Both anchors sit on one point, so the button keeps its size and its position is an offset
    /// from that corner or edge of the panel.
    /// </summary>
    private static Button Button(Transform parent, string name, string art, Vector2 anchor, Vector2 at)
    {
        var b = UI.CreateButton(parent, name, Art + art);
        b.rectTransform.anchorMin = b.rectTransform.anchorMax = anchor;
        b.rectTransform.anchoredPosition = at;
        return b;
    }

    /// <summary>The paint colours: a paint-mode hub with its square and hue bar, and the six recent slots.</summary>
    private static void ColorsCard(MenuCutAndCatch m, Transform panel, PaintingCanvas painter)
    {
        var card = UI.CreateImage(panel, "paintColors", Art + "picker_card");
        card.rectTransform.anchorMin = card.rectTransform.anchorMax = new Vector2(0, 0.5f);
        card.rectTransform.anchoredPosition = new Vector2(240, FrameAt.Y);
        var hub = card.gameObject.AddComponent<ColorHub>();
        hub.isToolBodyCake = false;
        hub.Name = "paint";
        hub.defaultSelectedColor = ColorMath.ToVector(s_recent[0]);
        // The painter gets the hub's default colour directly, so the first stroke matches the
        // picker even before a colour event arrives.
        painter.canvasStart = s_recent[0];
        ColorPickerWidgets.Build(card.transform, hub, new Vector2(-50, 190), 250, 250);
        var recent = card.gameObject.AddComponent<MenuColorPicker>();
        for (int i = 0; i < s_recent.Length; i++)
        {
            var slot = UI.CreateButton(card.transform, "slot" + i, Art + "slot_color");
            // Three slots to a row, using integer division for the row: slot 4 lands at x = -120 +
            // 120 = 0, y = -150 - 130 = -280.
            slot.rectTransform.anchoredPosition = new Vector2(-120 + 120 * (i % 3), -150 - 130 * (i / 3));
            var ring = UI.CreateImage(slot.transform, "ring", Art + "slot_ring");
            ring.raycastTarget = false;
            // The lambda needs its own copy: capturing i would make every slot pass 6, one past
            // the last colour.
            int index = i;
            slot.onClick.AddListener(() => recent.ClickButtonColor(index));
            recent.listButtonColors.Add(slot);
            recent.listColors.Add(s_recent[i]);
        }
    }

    /// <summary>The three brushes in their tray (each with the part that comes off when chosen) and the size slider.</summary>
    private static void Brushes(MenuCutAndCatch m, Transform panel, PaintingCanvas painter)
    {
        var right = new Vector2(1, 0.5f);
        var tray = UI.CreateImage(panel, "brushTray", Art + "brush_tray");
        tray.rectTransform.anchorMin = tray.rectTransform.anchorMax = right;
        tray.rectTransform.anchoredPosition = new Vector2(-150, 90);
        tray.raycastTarget = false;
        // Note the order of the arguments: y comes before x. The resting x comes from the menu's
        // constants, and a null cap adds no cap picture.
        Button Pen(string name, string art, float y, float x, string? cap)
        {
            var b = UI.CreateButton(panel, name, Art + art);
            b.rectTransform.anchorMin = b.rectTransform.anchorMax = right;
            b.rectTransform.anchoredPosition = new Vector2(x, y);
            if (cap is not null)
            {
                var c = UI.CreateImage(b.transform, "cap", Art + cap);
                c.raycastTarget = false;
                c.rectTransform.anchoredPosition = new Vector2(-70, 0);
            }
            return b;
        }
        m.btPenInk = Pen("btPenInk", "brush_ink", 250, MenuCutAndCatch.PenRestX, "brush_ink_cap");
        m.btPencil = Pen("btPencil", "brush_pencil", 90, MenuCutAndCatch.PenRestX, "brush_pencil_cap");
        // The eraser's own picture is its sleeve, which fades when it is chosen; the eraser is its child.
        m.btEraser = Pen("btEraser", "brush_eraser_sleeve", -70, MenuCutAndCatch.EraserRestX, null);
        var rubber = UI.CreateImage(m.btEraser.transform, "eraser", Art + "brush_eraser");
        rubber.raycastTarget = false;
        rubber.transform.SetAsFirstSibling();

        var sliderRt = UI.CreateObject("sliderScale", panel, new Vector2(80, 320));
        sliderRt.anchorMin = sliderRt.anchorMax = right;
        sliderRt.anchoredPosition = new Vector2(MenuCutAndCatch.SliderX, 250);
        var track = sliderRt.gameObject.AddComponent<Image>();
        track.sprite = Content.LoadSprite(Art + "slider_track");
        var area = UI.CreateObject("handleArea", sliderRt.transform);
        UI.Stretch(area);
        // Insets the knob's travel by 30 at each end, leaving 260 of the 320 height.
        area.offsetMin = new Vector2(0, 30);
        area.offsetMax = new Vector2(0, -30);
        var knob = UI.CreateImage(area.transform, "knob", Art + "slider_knob");
        knob.raycastTarget = false;
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.direction = CakeGame.Engine.Slider.Direction.BottomToTop;
        slider.handleRect = knob.rectTransform;
        slider.targetGraphic = track;
        // Matches the width PaintingCanvas.Start sets, 8 + 56 / 3, about 26.7 pixels; change both
        // together or the knob will disagree with the line.
        slider.SetValueWithoutNotify(1f / 3f);
        slider.onValueChanged.AddListener(painter.SetLineSize);
        m.sliderScale = sliderRt;
        m.sliderChildImages = new List<Image> { track, knob };
        sliderRt.gameObject.SetActive(false);
    }
}
