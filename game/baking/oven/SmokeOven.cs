namespace CakeGame;

/// <summary>
/// The chimney's smoke: it fades in over the first seconds of the fire, calls the bonus cockroach once the
/// smoke has shown for a while, and turns dark when the cake starts to burn. All by game time, so a faster
/// oven brings it all sooner.
/// </summary>
public sealed class SmokeOven : Component
{
    public SkeletonAnimation? anim;
    public string khoi = "khoi";
    /// <summary>The smoke is fading in.</summary>
    public bool isShow;
    /// <summary>The smoke is darkening.</summary>
    public bool isBackColorSmoke;
    /// <summary>Seconds since the fire started, counted up to just past <see cref="maxTime"/>.</summary>
    public float time;
    public float maxTime = 5f;
    /// <summary><see cref="EventID.OnShowCockroachNearOven"/> has been posted.</summary>
    public bool isShowCockroach;
    /// <summary>Seconds of darkening, counted up to just past <see cref="DarkeningSeconds"/>.</summary>
    public float timeBlackSmoke;
    public float maxTimeSmoke = 10f;
    /// <summary>A colour for <see cref="SetColor"/>.</summary>
    public Color c = Color.White;

    /// <summary>Seconds of smoke before the cockroach is called.</summary>
    public const float CockroachSeconds = 2f;
    public const float DarkeningSeconds = 6f;

    private Action<object?>? _onFireOven, _onFinishBaoChin2;

    /// <summary>How grey the smoke is after darkening for <paramref name="seconds"/>: it loses a tenth of its
    /// light per second, for six seconds at most.</summary>
    public float BrightnessAfter(float seconds) => Math.Clamp(1f - Math.Min(seconds, DarkeningSeconds) / maxTimeSmoke, 0f, 1f);

    /// <summary>The smoke's opacity after <paramref name="seconds"/> of fire.</summary>
    public float AlphaAfter(float seconds) => maxTime > 0 ? Math.Clamp(seconds / maxTime, 0f, 1f) : 1f;

    protected override void Start()
    {
        _onFireOven = _ => OnFireOven();
        _onFinishBaoChin2 = _ => isBackColorSmoke = true;
        this.RegisterListener(EventID.OnFireOven, _onFireOven);
        this.RegisterListener(EventID.OnFinishBaoChin2, _onFinishBaoChin2);
        Apply(0f, 1f);
    }

    protected override void OnDestroy()
    {
        if (_onFireOven is not null) this.RemoveListener(EventID.OnFireOven, _onFireOven);
        if (_onFinishBaoChin2 is not null) this.RemoveListener(EventID.OnFinishBaoChin2, _onFinishBaoChin2);
    }

    private void OnFireOven()
    {
        if (isShow) return;
        isShow = true;
        if (anim is null || !anim) return;
        anim.Initialize();
        anim.AnimationState?.Play(0, khoi, true);
    }

    protected override void Update()
    {
        if (!isShow && !isBackColorSmoke) return;
        if (isShow && time <= maxTime)
        {
            time += Time.deltaTime;
            if (!isShowCockroach && time >= CockroachSeconds)
            {
                isShowCockroach = true;
                this.PostEvent(EventID.OnShowCockroachNearOven);
            }
        }
        if (isBackColorSmoke && timeBlackSmoke <= DarkeningSeconds) timeBlackSmoke += Time.deltaTime;
        Apply(AlphaAfter(time), isBackColorSmoke ? BrightnessAfter(timeBlackSmoke) : 1f);
    }

    private void Apply(float alpha, float brightness)
    {
        if (anim?.skeleton is not { } sk) return;
        byte a = (byte)MathF.Round(alpha * 255f), v = (byte)MathF.Round(brightness * 255f);
        foreach (var slot in sk.Slots) slot.Tint = new Color(v, v, v, a);
        anim.Update(0f);
    }

    /// <summary>Gives every part of the smoke the red, green and blue of <see cref="c"/>.</summary>
    public void SetColor()
    {
        if (anim?.skeleton is not { } sk) return;
        foreach (var slot in sk.Slots) slot.Tint = new Color(c.R, c.G, c.B, slot.Tint.A);
        anim.Update(0f);
    }
}
