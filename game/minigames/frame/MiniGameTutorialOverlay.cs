namespace CakeGame;

/// <summary>
/// The picture that opens a mini-game on its first start: the dimmer fades in, the game's rig plays
/// "idle" (or its own name), and it closes once (the skip button or the game's own timer, whichever comes first) with
/// "animation" while the dimmer fades away and stops taking taps.
/// </summary>
public sealed class MiniGameTutorialOverlay : Component
{
    public Image? bgTutorial;
    public SkeletonGraphic? animTutorial;
    public Button? skipTutorial;
    /// <summary>The picture's animations as it shows and as it closes (a game's rig may name them its own way).</summary>
    public string showAnimation = "idle", hideAnimation = "animation";

    public const float FadeInSeconds = 0.95f, FadeOutSeconds = 0.5f, HideAfterSeconds = 2f;

    /// <summary>Raised once when the overlay closes.</summary>
    public event Action? closed;

    public bool isOpen { get; private set; }
    public bool isClosed { get; private set; }

    protected override void Awake()
    {
        if (skipTutorial) skipTutorial!.onClick.AddListener(Close);
    }

    /// <summary>Fades the dimmer in and then shows the picture.</summary>
    public void Open()
    {
        if (isOpen || isClosed) return;
        isOpen = true;
        gameObject.SetActive(true);
        if (!bgTutorial) { ShowPicture(); return; }
        bgTutorial!.raycastTarget = true;
        bgTutorial.DOFade(0.8f, FadeInSeconds).SetEase(Ease.Linear).OnComplete(ShowPicture).Forget();
    }

    private void ShowPicture()
    {
        if (isClosed || !animTutorial) return;
        animTutorial!.gameObject.SetActive(true);
        animTutorial.AnimationState?.Play(0, showAnimation, false);
    }

    /// <summary>Closes once; later calls do nothing.</summary>
    public void Close()
    {
        if (isClosed) return;
        isClosed = true;
        if (bgTutorial)
        {
            DOTween.Kill(bgTutorial!);
            bgTutorial!.DOFade(0f, FadeOutSeconds).SetEase(Ease.Linear).Forget();
            bgTutorial!.raycastTarget = false;
        }
        if (skipTutorial) skipTutorial!.gameObject.SetActive(false);
        if (animTutorial)
        {
            animTutorial!.gameObject.SetActive(true);
            animTutorial.AnimationState?.Play(0, hideAnimation, false);
        }
        Invoke(() => gameObject.SetActive(false), HideAfterSeconds);
        closed?.Invoke();
    }

    /// <summary>Hides it at once (a replay skips the overlay).</summary>
    public void HideNow()
    {
        isClosed = true;
        gameObject.SetActive(false);
    }
}
