namespace CakeGame;

/// <summary>The goodbye: "see you again" over a darker backdrop, then the game closes after <see cref="timeQuit"/> seconds of real time.</summary>
public sealed class PopupSeeYouAgain : PopupBase
{
    public const float OpenSeconds = 0.5f;
    public const float GoodbyeBackdropAlpha = 0.9f;

    /// <summary>Seconds from opening to closing the game.</summary>
    public float timeQuit = 2.5f;

    private bool _quitting;

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "see_you_again");
        Show();
        StartCoroutine(QuitAfterGoodbye());
    }

    public override void Show()
    {
        if (bg)
        {
            bg!.rectTransform.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
            bg.DOFade(GoodbyeBackdropAlpha, OpenSeconds).SetEase(Ease.OutCubic).SetUpdate(true).Forget();
        }
        if (content) content!.transform.DOScale(PopupScale(), OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true).Forget();
    }

    private IEnumerator<object?> QuitAfterGoodbye()
    {
        // Real time: the goodbye must end the game even over a paused scene.
        yield return new WaitForSecondsRealtime(Math.Max(0f, timeQuit));
        if (_quitting) yield break;
        _quitting = true;
        PopupLinks.Current.quit();
    }
}
