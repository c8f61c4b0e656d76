namespace CakeGame;

/// <summary>
/// A cake piece that swings between the two edges: each physics step it covers a share of the way
/// left (fast at first, slow near the edge) and turns once it is close. It is a kinematic body moved
/// through the solver, so a piece that slides into the chicken pushes it as a contact. Landed on, it
/// stops and rests.
/// </summary>
public sealed class PieceCake_Jump : Component
{
    /// <summary>How close to its target a piece turns back.</summary>
    public const float TurnDistance = 0.5f;
    public const float EffectHideSeconds = 1f;

    public SkeletonAnimation? anim;
    public string animMove = "move", animStopMove = "stop", animIdle = "idle";
    public float speed = 0.1f;
    public Vector3 posTarget;
    public bool move;
    public bool stop;
    public float minX, maxX;
    public GameObject? effect;
    /// <summary>The drawing, mirrored when the piece turns (the body itself is never mirrored).</summary>
    public Transform? look;

    public BoxCollider2D? box { get; private set; }
    private Rigidbody2D? _rb;
    private bool _hooked;
    private Action _hideEffect = null!;   // made with the piece: its landing makes nothing
    private Action<string> _onComplete = null!;   // and its first animation neither

    protected override void Awake()
    {
        box = GetComponent<BoxCollider2D>();
        _rb = GetComponent<Rigidbody2D>();
        _hideEffect = HideEffect;
        _onComplete = OnComplete;
    }

    /// <summary>The piece's width in the world, whatever its scale.</summary>
    public float worldWidth => box is null ? 0f : box.size.X * MathF.Abs(transform.lossyScale.X);
    /// <summary>The height of its box in the world: the next piece stands on it.</summary>
    public float worldHeight => box is null ? 0f : box.size.Y * MathF.Abs(transform.lossyScale.Y);
    /// <summary>The middle of its box on the x axis.</summary>
    public float centreX => transform.position.X + (box is null ? 0f : box.offset.X * transform.lossyScale.X);
    /// <summary>The top of its box in the world.</summary>
    public float topY => transform.position.Y + (box is null ? 0f : (box.offset.Y + box.size.Y / 2f) * MathF.Abs(transform.lossyScale.Y));

    public void StartMove()
    {
        move = true;
        Play(animMove, true);
        var p = transform.position;
        posTarget = new Vector3(p.X < 0 ? maxX : minX, p.Y, p.Z);
        if (effect) effect!.SetActive(true);
        FaceTarget();
    }

    protected override void FixedUpdate()
    {
        if (!move) return;
        var p = transform.position;
        float step = Time.fixedDeltaTime * speed;
        var next = new Vector2(p.X + (posTarget.X - p.X) * step, p.Y);
        if (_rb is not null) _rb.MovePosition(next);
        else transform.position = new Vector3(next.X, p.Y, p.Z);
        if (MathF.Abs(next.X - posTarget.X) < TurnDistance)
        {
            posTarget.X = -posTarget.X;
            if (look is not null) { var s = look.localScale; s.X = -s.X; look.localScale = s; }
        }
    }

    // The drawing's whoosh trails behind: the look faces the way the piece goes.
    private void FaceTarget()
    {
        if (look is null) return;
        var s = look.localScale;
        float want = posTarget.X >= transform.position.X ? 1f : -1f;
        if (MathF.Sign(s.X) != want) { s.X = -s.X; look.localScale = s; }
    }

    /// <summary>Landed on: it stops, squashes and rests; its trail goes a second later.</summary>
    public void OnContactChicken()
    {
        move = false;
        stop = true;
        anim?.AnimationState?.ClearTracks();
        Play(animStopMove, false);
        Invoke(_hideEffect, EffectHideSeconds);
    }

    /// <summary>Stopped where it is without a landing (the chicken comes back onto it).</summary>
    public void Halt()
    {
        move = false;
        speed = 0f;
        Play(animIdle, true);
        HideEffect();
    }

    private void HideEffect()
    {
        if (effect) effect!.SetActive(false);
    }

    private void OnComplete(string animationName)
    {
        if (animationName == animStopMove && stop) Play(animIdle, true);
    }

    private void Play(string name, bool loop)
    {
        var s = anim?.AnimationState;
        if (s is null || s.Data.FindAnimation(name) is null) return;
        if (!_hooked) { s.Completed += _onComplete; _hooked = true; }
        s.Play(0, name, loop);
    }
}
