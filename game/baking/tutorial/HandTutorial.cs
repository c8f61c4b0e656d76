namespace CakeGame;

/// <summary>A pointing hand that fades out (freezing its motion) and then hides itself.</summary>
public sealed class HandTutorial : Component
{
    public SkeletonAnimation? anim;
    /// <summary>The hand's current opacity; not restored, so a faded hand stays clear if shown again.</summary>
    public float a = 1f;

    public const float FadeSeconds = 1f;

    protected override void Start() => anim ??= GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>(true);

    /// <summary>Fades the hand out over a second, then hides it.</summary>
    public void Hide()
    {
        anim ??= GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>(true);
        if (anim) anim!.timeScale = 0f;
        DOTween.Kill(this);
        DOTween.To(() => a, v => { a = v; UpdateAnphaColorAnim(); }, 0f, FadeSeconds)
            .SetTarget(this)
            .OnComplete(Finish).Forget();
    }

    /// <summary>Gives every slot of the hand's skeleton the opacity <see cref="a"/>.</summary>
    public void UpdateAnphaColorAnim()
    {
        var skeleton = anim?.skeleton;
        if (skeleton is null) return;
        byte alpha = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
        foreach (var slot in skeleton.Slots)
        {
            var t = slot.Tint;
            slot.Tint = new Color(t.R, t.G, t.B, alpha);
        }
        anim!.Update(0f);
    }

    public void Finish() => gameObject.SetActive(false);
}
