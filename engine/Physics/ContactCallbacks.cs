namespace CakeGame.Engine;

// Contact callbacks. A component implementing one of these hears about contacts of the colliders on
// its own object and, when it sits on a rigid body's object, of every collider attached to that body.
// Callbacks run right after the physics step that found the change; like the engine they mimic, they
// also reach components that are disabled (but not those on inactive or dying objects).

/// <summary>A trigger pair began to overlap: exactly once per overlap.</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
/// <summary>Every later physics step while a trigger pair keeps overlapping.</summary>
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }
/// <summary>A trigger pair stopped overlapping, or one of the two left the simulation (disabled, deactivated, destroyed).</summary>
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

/// <summary>Two solid colliders began to touch: exactly once per contact.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }
/// <summary>Every later physics step while two solid colliders keep touching.</summary>
public interface ICollisionStay2D { void OnCollisionStay2D(Collision2D collision); }
/// <summary>Two solid colliders stopped touching, or one of them left the simulation.</summary>
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.point = point;
        this.normal = normal;
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>World position of the contact.</summary>
    public Vector2 point { get; }
    /// <summary>Unit normal pointing from the other collider's surface towards the receiving collider.</summary>
    public Vector2 normal { get; }
    /// <summary>The other (incoming) collider.</summary>
    public Collider2D collider { get; }
    /// <summary>The receiving collider.</summary>
    public Collider2D otherCollider { get; }
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public Vector2 relativeVelocity { get; }
}

/// <summary>
/// What a solid contact callback receives. As scene code expects: <see cref="collider"/>,
/// <see cref="gameObject"/>, <see cref="rigidbody"/> and <see cref="transform"/> are the OTHER side;
/// <see cref="otherCollider"/> and <see cref="otherRigidbody"/> are the receiver's own.
/// With <see cref="PhysicsSystem.reuseCollisionCallbacks"/> on, one record (and its points) is written
/// for every callback: it holds only during the call that receives it.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D[] _contacts;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>Rewrites a reused record for the next callback.</summary>
    internal void Set(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    public Collider2D collider { get; private set; }
    public Collider2D otherCollider { get; private set; }
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>The other body's velocity minus the receiver's (for an enter: as they were before the step
    /// that brought them together). A ball falling at 5 onto the ground sees (0, 5).</summary>
    public Vector2 relativeVelocity { get; private set; }

    /// <summary>Contact points (none on an exit).</summary>
    public ContactPoint2D[] contacts => _contacts;
    public int contactCount => _contacts.Length;
    public ContactPoint2D GetContact(int index) => _contacts[index];

    public override string ToString() => $"Collision2D({otherCollider?.name} with {collider?.name})";
}
