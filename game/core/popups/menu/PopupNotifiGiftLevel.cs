namespace CakeGame;

/// <summary>
/// A mini-game level gift, already paid by the end screen: "a gift for level N" and its one or two
/// items with their amounts. The game stands still while it is up (a pause hold, given back when it is
/// gone); closing lights the end screen's flare stick again.
/// </summary>
public sealed class PopupNotifiGiftLevel : PopupBase
{
    public int Level, value1, value2;
    public Image? iconItem1, iconItem2;
    public Text? textValue1, textValue2;
    /// <summary>The two gift rows; the second shows only for the last bag.</summary>
    public GameObject? item1, item2;

    public const float IconTarget = 200f * 76f;
    public const float IconScaleSeconds = 0.2f;

    /// <summary>Raised once as the notice starts closing.</summary>
    public event Action? closing;

    private bool _holdsPause, _closing;

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "congratilations_gif_level", ("@GIF_LEVEL@", PopupKit.Number(Level)));
        Amount(textValue1, value1);
        Amount(textValue2, value2);
        if (item1) item1!.SetActive(true);
        if (item2) item2!.SetActive(Level > 24);
        // A row with no picture shows nothing rather than a blank square.
        if (iconItem2 && iconItem2!.sprite is null) iconItem2.gameObject.SetActive(false);
        base.Start();
        FitIcon(iconItem1);
        if (iconItem2 && iconItem2!.sprite is not null) FitIcon(iconItem2);
        // A notice that opens during a scene change leaves the time alone.
        if (!(TranslationSceneManager.instance is { } loader && loader.isPanelShown))
        {
            _holdsPause = true;
            GameRuntime.Current.Time.HoldPause();
        }
    }

    private static void Amount(Text? t, int value)
    {
        if (!t) return;
        t!.gameObject.SetActive(value > 0);
        t.text = "+" + PopupKit.Number(value);
    }

    private static void FitIcon(Image? icon)
    {
        if (!icon || icon!.sprite is not { } s) return;
        float w = s.rect.width, h = s.rect.height;
        if (w == h || w <= 0 || h <= 0) return;
        icon.transform.DOScale(IconTarget / MathF.Max(w, h) / 100f, IconScaleSeconds).SetUpdate(true);
    }

    public override void Hide()
    {
        base.Hide();
        if (_closing) return;
        _closing = true;
        if (MiniGame_TopMenuManager.instance is { } frame) frame.ShowFlareStickFlame();
        closing?.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_holdsPause) return;
        _holdsPause = false;
        GameRuntime.Current.Time.ReleasePause();
    }
}
