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
    /// <summary>Tweens the alpha (0..1) only; the colour channels stay as others set them.</summary>
    public static Tweener DOFade(this IColorTarget target, float endValue, float duration) =>
        DOTween.ToAlpha(target, endValue, duration).SetTarget(target);

    /// <summary>Tweens all four channels, alpha included.</summary>
    public static Tweener DOColor(this IColorTarget target, Color endValue, float duration) =>
        ValueTweener<Vector4, Vector4Math>.Make(DOTween.System, new TweenAccess<Vector4>(target,
            static o => ((IColorTarget)o).color.ToVector4(), static (o, v) => ((IColorTarget)o).color = DOTween.ToColor(v)),
            endValue.ToVector4(), duration).SetTarget(target);

    /// <summary>Tweens the fill to <paramref name="endValue"/>, kept within 0..1.</summary>
    public static Tweener DOFillAmount(this IFillTarget target, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(target,
            static o => ((IFillTarget)o).fillAmount, static (o, v) => ((IFillTarget)o).fillAmount = Math.Clamp(v, 0f, 1f)),
            Math.Clamp(endValue, 0f, 1f), duration).SetTarget(target);
}
