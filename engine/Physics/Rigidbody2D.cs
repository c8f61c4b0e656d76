using nkast.Aether.Physics2D.Dynamics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

public enum RigidbodySleepMode2D { NeverSleep = 0, StartAwake = 1, StartAsleep = 2 }

public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A 2D rigid body. Its object follows the body after each physics step; moving the object from code
/// (or a tween) teleports the body there before the next step. Angles are degrees, as scene code
/// writes them. A Force acts for the next step only: the velocity changes by force x step / mass;
/// an Impulse changes the velocity at once by impulse / mass.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal PhysicsSystem? system;
    internal Body? body;
    internal Body? parkedBody;          // the library body kept while not simulated, taken again when simulated
    internal bool registered, dirty;
    internal readonly List<Collider2D> colliders = new(2);
    internal bool massDirty;
    internal int syncedVersion = int.MinValue;
    internal Vector2 preStepVelocity;
    internal bool awakeBeforeStep;
    internal Vector2 frozenAt, keptVelocity;
    internal float keptAngularVelocity;

    // Values kept while there is no body (before the first sync, while not simulated).
    private RigidbodyType2D _bodyType;
    private float _mass = 1f, _gravityScale = 1f, _drag, _angularDrag = 0.05f;
    private Vector2 _velocity;
    private float _angularVelocity;   // degrees per second
    private RigidbodyConstraints2D _constraints;
    private bool _simulated = true;
    private RigidbodySleepMode2D _sleepMode = RigidbodySleepMode2D.StartAwake;
    private CollisionDetectionMode2D _collisionDetection;
    private PhysicsMaterial2D? _material;

    // Applied at the next step.
    internal Vector2 pendingForce;
    internal float pendingTorque;
    internal List<(Vector2 force, Vector2 point)>? pendingForcesAt;
    internal Vector2? moveTarget;
    internal float? moveRotationTarget;  // degrees

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body is not null)
            {
                system?.BodyTypeChanging(body);
                body.BodyType = ToAether(value);
                system?.ApplyMassNow(this);
            }
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, spread evenly over the solid colliders (at least 0.0001).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            value = float.IsFinite(value) ? Math.Max(0.0001f, value) : 1f;
            if (_mass == value) return;
            _mass = value;
            system?.ApplyMassNow(this);
        }
    }

    /// <summary>Multiplies the world gravity for this body (0: floats, 2: falls twice as hard).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 1f;
    }

    public Vector2 velocity
    {
        get => body is null ? _velocity : body.LinearVelocity.ToXna();
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) { Debug.LogWarning($"Rigidbody2D on '{name}': ignored velocity {value}"); return; }
            _velocity = value;
            if (body is not null && body.BodyType != BodyType.Static) body.LinearVelocity = value.ToAether();
        }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? _angularVelocity : body.AngularVelocity * AetherInterop.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularVelocity = value;
            if (body is not null && body.BodyType != BodyType.Static) body.AngularVelocity = value * AetherInterop.Deg2Rad;
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (body is not null) body.LinearDamping = _drag; }
    }

    public float linearDamping { get => drag; set => drag = value; }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (body is not null) body.AngularDamping = _angularDrag; }
    }

    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set { _constraints = value; if (body is not null) body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0; }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>False takes the body and its colliders out of the simulation and of all queries (velocity is kept).</summary>
    public bool simulated
    {
        get => _simulated;
        set { if (_simulated != value) { _simulated = value; system?.MarkDirty(this); } }
    }

    public RigidbodySleepMode2D sleepMode
    {
        get => _sleepMode;
        set { _sleepMode = value; if (body is not null) body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep; }
    }

    /// <summary>Continuous: the body is swept against other moving bodies too (fast, small things).</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetection;
        set { _collisionDetection = value; if (body is not null) body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    /// <summary>Surface for attached colliders that have no material of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            foreach (var c in colliders) if (c.sharedMaterial is null) system?.MarkDirty(c);
        }
    }

    public bool IsSleeping() => body is not null && !body.Awake;
    public bool IsAwake() => body is not null && body.Awake;
    public void WakeUp() { if (body is not null) body.Awake = true; }
    public void Sleep() { if (body is not null) body.Awake = false; }

    /// <summary>World position of the body (the object's XY).</summary>
    public Vector2 position
    {
        get
        {
            if (body is not null) return body.Position.ToXna();
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            if (system is not null) system.Teleport(this, value, null);
            else AetherInterop.SetPose(transform, value, AetherInterop.PoseOf(transform).angle);
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float rotation
    {
        get => body is not null ? body.Rotation * AetherInterop.Rad2Deg : AetherInterop.PoseOf(transform).angle * AetherInterop.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            if (system is not null) system.Teleport(this, null, value);
            else AetherInterop.SetPose(transform, position, value * AetherInterop.Deg2Rad);
        }
    }

    public Vector2 worldCenterOfMass => body is not null ? body.WorldCenter.ToXna() : position;

    /// <summary>Force mode: acts during the next step only (velocity += force x step / mass).
    /// Impulse mode: changes the velocity now (velocity += impulse / mass).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) { Debug.LogWarning($"Rigidbody2D on '{name}': ignored force {force}"); return; }
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { pendingForce += force; return; }
        if (body is not null) body.ApplyLinearImpulse(force.ToAether());
        else _velocity += force / _mass;
    }

    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        float a = rotation * AetherInterop.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        AddForce(new Vector2(c * relativeForce.X - s * relativeForce.Y, s * relativeForce.X + c * relativeForce.Y), mode);
    }

    /// <summary>A force at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { (pendingForcesAt ??= new()).Add((force, position)); return; }
        if (body is not null) body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        else _velocity += force / _mass;
    }

    /// <summary>Torque (Force: for the next step) or angular impulse, counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque) || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { pendingTorque += torque; return; }
        body?.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to a point during the next step, sweeping (and pushing) on the way.
    /// Meant for kinematic bodies; the body's own velocity is kept. The last call before a step wins.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y)) return;
        if (_bodyType == RigidbodyType2D.Static) { position = target; return; }
        moveTarget = target;
    }

    /// <summary>Turns the body to an angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        if (!float.IsFinite(angle)) return;
        if (_bodyType == RigidbodyType2D.Static) { rotation = angle; return; }
        moveRotationTarget = angle;
    }

    public bool IsTouching(Collider2D other)
    {
        foreach (var c in colliders) if (c.IsTouching(other)) return true;
        return false;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Copies the kept values onto a new body.</summary>
    internal void ConfigureBody(Body b)
    {
        b.BodyType = ToAether(_bodyType);
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.SleepingAllowed = _sleepMode != RigidbodySleepMode2D.NeverSleep;
        b.IsBullet = _collisionDetection == CollisionDetectionMode2D.Continuous;
        b.IgnoreGravity = true; // gravity is applied per body with its scale
        if (b.BodyType != BodyType.Static)
        {
            b.LinearVelocity = _velocity.ToAether();
            b.AngularVelocity = _angularVelocity * AetherInterop.Deg2Rad;
        }
        b.Awake = _sleepMode != RigidbodySleepMode2D.StartAsleep;
    }

    /// <summary>Keeps the body's motion before the body goes away (so it resumes when simulated again).</summary>
    internal void KeepState()
    {
        if (body is null) return;
        _velocity = body.LinearVelocity.ToXna();
        _angularVelocity = body.AngularVelocity * AetherInterop.Rad2Deg;
    }

    protected internal override void OnEnable()
    {
        system ??= GameRuntime.Current.GetSystem<PhysicsSystem>();
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnDestroy() => system?.Unregister(this);
}
