using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Sizes a full-screen picture to cover its parent while keeping its shape (the middle stays in
/// view; what does not fit is cut off at the edges), so backdrops look right on any screen shape.
/// </summary>
public sealed class CoverParentFitter : Component, ILayoutSelfController
{
    /// <summary>The picture's own size (its shape is kept).</summary>
    public Vector2 aspectSize = new(1920, 1080);

    public void SetLayout()
    {
        var rt = GetComponent<RectTransform>();
        var parent = rt?.parentRect;
        if (rt is null || parent is null || aspectSize.X <= 0 || aspectSize.Y <= 0) return;
        var area = parent.rect;
        float k = MathF.Max(area.width / aspectSize.X, area.height / aspectSize.Y);
        if (!(k > 0)) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = aspectSize * k;
    }
}
