namespace CakeGame;

/// <summary>A cake type's list of body patterns; it opens scrolled to the top.</summary>
public sealed class ScrollViewCakeBody : Component
{
    public ScrollRect? scroll;

    protected override void Start()
    {
        scroll ??= GetComponent<ScrollRect>();
        if (scroll) scroll!.verticalNormalizedPosition = 1f;
    }
}
