namespace CakeGame;

/// <summary>
/// The hand print left where a cockroach was slapped: plays one of its three animations once and then
/// removes itself.
/// </summary>
public sealed class Slap : Component
{
    public SkeletonAnimation? anim;

    /// <summary>Where the pick of the animation comes from (tests seed it).</summary>
    public Random random = Random.Shared;

    /// <summary>The animation that was picked ("1", "2" or "3"); empty before the first frame.</summary>
    public string played { get; private set; } = "";

    protected override void Start()
    {
        anim ??= GetComponentInChildren<SkeletonAnimation>();
        var state = anim?.AnimationState;
        if (state is null)
        {
            // Nothing to watch end: do not leave a print on the counter for ever.
            Debug.LogWarning("Slap effect has no animation; removing it");
            Destroy(gameObject);
            return;
        }
        state.Completed += AnimationCompleteListener;
        played = random.Next(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!state.Play(0, played, false)) Destroy(gameObject);
    }

    private void AnimationCompleteListener(string animationName)
    {
        if (animationName is "1" or "2" or "3") Destroy(gameObject);
    }
}
