/*
 * Checks the easing of tweens by running real ones on a TestRuntime, not by calling ease functions
 * directly. Each test animates local variables through getter and setter lambdas, advances time in
 * fixed steps and compares the variables with values worked out by hand or from the formulas. The
 * runtime must exist before DOTween is used, and nothing moves until it is stepped.
 */
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Engine.Tests.Tweens;

public class EaseTests
{
    // Expected values from the published closed forms (easings.net), at 0.1, 0.3, 0.5, 0.7 and 0.95 of a
    // 1 s tween of 0 -> 1 stepped in 0.05 s frames, so the whole pipeline (timing + ease) is checked.
    [Theory]
    [InlineData(Ease.Linear, 0.100000f, 0.300000f, 0.500000f, 0.700000f, 0.950000f)]
    [InlineData(Ease.InSine, 0.012312f, 0.108993f, 0.292893f, 0.546010f, 0.921541f)]
    [InlineData(Ease.OutSine, 0.156434f, 0.453990f, 0.707107f, 0.891007f, 0.996917f)]
    [InlineData(Ease.InOutSine, 0.024472f, 0.206107f, 0.500000f, 0.793893f, 0.993844f)]
    [InlineData(Ease.InQuad, 0.010000f, 0.090000f, 0.250000f, 0.490000f, 0.902500f)]
    [InlineData(Ease.OutQuad, 0.190000f, 0.510000f, 0.750000f, 0.910000f, 0.997500f)]
    [InlineData(Ease.InOutQuad, 0.020000f, 0.180000f, 0.500000f, 0.820000f, 0.995000f)]
    [InlineData(Ease.InCubic, 0.001000f, 0.027000f, 0.125000f, 0.343000f, 0.857375f)]
    [InlineData(Ease.OutCubic, 0.271000f, 0.657000f, 0.875000f, 0.973000f, 0.999875f)]
    [InlineData(Ease.InOutCubic, 0.004000f, 0.108000f, 0.500000f, 0.892000f, 0.999500f)]
    [InlineData(Ease.InQuart, 0.000100f, 0.008100f, 0.062500f, 0.240100f, 0.814506f)]
    [InlineData(Ease.OutQuart, 0.343900f, 0.759900f, 0.937500f, 0.991900f, 0.999994f)]
    [InlineData(Ease.InOutQuart, 0.000800f, 0.064800f, 0.500000f, 0.935200f, 0.999950f)]
    [InlineData(Ease.InQuint, 0.000010f, 0.002430f, 0.031250f, 0.168070f, 0.773781f)]
    [InlineData(Ease.OutQuint, 0.409510f, 0.831930f, 0.968750f, 0.997570f, 1.000000f)]
    [InlineData(Ease.InOutQuint, 0.000160f, 0.038880f, 0.500000f, 0.961120f, 0.999995f)]
    [InlineData(Ease.InExpo, 0.001953f, 0.007812f, 0.031250f, 0.125000f, 0.707107f)]
    [InlineData(Ease.OutExpo, 0.500000f, 0.875000f, 0.968750f, 0.992188f, 0.998619f)]
    [InlineData(Ease.InOutExpo, 0.001953f, 0.031250f, 0.500000f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InCirc, 0.005013f, 0.046061f, 0.133975f, 0.285857f, 0.687750f)]
    [InlineData(Ease.OutCirc, 0.435890f, 0.714143f, 0.866025f, 0.953939f, 0.998749f)]
    [InlineData(Ease.InOutCirc, 0.010102f, 0.100000f, 0.500000f, 0.900000f, 0.997494f)]
    [InlineData(Ease.InElastic, 0.001953f, -0.003906f, -0.015625f, 0.125000f, 0.353553f)]
    [InlineData(Ease.OutElastic, 1.250000f, 0.875000f, 1.015625f, 1.003906f, 0.999309f)]
    [InlineData(Ease.InOutElastic, 0.000339f, 0.023939f, 0.500000f, 0.976061f, 0.999023f)]
    [InlineData(Ease.InBack, -0.014314f, -0.080200f, -0.087698f, 0.092868f, 0.780591f)]
    [InlineData(Ease.OutBack, 0.408828f, 0.907132f, 1.087697f, 1.080200f, 1.003916f)]
    [InlineData(Ease.InOutBack, -0.037519f, -0.078833f, 0.500000f, 1.078833f, 1.011177f)]
    [InlineData(Ease.InBounce, 0.011875f, 0.069375f, 0.234375f, 0.319375f, 0.981094f)]
    [InlineData(Ease.OutBounce, 0.075625f, 0.680625f, 0.765625f, 0.930625f, 0.984531f)]
    [InlineData(Ease.InOutBounce, 0.030000f, 0.045000f, 0.500000f, 0.955000f, 0.994062f)]
    public void TweenFollowsTheClosedFormCurve(Ease ease, float at10, float at30, float at50, float at70, float at95)
    {
        using var t = new TestRuntime();
        float v = 0;
        var values = new List<float>();
        // OnUpdate reads v after the setter has run for that frame, so each entry is the value
        // shown at the end of a step.
        DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(ease).OnUpdate(() => values.Add(v));
        t.Run(20, 0.05f);

        // One update per frame is expected, the finishing frame included. The indexes below depend
        // on it: entry i is the value at (i + 1) * 0.05 s, so values[1] is 0.10 s and values[18]
        // is 0.95 s.
        Assert.Equal(20, values.Count);
        Assert.Equal(at10, values[1], 2e-4f);
        Assert.Equal(at30, values[5], 2e-4f);
        Assert.Equal(at50, values[9], 2e-4f);
        Assert.Equal(at70, values[13], 2e-4f);
        Assert.Equal(at95, values[18], 2e-4f);
        Assert.Equal(1f, v); // every curve lands exactly on the end value
    }

    /// <summary>
    /// At half time out-quad gives 1 - 0.5 * 0.5 = 0.75, where linear would give 0.5. The second
    /// tween is created after the default has changed, and a quarter of the way along it reads
    /// 0.25; out-quad would give 0.4375.
    /// </summary>
    [Fact]
    public void UnsetEaseMeansOutQuadAndCanBeChangedPerRuntime()
    {
        using var t = new TestRuntime();
        float a = 0, b = 0;
        DOTween.To(() => a, x => a = x, 1f, 1f);
        t.Run(2, 0.25f);
        Assert.Equal(0.75f, a, 5);

        DOTween.defaultEaseType = Ease.Linear;
        DOTween.To(() => b, x => b = x, 1f, 1f);
        t.Step(0.25f);
        Assert.Equal(0.25f, b, 5);
    }

    /// <summary>
    /// The custom function receives progress from 0 to 1 and its result scales the range: 0.5 cubed
    /// is 0.125, times 10 is 1.25. With an overshoot of 0, out-back reduces to 1 - 0.5 cubed =
    /// 0.875.
    /// </summary>
    [Fact]
    public void CustomCurveAndOvershootAreUsed()
    {
        using var t = new TestRuntime();
        float a = 0, b = 0;
        DOTween.To(() => a, x => a = x, 10f, 1f).SetEase(p => p * p * p);
        DOTween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.OutBack, 0f); // no overshoot: a plain out-cubic
        t.Run(2, 0.25f);
        Assert.Equal(1.25f, a, 4);
        Assert.Equal(0.875f, b, 4);
    }
}
