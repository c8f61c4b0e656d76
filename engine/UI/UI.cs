namespace CakeGame.Engine;

/// <summary>
/// Shortcuts for building UI in scene builders and templates. Everything made here has a rect
/// transform and is parented without keeping world placement (local position zero, scale one).
/// </summary>
public static class UI
{
    /// <summary>Sort order of the persistent top canvas: above every scene canvas.</summary>
    public const int TopSortingOrder = 30000;
    public const string SceneCanvasName = "Canvas";

    /// <summary>The persistent overlay canvas above everything (the loading panel lives there), made on first use.</summary>
    public static Canvas TopCanvas
    {
        get
        {
            var ui = UISystem.Of(GameRuntime.Current);
            if (ui.topCanvas is { } c && c) return c;
            var canvas = CreateCanvas("TopCanvas", RenderMode.ScreenSpaceOverlay, null, TopSortingOrder);
            EngineObject.DontDestroyOnLoad(canvas.gameObject);
            ui.topCanvas = canvas;
            return canvas;
        }
    }

    /// <summary>A root canvas fitted to the 1920x1080 reference screen. The scaler expands: the whole
    /// reference area is always on screen, wider or taller screens show more around it.</summary>
    public static Canvas CreateCanvas(string name, RenderMode mode = RenderMode.ScreenSpaceOverlay, Camera? camera = null, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.worldCamera = camera;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        canvas.ForceUpdate();
        return canvas;
    }

    /// <summary>The scene's "Canvas", where popups and floating labels go: in front of the main camera when
    /// there is one (so the world origin is the middle of the screen, as popups expect), else an overlay.</summary>
    public static Canvas CreateSceneCanvas(int sortingOrder = 0)
    {
        var cam = Camera.main;
        var canvas = CreateCanvas(SceneCanvasName, cam is null ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera, cam, sortingOrder);
        canvas.planeDistance = 10f;
        canvas.ForceUpdate();
        return canvas;
    }

    /// <summary>The scene's "Canvas" (null, logged, when the scene has none).</summary>
    public static Canvas? FindSceneCanvas()
    {
        var go = GameObject.Find(SceneCanvasName);
        var c = go?.GetComponent<Canvas>();
        if (c is null) Debug.LogWarning("The scene has no object named \"Canvas\" with a canvas");
        return c;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>.</summary>
    public static RectTransform CreateObject(string name, Transform? parent, Vector2? size = null)
    {
        var go = new GameObject(name);
        var rt = RectTransform.Of(go);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        rt.anchoredPosition = Vector2.Zero;
        if (size is { } s) rt.sizeDelta = s;
        return rt;
    }

    public static RectTransform CreateObject(string name, Component parent, Vector2? size = null) => CreateObject(name, parent.transform, size);

    /// <summary>An image; with a sprite path it takes the sprite's native size unless a size is given.</summary>
    public static Image CreateImage(Transform parent, string name, string? spritePath = null, Vector2? size = null, Color? color = null)
    {
        var rt = CreateObject(name, parent, size);
        var img = rt.gameObject.AddComponent<Image>();
        if (spritePath is not null)
        {
            img.sprite = Content.LoadSprite(spritePath);
            if (size is null) img.SetNativeSize();
        }
        if (color is { } c) img.color = c;
        return img;
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Vector2? size = null, Color? color = null)
    {
        var rt = CreateObject(name, parent, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (sprite is not null && size is null) img.SetNativeSize();
        if (color is { } c) img.color = c;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize = 48, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null, string? fontPath = null)
    {
        var rt = CreateObject(name, parent, size ?? new Vector2(600, fontSize * 1.6f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.White;
        t.alignment = alignment;
        if (fontPath is not null) t.fontPath = fontPath;
        return t;
    }

    /// <summary>A button on an image (sprite or plain colour) with an optional centred label.</summary>
    public static Button CreateButton(Transform parent, string name, string? spritePath, Vector2? size = null, string? label = null,
        Action? onClick = null, Color? color = null, int fontSize = 48)
    {
        var img = CreateImage(parent, name, spritePath, size ?? (spritePath is null ? new Vector2(300, 110) : null), color);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label is not null)
        {
            var t = CreateText(img.transform, "Text", label, fontSize, Color.White);
            Stretch(t.rectTransform);
        }
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The dimmed backdrop of a popup: black, transparent at first, stretched over its parent with 5 units
    /// to spare on every side, taking every tap so nothing behind it reacts.</summary>
    public static Image CreateBackdrop(Transform parent, string name = "bg", float alpha = 0f)
    {
        var rt = CreateObject(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(0, 0, 0, (int)MathF.Round(Math.Clamp(alpha, 0, 1) * 255));
        img.raycastTarget = true;
        rt.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
        return img;
    }

    /// <summary>Stretches over the parent, <paramref name="inset"/> units inside every edge (negative reaches outside).</summary>
    public static void Stretch(RectTransform rt, float inset = 0f) => rt.Stretch(new Vector2(inset, inset), new Vector2(-inset, -inset));

    /// <summary>
    /// A clipped "viewport" stretched over <paramref name="parent"/> (<paramref name="inset"/> inside every
    /// edge) and its "content" child, anchored along the top at the viewport's full width: where a
    /// scrolling list lays out its items.
    /// </summary>
    public static (RectTransform viewport, RectTransform content) CreateScrollArea(Transform parent, float inset = 0f)
    {
        var viewport = CreateObject("viewport", parent);
        Stretch(viewport, inset);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateObject("content", viewport.transform);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        return (viewport, content);
    }
}
