namespace CakeGame;

/// <summary>The mushroom behind the nests: it squashes when eggs drop, hops when the chick is found, and rests in between.</summary>
public sealed class Background_ChinkenFinding : Component
{
    public SkeletonAnimation? animMushroom;
    public string wait = "wait", clickEggChicken = "clickEggChicken", eggDropDown = "eggDropDown";
    public const float MixSeconds = 0.5f, DropDelay = 0.8f, CheerDelay = 1f;

    private readonly Action _playDrop, _playCheer;   // made once: every stage drops, every find cheers

    public Background_ChinkenFinding()
    {
        _playDrop = PlayDrop;
        _playCheer = PlayCheer;
    }

    protected override void Start()
    {
        if (animMushroom && animMushroom!.AnimationState is { } s)
        {
            s.DefaultMix = MixSeconds;
            s.Completed += OnComplete;
        }
        this.RegisterListener(EventID.OnClickEggHaveChicken, _ => Invoke(_playCheer, CheerDelay));
        this.RegisterListener(EventID.OnDropEggs, _ => OnDropEggs());
        OnDropEggs();
    }

    private void OnDropEggs() => Invoke(_playDrop, DropDelay);
    private void PlayDrop() => Play(eggDropDown, false);
    private void PlayCheer() => Play(clickEggChicken, false);

    private void OnComplete(string animationName)
    {
        if (animationName == eggDropDown || animationName == clickEggChicken) Play(wait, true);
    }

    private void Play(string name, bool loop)
    {
        if (animMushroom && animMushroom!.AnimationState is { } s) s.Play(0, name, loop);
    }
}
