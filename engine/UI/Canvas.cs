namespace CakeGame.Engine;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI tree. Root canvases are drawn after the world, lower <see cref="sortingOrder"/>
/// first (camera and world canvases before overlay ones); a canvas nested in another is simply part
/// of its parent's tree.
/// <list type="bullet">
/// <item>ScreenSpaceOverlay: the canvas covers the screen; world positions of its objects are screen
/// pixels (origin bottom-left).</item>
/// <item>ScreenSpaceCamera: the canvas covers the view of <see cref="worldCamera"/>, placed
/// <see cref="planeDistance"/> in front of it, so its objects share world units with the scene (a
/// canvas object moved to the world origin is at the centre of a camera at the origin). Without a
/// camera it behaves as an overlay.</item>
/// <item>WorldSpace: the canvas is an object of the world, placed and sized by its own rect transform,
/// drawn through the main camera (or <see cref="worldCamera"/>).</item>
/// </list>
/// The mode can change at any time; the next layout pass re-places the root.
/// </summary>
public sealed class Canvas : Component
{
    internal int canvasIndex;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public int sortingOrder { get; set; }
    public string sortingLayerName { get; set; } = "Default";
    public bool overrideSorting { get; set; }
    /// <summary>Canvas units per world unit for sprites' native sizes (sprites of 100 pixels per unit are drawn 1:1).</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Screen pixels per canvas unit (from the <see cref="CanvasScaler"/>, 1 without one).</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The camera that maps the screen to this canvas's world (null for an overlay).</summary>
    public Camera? eventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => worldCamera,
        _ => worldCamera ?? Camera.main,
    };

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        UISystem.Of(GameRuntime.Current).Register(this);
    }

    protected internal override void OnDestroy() => GameRuntime.CurrentOrNull?.TryGetSystem<UISystem>()?.Unregister(this);

    /// <summary>Re-places the canvas now (after changing the mode or the camera outside the frame).</summary>
    public void ForceUpdate() => UISystem.Of(GameRuntime.Current).LayoutCanvas(this);
}

/// <summary>How a canvas grows with the screen: a fixed scale, or fitted to a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 fits the width, 1 the height, in between a blend (on a log scale, as usual).</summary>
    public float matchWidthOrHeight { get; set; }
    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        var r = referenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float sx = screenWidth / r.X, sy = screenHeight / r.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2f, MathHelper.Lerp(MathF.Log2(sx), MathF.Log2(sy), m));
        }
    }
}

/// <summary>
/// Fades and disables a whole branch: <see cref="alpha"/> multiplies every graphic below,
/// <see cref="interactable"/> false disables its controls, <see cref="blocksRaycasts"/> false lets
/// pointers pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>The alpha of an object after every group above it (and on it).</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether the groups above an object let its controls work.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
