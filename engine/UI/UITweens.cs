namespace CakeGame.Engine;

/// <summary>
/// Tweens of UI objects. Each has the rect transform (or the group) as its target, so it dies with the
/// object; add <c>.SetUpdate(true)</c> to run on real time (popups over a paused game).
/// </summary>
public static class UITweenExtensions
{
    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Vec2(rt, static o => R(o).anchoredPosition, snapping ? static (o, v) => R(o).anchoredPosition = Round(v) : static (o, v) => R(o).anchoredPosition = v, endValue, duration);

    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Float(rt, static o => R(o).anchoredPosition.X, snapping ? static (o, x) => SetAnchorX(o, MathF.Round(x)) : static (o, x) => SetAnchorX(o, x), endValue, duration);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Float(rt, static o => R(o).anchoredPosition.Y, snapping ? static (o, y) => SetAnchorY(o, MathF.Round(y)) : static (o, y) => SetAnchorY(o, y), endValue, duration);

    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Vec2(rt, static o => R(o).sizeDelta, snapping ? static (o, v) => R(o).sizeDelta = Round(v) : static (o, v) => R(o).sizeDelta = v, endValue, duration);

    /// <summary>Fades the whole group (every graphic below it) to <paramref name="endValue"/>.</summary>
    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(group,
            static o => ((CanvasGroup)o).alpha, static (o, a) => ((CanvasGroup)o).alpha = a), Math.Clamp(endValue, 0f, 1f), duration).SetTarget(group);

    // Read and written through static accessors with the object as owner: no closures per tween.
    private static RectTransform R(object o) => (RectTransform)o;

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    private static void SetAnchorX(object o, float x) { var rt = R(o); var p = rt.anchoredPosition; p.X = x; rt.anchoredPosition = p; }
    private static void SetAnchorY(object o, float y) { var rt = R(o); var p = rt.anchoredPosition; p.Y = y; rt.anchoredPosition = p; }

    private static Tweener Vec2(RectTransform rt, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 endValue, float duration) =>
        ValueTweener<Vector2, Vector2Math>.Make(DOTween.System, new TweenAccess<Vector2>(rt, get, set), endValue, duration).SetTarget(rt);

    private static Tweener Float(RectTransform rt, Func<object, float> get, Action<object, float> set, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(rt, get, set), endValue, duration).SetTarget(rt);

    /// <summary>Fades every image and text on and below the object to <paramref name="endValue"/>, each from its own
    /// alpha (inactive ones too, so they are faded when they show). The sequence's target is the object.</summary>
    public static Sequence DOFadeAll(this GameObject root, float endValue, float duration)
    {
        var seq = DOTween.Sequence();
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
            seq.JoinOwned(g.DOFade(endValue, duration));
        if (seq.Duration() < duration) seq.AppendInterval(duration - seq.Duration());
        seq.SetTarget(root);
        return seq;
    }

    public static Sequence DOFadeAll(this Component root, float endValue, float duration) => root.gameObject.DOFadeAll(endValue, duration);
}
