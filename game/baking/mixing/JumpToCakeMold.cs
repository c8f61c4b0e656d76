namespace CakeGame;

/// <summary>
/// A blob of batter thrown from the big bowl into its mould on a ballistic arc. It is launched when
/// it first wakes and lands on its first contact with its own mould, or, should it miss, once its
/// flight time is over, so a pour always ends in the mould.
/// </summary>
public sealed class JumpToCakeMold : Component, ITriggerEnter2D, ICollisionEnter2D
{
    /// <summary>Seconds past the computed flight time before a blob that has not touched its mould lands anyway.</summary>
    public const float LandingGrace = 0.3f;

    public Transform? target;
    public float initialAngle = 60f;
    public Rigidbody2D? rigid;
    public SkeletonAnimation? anim;
    public Color color = CakeMold.BatterColor;
    public bool isContact;

    /// <summary>Launch speed and flight time of the last launch.</summary>
    public Vector2 launchVelocity;
    public float flightTime;

    /// <summary>The launch of a ballistic throw that passes through <paramref name="to"/>.</summary>
    public readonly record struct Launch(Vector2 Velocity, float FlightTime, float AngleDegrees, bool Clamped);

    /// <summary>
    /// Launch velocity from <paramref name="from"/> through <paramref name="to"/> at <paramref name="angleDegrees"/>
    /// above the horizontal, towards the target's side, under gravity <paramref name="g"/> (pointing down):
    /// v = (1 / cos θ) √(½ g d² / (d tan θ + h)) with d the horizontal distance and h the height above the
    /// target. A launch that cannot reach at that angle (d tan θ + h ≤ 0) is steepened just enough
    /// to reach, and reported as clamped.
    /// </summary>
    public static Launch ComputeLaunch(Vector2 from, Vector2 to, float angleDegrees, float g)
    {
        float dx = to.X - from.X, d = MathF.Abs(dx), h = from.Y - to.Y;
        float side = dx < 0 ? -1f : 1f;
        if (!(g > 1e-4f) || !float.IsFinite(g))
            return new Launch(to - from, 1f, 0f, true); // no gravity: a straight glide of one second
        if (d < 1e-3f)
        {
            // Straight above or below: drop, or throw up just over the target.
            float up = h > 0 ? 0f : MathF.Sqrt(2f * g * (-h + 0.5f));
            float t = (up + MathF.Sqrt(up * up + 2f * g * h)) / g;
            return new Launch(new Vector2(0, up), t, 90f, h <= 0);
        }
        float angle = float.IsFinite(angleDegrees) ? Math.Clamp(angleDegrees, -89f, 89f) : 45f;
        float theta = angle * MathF.PI / 180f;
        float den = d * MathF.Tan(theta) + h;
        bool clamped = false;
        if (!(den > 0.05f * d))
        {
            // The target is above the throw's reach: the lowest angle that clears it with a margin.
            theta = MathF.Atan((0.5f * d - h) / d);
            den = d * MathF.Tan(theta) + h;
            clamped = true;
        }
        float v = (1f / MathF.Cos(theta)) * MathF.Sqrt(0.5f * g * d * d / den);
        var vel = new Vector2(side * v * MathF.Cos(theta), v * MathF.Sin(theta));
        return new Launch(vel, d / (v * MathF.Cos(theta)), theta * 180f / MathF.PI, clamped);
    }

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color.WithAlpha(0f);
        rigid = GetComponent<Rigidbody2D>();
        if (anim is null && transform.childCount > 0) anim = transform.GetChild(0).gameObject.GetComponent<SkeletonAnimation>();
        if (target is null)
        {
            Debug.LogError($"Batter '{name}' has no mould to jump into");
            return;
        }
        float g = Physics2D.gravity.Length() * (rigid?.gravityScale ?? 1f);
        var from = new Vector2(transform.position.X, transform.position.Y);
        var to = new Vector2(target.position.X, target.position.Y);
        var launch = ComputeLaunch(from, to, initialAngle, g);
        if (launch.Clamped)
            Debug.LogWarning($"Batter '{name}' cannot reach its mould at {initialAngle}°; thrown at {launch.AngleDegrees:0.#}° instead");
        launchVelocity = launch.Velocity;
        flightTime = launch.FlightTime;
        if (rigid is not null) rigid.velocity = launch.Velocity;
        transform.DOScale(new Vector3(1.2f, 0.7f, 1f), 0.5f).SetEase(Ease.InBack).Forget();
        color = CakeMold.BatterColor;
        SetColor();
        Invoke(LandIfStillFlying, flightTime + LandingGrace);
    }

    /// <summary>Tints the blob's skeleton in batter colour.</summary>
    public void SetColor()
    {
        if (anim?.skeleton is not { } sk) return;
        foreach (var slot in sk.Slots) slot.Tint = new Color(color.R, color.G, color.B, slot.Tint.A);
    }

    public void OnTriggerEnter2D(Collider2D other) => Touched(other.gameObject);
    public void OnCollisionEnter2D(Collision2D collision) => Touched(collision.gameObject);

    private void Touched(GameObject other)
    {
        // Only its own mould catches the blob: another mould on the way is flown past.
        if (target is null || !other.transform.IsChildOf(target) && !target.IsChildOf(other.transform)) return;
        Land(target.gameObject);
    }

    private void LandIfStillFlying()
    {
        if (isContact || target is null) return;
        Debug.LogWarning($"Batter '{name}' did not touch its mould in time; it lands there now");
        transform.position = new Vector3(target.position.X, target.position.Y, transform.position.Z);
        Land(target.gameObject);
    }

    private void Land(GameObject mould)
    {
        if (isContact) return;
        isContact = true;
        CancelInvoke(LandIfStillFlying);
        if (rigid is not null && rigid) rigid.velocity = Vector2.Zero;
        transform.SetParent(mould.transform, true);
        if (rigid is not null && rigid) Destroy(rigid);
        mould.GetComponent<CakeMold>()?.ShowAnimPushIntoCaleMold();
        if (GetComponent<SpriteRenderer>() is { } sr) sr.color = new Color(color.R, color.G, color.B, sr.color.A);
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        FindObjectOfType<TutorialMixBaking>()?.HideHandBigBowl();
        gameObject.SetActive(false);
    }
}
