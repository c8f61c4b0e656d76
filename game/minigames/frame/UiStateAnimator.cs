namespace CakeGame;

/// <summary>
/// A two-state animator for a UI button: "PauseAnim" turns the pause button over and swells it a
/// little, "ResumeAnim" turns it back. The tweens run on real time, so they play while the game is paused.
/// </summary>
public sealed class UiStateAnimator : Component
{
    public const string PauseState = "PauseAnim";
    public const string ResumeState = "ResumeAnim";
    public const float Seconds = 0.25f;

    /// <summary>The state played last ("" before the first).</summary>
    public string state { get; private set; } = "";

    public void Play(string stateName)
    {
        bool paused;
        if (stateName == PauseState) paused = true;
        else if (stateName == ResumeState) paused = false;
        else
        {
            Debug.LogWarning($"Animator on '{name}' has no state '{stateName}'");
            return;
        }
        state = stateName;
        DOTween.Kill(transform);
        transform.DOScale(paused ? 1.12f : 1f, Seconds).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(transform).Forget();
        transform.DOLocalRotate(new Vector3(0, 0, paused ? -90f : 0f), Seconds).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(transform).Forget();
    }
}
