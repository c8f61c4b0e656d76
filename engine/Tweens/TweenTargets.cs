namespace CakeGame.Engine;

/// <summary>Anything with a tint that tweens may fade or recolour (sprite renderers, UI images and texts).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Anything with a 0..1 fill (filled UI images, gauges).</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }
}

/// <summary>Fades, colours and fills. The target is the object itself, so the tween dies with it when it is a component.</summary>
public static class TargetTweenExtensions
{
    // Fields made with the class (the tween system has it made when it starts), as the transform's accessors.
    private static readonly Func<object, Vector4> s_color = static o => ((IColorTarget)o).color.ToVector4();
    private static readonly Action<object, Vector4> s_setColor = static (o, v) => ((IColorTarget)o).color = DOTween.ToColor(v);
    private static readonly Func<object, float> s_fill = static o => ((IFillTarget)o).fillAmount;
    private static readonly Action<object, float> s_setFill = static (o, v) => ((IFillTarget)o).fillAmount = Math.Clamp(v, 0f, 1f);

    /// <summary>Tweens the alpha (0..1) only; the colour channels stay as others set them.</summary>
    public static Tweener DOFade(this IColorTarget target, float endValue, float duration) =>
        DOTween.ToAlpha(target, endValue, duration).SetTarget(target);

    /// <summary>Tweens all four channels, alpha included.</summary>
    public static Tweener DOColor(this IColorTarget target, Color endValue, float duration) =>
        ValueTweener<Vector4, Vector4Math>.Make(DOTween.System, new TweenAccess<Vector4>(target, s_color, s_setColor),
            endValue.ToVector4(), duration).SetTarget(target);

    /// <summary>Tweens the fill to <paramref name="endValue"/>, kept within 0..1.</summary>
    public static Tweener DOFillAmount(this IFillTarget target, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(target, s_fill, s_setFill),
            Math.Clamp(endValue, 0f, 1f), duration).SetTarget(target);
}
