namespace CakeGame;

/// <summary>
/// The oven's interface: the cooking gauge that fills with the fire and the done windows, the turn-off
/// button (usable once, from the moment the cake is cooked), restart and skip, and the rain of the rainy theme.
/// </summary>
public sealed class Menu_Mixbaking : Component
{
    public Button? btRestart, btSkip;
    public GameObject? rainEffect;
    /// <summary>The cooking gauge with its turn-off button.</summary>
    public GameObject? uiTurnOven;
    public Button? btTurnOffOven;
    /// <summary>The gauge's filled bar.</summary>
    public Image? imageMaskNotifi;
    /// <summary>Seconds of one fire loop on the gauge: the length of the oven's "lenLua".</summary>
    public float timeFireOnOven = FireLoopSeconds;
    /// <summary>Seconds of the three done windows on the gauge: "baoChin1" + "baoChin2" + "baoChin3".</summary>
    public float timeBaoChin = DoneSeconds;
    public bool clickTurnOffOvenAble = true;

    public const float FireLoopSeconds = 5.833f, DoneSeconds = 7.9f;
    /// <summary>Where the gauge stands when the cake is cooked: the end of the fire zone.</summary>
    public const float FireZoneEnd = 0.4765f;

    public Oven? oven;
    public OvenTail? ovenTail;
    private readonly OvenBus _bus;

    public Menu_Mixbaking() => _bus = new OvenBus(this);

    protected override void Start()
    {
        if (oven is null || !oven) oven = FindObjectOfType<Oven>();
        if (ovenTail is null || !ovenTail) ovenTail = FindObjectOfType<OvenTail>();
        btRestart?.onClick.AddListener(ClickRestart);
        btSkip?.onClick.AddListener(ClickSkip);
        btTurnOffOven?.onClick.AddListener(ClickTurnOffOven);
        if (rainEffect is not null && rainEffect) rainEffect.SetActive(BakingManagers.Manager?.weather == Weather.Rain);
        if (btSkip is not null && btSkip) btSkip.gameObject.SetActive(SkipShown());
        _bus.Listen(EventID.OnTurnOnOven, _ => { });
        _bus.Listen(EventID.OnFireOven, _ => OnFireOven());
        _bus.Listen(EventID.OnNotifiCakeCooked, _ => OnNotifiCakeCooked());
        _bus.Listen(EventID.OnClickTurnOffOven, _ => OnClickTurnOffOven());
        _bus.Listen(EventID.OnFinishBaoChin3, _ => SetButton(false));
        SetButton(false);
    }

    protected override void OnDestroy() => _bus.Clear();

    /// <summary>The skip shows in test mode and from the third cake of a type on, as in the earlier steps.</summary>
    private static bool SkipShown()
    {
        var gm = BakingManagers.Manager;
        if (gm is null) return false;
        if (gm.isTestMode) return true;
        string? key = gm.cake ? gm.cake.typeCake switch
        {
            TypeCake.CakeShort => MyConstant.keyNumberCountPlayCakeShort,
            TypeCake.CakeRotund => MyConstant.keyNumberCountPlayCakeRound,
            TypeCake.Cake3Floor => MyConstant.keyNumberCountPlayCake3Floor,
            TypeCake.CakeWedding => MyConstant.keyNumberCountPlayCakeWeding,
            _ => null,
        } : null;
        return key is not null && StoredValues.TryGetInt(key, out var count) && count > 2;
    }

    private void SetButton(bool on)
    {
        if (btTurnOffOven is not null && btTurnOffOven) btTurnOffOven.interactable = on;
    }

    private void ShowGauge()
    {
        if (uiTurnOven is not null && uiTurnOven) uiTurnOven.SetActive(true);
    }

    private void FillTo(float value, float seconds)
    {
        if (imageMaskNotifi is null || !imageMaskNotifi) return;
        DOTween.Kill(imageMaskNotifi);
        imageMaskNotifi.DOFillAmount(value, seconds).SetEase(Ease.Linear).Forget();
    }

    private void OnFireOven()
    {
        ShowGauge();
        FillTo(FireZoneEnd, OvenBody.FireLoops * timeFireOnOven);
    }

    private void OnNotifiCakeCooked()
    {
        if (oven is not null && (oven.isTurnedOff || oven.isBurnt)) return;
        ShowGauge();
        FillTo(1f, timeBaoChin);
        SetButton(clickTurnOffOvenAble);
    }

    private void OnClickTurnOffOven()
    {
        // Stopped where it stands, so the bar shows the moment the oven went off.
        if (imageMaskNotifi is not null && imageMaskNotifi) DOTween.Kill(imageMaskNotifi);
        SetButton(false);
    }

    /// <summary>Turns the oven off once the knob has lit it and the cake is cooked; usable once.</summary>
    public void ClickTurnOffOven()
    {
        if (ovenTail is null || !ovenTail || !ovenTail.isTurnOnOven || !clickTurnOffOvenAble || oven is null || !oven) return;
        if (!oven.TurnOff(stopEffects: false)) return;
        clickTurnOffOvenAble = false;
        SetButton(false);
    }

    /// <summary>Bakes again from the start of the scene, without the loading panel.</summary>
    public void ClickRestart() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    public void ClickSkip()
    {
        if (oven is not null && oven) oven.Skip();
        else
        {
            Debug.LogWarning("Skip without an oven: moving on");
            TranslationSceneManager.instance?.OnTranslationScene(Oven.NextScene);
        }
    }
}
