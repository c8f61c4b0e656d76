namespace CakeGame;

/// <summary>
/// One ingredient's animated view: on the shelf (tappable once its wave comes) or on the counter
/// (shown when chosen). <see cref="parent"/> is the view that is shaken, hidden and rescaled.
/// </summary>
public sealed class BakingMaterialItem : Component
{
    public Transform? parent;
    public BakingMaterial typeBakingMaterial;
    public SkeletonAnimation? anim;
    public bool clickAble;
    public string animWait = "wait";
    public string animPourIntoBowl = "dovaobat";
    public string animApear = "xuathien";
    public string animBoom = "boom";
    public Vector3 scaleBegin;
    public bool isFinishChoose;
    public bool shakeAble = true;
    /// <summary>A soft light behind a shelf item, on while it may be tapped (scene object; optional).</summary>
    public GameObject? glow;

    /// <summary>Where the floating "+1" goes (tests listen here).</summary>
    internal Action<int, Vector3, float> showScoreText = ShowScoreText;

    /// <summary>Where the pick between the two idle moves comes from (tests seed it).</summary>
    public Random random = Random.Shared;

    /// <summary>Seconds a shake lasts.</summary>
    public const float ShakeSeconds = 1f;

    private Action<object?>? _onFinish, _onSwitch;

    protected override void Awake()
    {
        parent ??= transform.parent ?? transform;
        scaleBegin = parent.localScale;
    }

    protected override void Start()
    {
        clickAble = false;
        if (anim?.AnimationState is { } state) state.Completed += AnimationCompleteListener;
        this.RegisterListener(EventID.OnFinishChooseBakingMaterial, _onFinish = _ => OnFinishChooseBakingMaterial());
        this.RegisterListener(EventID.OnSwitchAnim, _onSwitch = _ => OnSwitchAnim());
    }

    protected override void LateUpdate()
    {
        if (glow && glow!.activeSelf != clickAble) glow.SetActive(clickAble);
    }

    protected override void OnDestroy()
    {
        if (anim?.AnimationState is { } state) state.Completed -= AnimationCompleteListener;
        if (_onFinish is not null) this.RemoveListener(EventID.OnFinishChooseBakingMaterial, _onFinish);
        if (_onSwitch is not null) this.RemoveListener(EventID.OnSwitchAnim, _onSwitch);
    }

    /// <summary>A tap on the ingredient.</summary>
    public void OnClick()
    {
        // Already chosen or placed: its view has left the shelf.
        if (parent is null || !parent.gameObject.activeInHierarchy) return;
        var sound = SoundManager.instance;
        if (!clickAble)
        {
            Shake();
            if (sound) sound.PlayAudioClip(sound.chooseFail);
            return;
        }
        SetLoop(false);
        this.PostEvent(EventID.OnClickBakingMaterialItem, typeBakingMaterial);
        var gm = Gamemanager.instance;
        if (gm) gm.scoreChooseBaking += MyConstant.scoreChooseBakingRight;
        else Debug.LogWarning($"{typeBakingMaterial} chosen with no game manager: the point is not counted");
        showScoreText(MyConstant.scoreChooseBakingRight, transform.position, 5f);
        parent.gameObject.SetActive(false);
        if (sound) sound.PlayAudioClip(sound.chooseRight);
    }

    /// <summary>Wobbles the view to say "not yet"; a second shake waits until the first has ended.</summary>
    public void Shake()
    {
        if (!shakeAble || parent is null) return;
        shakeAble = false;
        parent.DOShakeRotation(ShakeSeconds, 45f, 10, 45f, true).SetEase(Ease.InBack).OnComplete(CompleteShake).Forget();
        parent.DOShakeScale(ShakeSeconds, 0.2f, 5, 45f, true).Forget();
    }

    public void CompleteShake() => shakeAble = true;

    /// <summary>Clears the skeleton and plays <paramref name="animName"/> once on track 0.</summary>
    public void PlayAnim(string animName)
    {
        if (anim?.AnimationState is not { } state) return;
        state.ClearTracks();
        state.Play(0, animName, false);
    }

    public void PlayWait()
    {
        if (anim?.AnimationState is not { } state) return;
        anim.startingLoop = true;
        state.ClearTracks();
        state.Play(0, animWait, true);
    }

    public void ClearAnim() => anim?.AnimationState?.ClearTracks();

    /// <summary>Heard from the scene's animations: an idle move, either of two.</summary>
    public void OnSwitchAnim() => PlayAnim(random.Next(2) == 0 ? animWait : animApear);

    /// <summary>The step is over: the counter's ingredients jump for joy (once).</summary>
    public void OnFinishChooseBakingMaterial()
    {
        if (isFinishChoose) return;
        isFinishChoose = true;
        SetLoop(false);
        if (parent is not null)
        {
            parent.localScale = Vector3.One;
            var own = transform.localPosition;
            // The eggs and the flour jump back onto their own counter places.
            if (typeBakingMaterial is BakingMaterial.Eggs or BakingMaterial.Wheatflour)
                parent.localPosition = new Vector3(Ingredients.Of(typeBakingMaterial).counterX, own.Y, own.Z);
        }
        if (anim) anim!.timeScale = 2f;
        PlayAnim(animBoom);
    }

    public void AnimationCompleteListener(string animationName)
    {
        if (animationName != animApear) return;
        if (clickAble) Invoke(PlayWait, 0.5f);
        else if (parent is not null) parent.localScale = scaleBegin;
    }

    private void SetLoop(bool loop)
    {
        if (!anim) return;
        anim!.startingLoop = loop;
        if (anim.AnimationState?.GetCurrent(0) is { } current) current.Loop = loop;
    }

    private static void ShowScoreText(int score, Vector3 position, float seconds)
    {
        var gm = Gamemanager.instance;
        if (gm) gm.AddTextScoreEffect(score, position, seconds);
    }
}
