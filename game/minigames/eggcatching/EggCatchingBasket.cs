namespace CakeGame;

/// <summary>
/// The basket: a kinematic body whose box takes presses, steered by the tilt along a low arch (highest
/// in the middle) or dragged; it grows and shrinks with a bang and hosts the catching trigger.
/// </summary>
public sealed class EggCatchingBasket : Component
{
    public BoxCollider2D? coll;
    public Transform? wallLeft, wallRight;
    public float speedMove = 1f;
    public float maxY = 0.6f;
    public float yBegin;
    public SkeletonAnimation? effectBang;
    public string animEffectBang = "animation";
    public SkeletonAnimation? anim;
    public static readonly Vector3 BangPlace = new(0.68f, -1.07f, 0f);
    public const float TiltShare = 0.2f, ScaleSeconds = 0.5f;

    private bool _bangListening;

    protected override void Start()
    {
        yBegin = transform.position.Y - 2f;
        coll ??= GetComponent<BoxCollider2D>();
        // Presses must reach the trigger box: the game keeps the global switch on and never flips it.
        if (!Physics2D.queriesHitTriggers) Debug.LogWarning("EggCatching: trigger queries are off; presses on the basket's catch box are missed");
    }

    /// <summary>Half the width of the tilt path: the distance from the middle to either wall.</summary>
    public float HalfPath => wallLeft is not null && wallRight is not null ? MathF.Abs(wallRight.position.X - wallLeft.position.X) / 2f : 1f;

    /// <summary>The height of the tilt path at <paramref name="x"/>: the top of the arch in the middle.</summary>
    public float PathY(float x)
    {
        float h = Math.Max(HalfPath, 1e-4f);
        return yBegin + maxY - maxY * Math.Min(1f, MathF.Abs(x) / h);
    }

    /// <summary>One frame of tilt <paramref name="a"/> (the device's x acceleration).</summary>
    public void Tilt(float a, float dt)
    {
        if (wallLeft is null || wallRight is null) return;
        var p = transform.position;
        if (!((p.X >= wallLeft.position.X && a < 0f) || (p.X < wallRight.position.X && a > 0f))) return;
        // A fifth of a step of a x speedMove each frame at 60 a second: a speed, so the same at any rate.
        float x = p.X + TiltShare * a * speedMove * dt;
        float y = p.Y + (PathY(x) - p.Y) * FrameLerp.Factor(TiltShare, dt);
        transform.position = new Vector3(x, y, 0f);
    }

    /// <summary>Half the collider's width in the world, whatever the basket's scale.</summary>
    public float HalfWidth => coll ? coll!.bounds.size.X / 2f : 0f;

    /// <summary>Moves the basket to <paramref name="x"/>, its collider kept inside the screen's sides.</summary>
    public void DragTo(float x, float screenRight)
    {
        float w = HalfWidth;
        float lo = w - screenRight, hi = screenRight - w;
        x = lo > hi ? 0f : Math.Clamp(x, lo, hi);
        var p = transform.position;
        transform.position = new Vector3(x, p.Y, 0f);
    }

    public void ChangeScale(Vector3 v)
    {
        if (v.X != 1f && v.X != transform.localScale.X && effectBang)
        {
            var bang = effectBang!.transform;
            bang.SetParent(null, true);
            effectBang.gameObject.SetActive(true);
            if (effectBang.AnimationState is { } state)
            {
                // The bang wakes hidden: its state exists from the first show.
                if (!_bangListening) { _bangListening = true; state.Completed += OnBangComplete; }
                state.Play(0, animEffectBang, false);
            }
        }
        transform.DOKill();
        transform.DOScale(v, ScaleSeconds).SetEase(Ease.OutBounce).Forget();
    }

    private void OnBangComplete(string animationName)
    {
        if (animationName != animEffectBang || !effectBang) return;
        effectBang!.transform.SetParent(transform, false);
        effectBang.transform.localPosition = BangPlace;
        effectBang.gameObject.SetActive(false);
    }
}
