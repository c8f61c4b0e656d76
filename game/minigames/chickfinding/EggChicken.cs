namespace CakeGame;

/// <summary>One egg of a stage: its rig, its collider and whether the chick is inside.</summary>
public sealed class EggChicken : Component
{
    public const string Tag = "topEgg";
    /// <summary>The chick egg's layer (the others are on 0).</summary>
    public const int ChickLayer = 8;

    public SkeletonAnimation? anim;
    public CapsuleCollider2D? eggCollider;
    /// <summary>The chick is in this egg.</summary>
    public bool hasChick;
    /// <summary>Picked in this stage (it stays shut to picks).</summary>
    public bool picked;

    public void Play(string animation, bool loop = false)
    {
        if (anim && anim!.AnimationState is { } s) s.Play(0, animation, loop);
    }

    public void SetChick(bool chick)
    {
        hasChick = chick;
        gameObject.layer = chick ? ChickLayer : 0;
    }

    public bool colliderEnabled
    {
        get => eggCollider && eggCollider!.enabled;
        set { if (eggCollider) eggCollider!.enabled = value; }
    }
}
