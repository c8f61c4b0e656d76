using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// A house picture's shine and press punch: the house whose bubble was last asked for shines (only
/// one at a time), the neon toggle stops or restarts it, and a press punches the picture once.
/// </summary>
public sealed class OutLineGlow : Component
{
    public TypePopupButton typePopup;
    public Image? image;
    public Button? button;
    public UIShine? shine;
    public bool show = true;
    public bool clickAble = true;

    public const float ShineWidth = 0.1f, ShineBrightness = 1f;
    public static readonly Vector3 Punch = new(-0.05f, -0.05f, 0.05f);
    public const float PunchSeconds = 0.5f;

    private readonly Action _click, _punchDone;
    private readonly Action<object?> _onNeon, _onShow;

    public OutLineGlow()
    {
        _click = Click;
        _punchDone = () => clickAble = true;
        _onNeon = _ => OnTurnOnOffNeon();
        _onShow = t => { if (t is TypePopupButton house) OnShowPopupButton(house); };
    }

    protected override void Start()
    {
        image = GetComponent<Image>();
        button = GetComponent<Button>();
        shine = GetComponent<UIShine>();
        if (button) button!.onClick.AddListener(_click);
        // The whole rectangle takes taps: a finger on the house's doorstep (its clear foot) still counts.
        this.RegisterListener(EventID.OnTurnOnOffNeon, _onNeon);
        this.RegisterListener(EventID.OnShowPopupButton, _onShow);
        if (typePopup == TypePopupButton.Bakery) StartShine();
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnTurnOnOffNeon, _onNeon);
        this.RemoveListener(EventID.OnShowPopupButton, _onShow);
    }

    public void OnShowPopupButton(TypePopupButton t)
    {
        if (t == typePopup) StartShine();
        else StopShine();
    }

    private void StartShine()
    {
        if (!shine) return;
        shine!.width = ShineWidth;
        shine.brightness = ShineBrightness;
        shine.loop = true;
        if (!shine.isPlaying) shine.Play();
    }

    private void StopShine()
    {
        if (!shine) return;
        shine!.loop = false;
        shine.Stop();
        shine.width = 0f;
        shine.brightness = 0f;
    }

    /// <summary>The neon toggle: stops a running loop, or starts it again with the width and brightness it had.</summary>
    public void OnTurnOnOffNeon()
    {
        bool was = show;
        show = !show;
        if (!shine) return;
        shine!.loop = !was;
        if (was) shine.Stop();
        else shine.Play();
    }

    /// <summary>The press punch; a press while it runs gives no second one.</summary>
    public void Click()
    {
        if (!clickAble) return;
        clickAble = false;
        transform.DOPunchScale(Punch, PunchSeconds, 10, 1f).SetEase(Ease.InSine).OnComplete(_punchDone).Forget();
    }
}
