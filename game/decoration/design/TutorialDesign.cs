namespace CakeGame;

/// <summary>
/// The six design hint hands. Each hint follows only the one before it, so a player who skips ahead
/// sees no hint out of order; a tab that leads elsewhere hides the hand and keeps the place.
/// </summary>
public sealed class TutorialDesign : Component, IDesignHintHand
{
    /// <summary>The scene's one hint holder (looked up in the running game, so two games never share one).</summary>
    public static TutorialDesign? instance => FindObjectOfType<TutorialDesign>();
    public GameObject?[] hands = Array.Empty<GameObject?>();
    public int index { get; private set; } = -1;

    public const int Count = 6;

    protected override void Awake()
    {
        // A later copy gives way to the first.
        foreach (var other in FindObjectsOfType<TutorialDesign>())
            if (!ReferenceEquals(other, this)) { Destroy(gameObject); return; }
    }

    protected override void Start() => HideAll();

    public void ShowTutorial(int i)
    {
        HideAll();
        if (i < 0 || i >= hands.Length) return;
        if (hands[i] is { } h && h) h.SetActive(true);
        index = i;
        Debug.Log($"Hints: hint {i}");
    }

    /// <summary>Shows hint <paramref name="next"/> only when the hint before it is the one shown last.</summary>
    public static void Advance(int next)
    {
        if (instance is { } t && t && t.index == next - 1) t.ShowTutorial(next);
    }

    public void HideHand() => HideAll();

    private void HideAll()
    {
        foreach (var h in hands)
            if (h is not null && h) h.SetActive(false);
    }
}
