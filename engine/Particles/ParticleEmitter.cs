namespace CakeGame.Engine;

/// <summary>One live particle, in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;
    public float StartSize;
    public Color StartColor;
    public float Progress => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds after Play.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle emitter for sparkles, coins, rain and smoke: a rate per second and timed bursts,
/// random lifetime, speed, direction within an arc, gravity, and colour and size over life.
/// Particles live in world space (they stay where they were emitted) or local space (they move with
/// the emitter). Randomness comes from a seedable source, so tests can count particles exactly.
/// </summary>
public class ParticleEmitter : Component
{
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    /// <summary>
    /// The most particles alive at once. Set before the emitter wakes, it sizes the buffer there and then (while
    /// the scene is built), so an emitter first shown in play makes nothing on that frame.
    /// </summary>
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            if (!_awake) _particles = new Particle[Math.Max(1, value)];
        }
    }
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public Vector2 lifetime = new(1f, 1f);
    public Vector2 speed = new(1f, 2f);
    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float angle = 90f;
    public float spread = 30f;
    /// <summary>Emission area: a random point within this radius (world units).</summary>
    public float shapeRadius;
    public Vector2 gravity = Vector2.Zero;
    public float drag;
    public Vector2 startSize = new(0.2f, 0.2f);
    public Vector2 angularSpeed = Vector2.Zero;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool fadeOut = true;
    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float endSizeFactor = 1f;
    public bool worldSpace = true;
    public bool unscaledTime;
    /// <summary>A sprite content path drawn for each particle (null: a soft dot).</summary>
    public string? spritePath;
    public int sortingOrder;

    private int _maxParticles = DefaultMax;
    private const int DefaultMax = 200;
    private Particle[] _particles = new Particle[DefaultMax];
    private bool _awake;
    private int _count;
    private float _time, _emitDebt;
    private int _nextBurst;
    private Random _random = new();

    public bool isPlaying { get; private set; }
    public int particleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void SetSeed(int seed) => _random = new Random(seed);

    protected internal override void Awake()
    {
        _awake = true;
        Array.Clear(_particles);
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_particles.Length < maxParticles) Array.Resize(ref _particles, maxParticles);
        isPlaying = true;
        _time = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && _count < _particles.Length; i++) _particles[_count++] = Spawn();
    }

    protected internal override void Update() => Simulate(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the emitter by a given time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (isPlaying)
        {
            _time += dt;
            var sorted = bursts;
            while (_nextBurst < sorted.Count && sorted[_nextBurst].Time <= _time)
                Emit(sorted[_nextBurst++].Count);
            _emitDebt += rateOverTime * dt;
            int whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
            if (_time >= duration - 1e-5f)
            {
                if (looping) { _time -= duration; _nextBurst = 0; }
                else isPlaying = false;
            }
        }
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            if (drag > 0) p.Velocity *= MathF.Max(0, 1 - drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private Particle Spawn()
    {
        float a = (angle + Range(-spread, spread)) * MathF.PI / 180f;
        float s = Range(speed.X, speed.Y);
        var offset = Vector2.Zero;
        if (shapeRadius > 0)
        {
            float r = shapeRadius * MathF.Sqrt((float)_random.NextDouble());
            float th = (float)(_random.NextDouble() * Math.PI * 2);
            offset = new Vector2(r * MathF.Cos(th), r * MathF.Sin(th));
        }
        var origin = worldSpace ? new Vector2(transform.position.X, transform.position.Y) : Vector2.Zero;
        return new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
            Lifetime = Math.Max(0.01f, Range(lifetime.X, lifetime.Y)),
            StartSize = Range(startSize.X, startSize.Y),
            StartColor = startColor,
            AngularVelocity = Range(angularSpeed.X, angularSpeed.Y),
        };
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    /// <summary>Colour of a particle now: start to end colour over life, fading out at the end if asked.</summary>
    public Color ColorOf(in Particle p)
    {
        float u = p.Progress;
        var c = Color.Lerp(p.StartColor, endColor, u);
        if (fadeOut) c *= 1 - u;
        return c;
    }

    public float SizeOf(in Particle p) => p.StartSize * MathHelper.Lerp(1, endSizeFactor, p.Progress);

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        worldSpace ? new Vector3(p.Position, transform.position.Z) : transform.TransformPoint(new Vector3(p.Position, 0));
}
