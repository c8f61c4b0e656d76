namespace CakeGame;

/// <summary>
/// A thrown egg: its kind rolled from the chances in force, one push at the throw, a spin in every
/// physics step, the magnet's pull on its velocity, and its end out of sight (a good egg below the
/// view costs a heart; one escaping by the top or sides goes without cost).
/// </summary>
public sealed class EggCatchingEgg : Component
{
    public const string Tag = "Egg";
    /// <summary>Eggs sit on the layer presses skip (a press on an egg over the basket still takes the basket)
    /// and, while the game runs, pass through each other rather than knock each other off course.</summary>
    public const int Layer = 2;
    public static readonly float[] SpeedMultiples = { 1f, 1f, 1.35f, 1.75f };

    public int index;
    public TypeEgg typeEgg;
    public Sprite?[] sp = new Sprite?[4];
    public float speedMultiple = 1f;
    public float speed;
    public Vector2 force;
    public float torque;
    public float smoothTime = 0.2f;
    public Vector2 velocity;
    /// <summary>The hen that laid it: it passes through her.</summary>
    public EggCatchingChicken? layer;
    public bool isGone { get; private set; }
    /// <summary>Laid by the game: kept for the next lay when done.</summary>
    internal bool spare;

    private Rigidbody2D? _rb;
    private SpriteRenderer? _sr;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, HashSet<int>> s_missing = new();

    public Rigidbody2D? body => _rb ??= GetComponent<Rigidbody2D>();
    public bool isGood => typeEgg != TypeEgg.EggRotten;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody2D>();
        _sr = GetComponent<SpriteRenderer>();
    }

    /// <summary>Rolls the kind from <paramref name="chances"/> (percent of rotten, normal, gold, diamond).</summary>
    public static TypeEgg KindFor(int roll, IReadOnlyList<int> chances)
    {
        int sum = 0;
        for (int i = 0; i < 3 && i < chances.Count; i++)
        {
            sum += chances[i];
            if (roll < sum) return (TypeEgg)i;
        }
        return TypeEgg.EggDiamond;
    }

    public void Init(Random random, IReadOnlyList<int> chances)
    {
        typeEgg = KindFor(random.Next(100), chances);
        index = (int)typeEgg;
        speedMultiple = SpeedMultiples[index];
        _sr ??= GetComponent<SpriteRenderer>();
        if (_sr is null) return;
        var sprite = index < sp.Length ? sp[index] : null;
        if (sprite is null)
        {
            // Told once per kind; the plain egg stands in.
            var told = s_missing.GetValue(GameRuntime.Current, static _ => new HashSet<int>());
            if (told.Add(index)) Debug.LogWarning($"EggCatching: no sprite for {typeEgg}; a plain egg stands in");
            sprite = sp.Length > 1 ? sp[1] : null;
        }
        if (sprite is not null) _sr.sprite = sprite;
        _sr.color = new Color(255, 255, 255, 0);
        _sr.DOColor(Color.White, 0.5f).Forget();
    }

    public void RandomTorque(Random random)
    {
        torque = 0.2f + (float)random.NextDouble() * 0.15f;
        if (random.Next(2) == 0) torque = -torque;
    }

    /// <summary>The throw: one push in Force mode.</summary>
    public void Force() => body?.AddForce(force * speed * speedMultiple, ForceMode2D.Force);

    protected override void FixedUpdate()
    {
        if (isGone || body is not { } rb) return;
        rb.AddTorque(torque);
        var game = EggCatchingGameManager.instance;
        if (game is null || !game.magneticBasket || !isGood || !game.basket) return;
        var target = game.basket!.transform.position;
        var p = rb.position;
        if (p.Y < target.Y) return;
        // The pull steers the velocity; the solver moves the body.
        float dt = Time.fixedDeltaTime;
        var next = FrameLerp.SmoothDamp(p, new Vector2(target.X, target.Y), ref velocity, smoothTime, dt);
        rb.velocity = (next - p) / dt;
    }

    protected override void Update()
    {
        if (isGone) return;
        var cam = Camera.main;
        if (!cam) return;
        var p = transform.position;
        float halfH = cam!.orthographicSize, halfW = halfH * cam.aspect;
        var c = cam.transform.position;
        const float Margin = 1f;
        if (p.Y < c.Y - halfH - Margin) Leave(true);
        else if (p.Y > c.Y + halfH + 8f || MathF.Abs(p.X - c.X) > halfW + 3f) Leave(false);
    }

    private void Leave(bool below)
    {
        isGone = true;
        if (below && isGood) EggCatchingGameManager.instance?.MissEgg(this);
        Done();
    }

    /// <summary>Caught: gone at once, so a second touch of the trigger counts nothing.</summary>
    public void Caught()
    {
        isGone = true;
        Done();
    }

    private void Done()
    {
        if (EggCatchingGameManager.instance is { } game) game.Keep(this);
        else Destroy(gameObject);
    }

    /// <summary>Out of play, waiting to be laid again: its fade stops and it counts as gone.</summary>
    internal void Retire()
    {
        isGone = true;
        if (_sr is not null) DOTween.Kill(_sr);
    }

    /// <summary>Laid again: as a new egg from the template, before its kind is rolled.</summary>
    internal void Reuse()
    {
        isGone = false;
        layer = null;
        velocity = Vector2.Zero;
        force = Vector2.Zero;
        torque = 0f;
        speed = 0f;
        // A body switched off keeps its motion for when it comes back; a new egg has none.
        if (body is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
        }
    }
}
