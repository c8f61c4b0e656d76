namespace CakeGame.Engine;

/// <summary>
/// Tweens of UI objects. Each has the rect transform (or the group) as its target, so it dies with the
/// object; add <c>.SetUpdate(true)</c> to run on real time (popups over a paused game).
/// </summary>
public static class UITweenExtensions
{
    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Vec2(rt, s_anchor, snapping ? s_setAnchorSnapped : s_setAnchor, endValue, duration);

    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Float(rt, s_anchorX, snapping ? s_setAnchorXSnapped : s_setAnchorX, endValue, duration);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Float(rt, s_anchorY, snapping ? s_setAnchorYSnapped : s_setAnchorY, endValue, duration);

    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Vec2(rt, s_size, snapping ? s_setSizeSnapped : s_setSize, endValue, duration);

    /// <summary>Fades the whole group (every graphic below it) to <paramref name="endValue"/>.</summary>
    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(group, s_alpha, s_setAlpha), Math.Clamp(endValue, 0f, 1f), duration).SetTarget(group);

    // Read and written through static accessors with the object as owner: no closures per tween. They are
    // fields made with the class (the tween system has it made when it starts), not lambdas made at a first use in play.
    private static readonly Func<object, Vector2> s_anchor = static o => R(o).anchoredPosition, s_size = static o => R(o).sizeDelta;
    private static readonly Action<object, Vector2> s_setAnchor = static (o, v) => R(o).anchoredPosition = v,
        s_setAnchorSnapped = static (o, v) => R(o).anchoredPosition = Round(v),
        s_setSize = static (o, v) => R(o).sizeDelta = v, s_setSizeSnapped = static (o, v) => R(o).sizeDelta = Round(v);
    private static readonly Func<object, float> s_anchorX = static o => R(o).anchoredPosition.X, s_anchorY = static o => R(o).anchoredPosition.Y,
        s_alpha = static o => ((CanvasGroup)o).alpha;
    private static readonly Action<object, float> s_setAnchorX = static (o, x) => SetAnchorX(o, x), s_setAnchorXSnapped = static (o, x) => SetAnchorX(o, MathF.Round(x)),
        s_setAnchorY = static (o, y) => SetAnchorY(o, y), s_setAnchorYSnapped = static (o, y) => SetAnchorY(o, MathF.Round(y)),
        s_setAlpha = static (o, a) => ((CanvasGroup)o).alpha = a;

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
