namespace CakeGame;

/// <summary>
/// The six design hint hands. Each hint follows only the one before it, so a player who skips ahead
/// sees no hint out of order; a tab that leads elsewhere hides the hand and keeps the place.
/// </summary>
public sealed class TutorialDesign : Component
{
    public static TutorialDesign? instance;
    public GameObject?[] hands = Array.Empty<GameObject?>();
    public int index = -1;

    public const int Count = 6;

    protected override void Awake()
    {
        if (instance is not null && instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => HideAll();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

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
