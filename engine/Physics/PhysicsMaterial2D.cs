namespace CakeGame.Engine;

/// <summary>
/// Surface of a collider: friction and bounciness. One material may be shared by many colliders;
/// changing it reaches all of them on the next physics step.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = 0.4f;
    private float _bounciness;

    public PhysicsMaterial2D(string name = "PhysicsMaterial2D") => this.name = name;

    public PhysicsMaterial2D(float friction, float bounciness, string name = "PhysicsMaterial2D") : this(name)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string name { get; set; }

    /// <summary>Coulomb friction, 0 and up (0.4 by default). Two surfaces mix as the square root of the product.</summary>
    public float friction
    {
        get => _friction;
        set { value = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (value != _friction) { _friction = value; Version++; } }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (full bounce). Two surfaces mix as the larger one.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (value != _bounciness) { _bounciness = value; Version++; } }
    }

    /// <summary>Bumped on every change so colliders can refresh their surfaces lazily.</summary>
    internal int Version { get; private set; } = 1;

    internal static readonly PhysicsMaterial2D Default = new("Default");
}
