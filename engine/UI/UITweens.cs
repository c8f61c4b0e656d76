namespace CakeGame.Engine;

/// <summary>
/// Tweens of UI objects. Each has the rect transform (or the group) as its target, so it dies with the
/// object; add <c>.SetUpdate(true)</c> to run on real time (popups over a paused game).
/// </summary>
public static class UITweenExtensions
{
    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v, endValue, duration).SetTarget(rt);

    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.anchoredPosition.X, x => { var p = rt.anchoredPosition; p.X = snapping ? MathF.Round(x) : x; rt.anchoredPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.anchoredPosition.Y, y => { var p = rt.anchoredPosition; p.Y = snapping ? MathF.Round(y) : y; rt.anchoredPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => rt.sizeDelta, v => rt.sizeDelta = snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v, endValue, duration).SetTarget(rt);

    /// <summary>Fades the whole group (every graphic below it) to <paramref name="endValue"/>.</summary>
    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        DOTween.To(() => group.alpha, a => group.alpha = a, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(group);

    /// <summary>Fades every image and text on and below the object to <paramref name="endValue"/>, each from its own
    /// alpha (inactive ones too, so they are faded when they show). The sequence's target is the object.</summary>
    public static Sequence DOFadeAll(this GameObject root, float endValue, float duration)
    {
        var seq = DOTween.Sequence();
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
            seq.Join(g.DOFade(endValue, duration));
        if (seq.Duration() < duration) seq.AppendInterval(duration - seq.Duration());
        seq.SetTarget(root);
        return seq;
    }

    public static Sequence DOFadeAll(this Component root, float endValue, float duration) => root.gameObject.DOFadeAll(endValue, duration);
}
