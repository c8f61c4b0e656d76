namespace CakeGame;

/// <summary>
/// A thrown item of Cut Cake. It flies its arc in physics steps (a dynamic body without gravity whose
/// velocity the arc sets), can be cut only while it flies, and once cut splits into two halves that fly
/// apart and fade (a gas canister flashes, then ends in one of two puffs of smoke). An item that leaves
/// the view without meeting the bottom wall is put away, so no ant waits for it for ever. An item made by
/// the game goes back to the game's pool when put away and comes out of it as the template made it.
/// </summary>
public sealed class ItemThrow_CutCake : Component
{
    public Transform? targetPos;
    public float angle = 45f;
    public float gravity = 9.81f;
    public float throwAngle;
    public float velocity;
    public TypeThrowItem typeThrowItem;
    public int score = 10;
    public int heart;
    public bool isBonusItem;
    public float flyTime;
    public bool isMove;
    public float veloX, veloY, g;
    public float speed = 1.5f;
    /// <summary>The whole item and its two halves.</summary>
    public SpriteRenderer? whole, halfLeft, halfRight;
    /// <summary>Gas only: its flash and its two smoke endings.</summary>
    public SpriteRenderer? flash, smokeA, smokeB;
    public Rigidbody2D? rb;

    public const string Tag = "ItemThrow";
    public const float CutSeconds = 0.6f, BonusLife = 1f;
    /// <summary>Beyond these the item has left the view.</summary>
    public static float LeftX = -13f, RightX = 13f, BottomY = -8f;

    public bool isCut { get; private set; }
    public bool isHeld { get; private set; }
    /// <summary>The pool it goes back to when put away; null: it is destroyed instead.</summary>
    public CutCakeManager? pool;
    /// <summary>The template it was made from, its place in the pool.</summary>
    public string? poolPath;
    private System.Random _random = System.Random.Shared;
    private double _putAwayAt = double.PositiveInfinity;

    // The template's own state, put back on reuse: the root's scale, each part's place, look and switch.
    private Vector3 _scale;
    private SpriteRenderer?[] _parts = Array.Empty<SpriteRenderer?>();
    private (Vector3 position, Quaternion rotation, Vector3 scale, Color color, bool enabled)[] _partStates = Array.Empty<(Vector3, Quaternion, Vector3, Color, bool)>();
    private float _gravityScale;

    protected override void Awake()
    {
        gameObject.tag = Tag;
        rb ??= GetComponent<Rigidbody2D>();
        _scale = transform.localScale;
        // Made with the item (pooled items are made with the scene), not on its first cut.
        _smokeOutA = SmokeOutA;
        _smokeOutB = SmokeOutB;
        _gravityScale = rb ? rb!.gravityScale : 0f;
        _parts = new[] { whole, halfLeft, halfRight, flash, smokeA, smokeB };
        _partStates = new (Vector3, Quaternion, Vector3, Color, bool)[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } sr) _partStates[i] = (sr.transform.localPosition, sr.transform.localRotation, sr.transform.localScale, sr.color, sr.enabled);
    }

    /// <summary>Back to the template's state, as a new item: nothing tweens, nothing is cut, held or flying.</summary>
    public void ResetForReuse()
    {
        DOTween.Kill(transform);
        transform.SetParent(null, false);
        transform.localRotation = Quaternion.Identity;
        transform.localScale = _scale;
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] is not { } sr) continue;
            DOTween.Kill(sr);
            DOTween.Kill(sr.transform);
            var (position, rotation, scale, color, enabled) = _partStates[i];
            sr.transform.localPosition = position;
            sr.transform.localRotation = rotation;
            sr.transform.localScale = scale;
            sr.color = color;
            sr.enabled = enabled;
        }
        if (rb) { rb!.velocity = Vector2.Zero; rb.angularVelocity = 0f; rb.gravityScale = _gravityScale; rb.simulated = true; }
        if (GetComponent<Collider2D>() is { } c) c.enabled = true;
        targetPos = null;
        angle = 45f;
        throwAngle = flyTime = velocity = veloX = veloY = g = 0f;
        isMove = isBonusItem = isCut = isHeld = false;
        score = 10;
        heart = 0;
        _putAwayAt = double.PositiveInfinity;
    }

    /// <summary>Ends the item now: back to its pool, or destroyed when it has none.</summary>
    public void PutAway()
    {
        _putAwayAt = double.PositiveInfinity;
        if (pool) pool!.PutBack(this);
        else Destroy(gameObject);
    }

    /// <summary>Ends the item after <paramref name="seconds"/> of game time; the earliest of several asks wins.</summary>
    public void PutAway(float seconds)
    {
        if (!pool) { Destroy(gameObject, seconds); return; }
        _putAwayAt = Math.Min(_putAwayAt, Time.timeAsDouble + seconds);
    }

    protected override void Update()
    {
        if (Time.timeAsDouble + 1e-9 >= _putAwayAt) PutAway();
    }

    public void UseRandom(System.Random random) => _random = random;

    /// <summary>Flies to <see cref="targetPos"/> at <paramref name="a"/> degrees (raised when it cannot reach it).</summary>
    public void StartThrow(float a)
    {
        angle = a;
        throwAngle = a;
        isHeld = false;
        var s = transform.position;
        var p = targetPos is not null ? targetPos.position : s + new Vector3(5, 0, 0);
        var (v, t, used, raised) = CutCakeRules.Launch(new Vector2(s.X, s.Y), new Vector2(p.X, p.Y), a, gravity);
        if (raised) Debug.LogDetail($"Throw of {name} at {a:0.#} degrees cannot reach ({p.X:0.##}, {p.Y:0.##}): raised to {used:0.#}");
        throwAngle = used;
        flyTime = t;
        velocity = v.Length();
        SetThrowVector(v, new Vector2(s.X, s.Y));
    }

    public void SetThrowVector(Vector2 v, Vector2 start)
    {
        transform.SetParent(null, true);
        transform.position = new Vector3(start.X, start.Y, 0);
        isMove = true;
        veloX = v.X;
        veloY = v.Y;
        g = gravity;
        if (rb)
        {
            rb!.simulated = true;
            rb.velocity = new Vector2(veloX * speed, veloY * speed);
        }
    }

    /// <summary>An ant holds it: no flight, no cut, no physics.</summary>
    public void Hold(Transform hand)
    {
        isMove = false;
        isHeld = true;
        if (rb) { rb!.velocity = Vector2.Zero; rb.simulated = false; }
        transform.SetParent(hand, false);
        transform.localPosition = new Vector3(0, 0, -2);
        transform.localRotation = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        var p = transform.position;
        if (p.X < LeftX || p.X > RightX || p.Y < BottomY) { PutAway(); return; }
        if (!isMove || isBonusItem) return;
        float dt = Time.fixedDeltaTime;
        veloY -= g * dt * speed;
        if (rb) rb!.velocity = new Vector2(veloX * speed, veloY * speed);
        transform.Rotate(new Vector3(0, 0, 90f * dt * speed));
    }

    /// <summary>The blade cut it: once, and only in flight.</summary>
    public bool Cutting()
    {
        if (!isMove || isCut) return false;
        isCut = true;
        isMove = false;
        this.PostEvent(EventID.OnCuttingItem, gameObject);
        transform.rotation = Quaternion.Identity;
        if (rb && !isBonusItem) { rb!.velocity = Vector2.Zero; rb.simulated = false; }
        if (GetComponent<Collider2D>() is { } c) c.enabled = false;
        if (typeThrowItem == TypeThrowItem.Gas) Explode(); else Split();
        if (isBonusItem) PutAway(BonusLife);
        PlaySoundCutting();
        return true;
    }

    private void Split()
    {
        if (whole) whole!.enabled = false;
        SplitHalf(halfLeft, -1f);
        SplitHalf(halfRight, 1f);
        PutAway(CutSeconds + 0.05f);
    }

    private static void SplitHalf(SpriteRenderer? half, float dir)
    {
        if (!half) return;
        half!.enabled = true;
        var t = half.transform;
        t.DOLocalMove(t.localPosition + new Vector3(0.7f * dir, -0.4f, 0), CutSeconds).SetEase(Ease.OutSine).Forget();
        t.DOLocalRotate(new Vector3(0, 0, -40f * dir), CutSeconds).Forget();
        half.DOFade(0f, CutSeconds).SetEase(Ease.InSine).Forget();
    }

    // The puffs' fade out, made once per item (items are reused from the pool).
    private Action? _smokeOutA, _smokeOutB;
    private void SmokeOutA() => smokeA!.DOFade(0f, 0.6f).Forget();
    private void SmokeOutB() => smokeB!.DOFade(0f, 0.6f).Forget();

    // The flash, then one of the two puffs.
    private void Explode()
    {
        if (flash)
        {
            flash!.enabled = true;
            flash.transform.localScale = Vector3.One * 0.4f;
            flash.transform.DOScale(1.4f, 0.3f).SetEase(Ease.OutBack).Forget();
            flash.DOFade(0f, 0.3f).SetDelay(0.2f).Forget();
        }
        if (whole) whole!.DOFade(0f, 0.25f).Forget();
        var smoke = _random.Next(2) == 0 ? smokeA : smokeB;
        float rise = smoke == smokeA ? 1.2f : 0.3f, grow = smoke == smokeA ? 1.3f : 2f;
        if (smoke)
        {
            var t = smoke!.transform;
            smoke.enabled = true;
            smoke.color = new Color(1f, 1f, 1f, 0f);
            var fadeOut = smoke == smokeA ? (_smokeOutA ??= SmokeOutA) : (_smokeOutB ??= SmokeOutB);
            smoke.DOFade(0.9f, 0.2f).SetDelay(0.3f).OnComplete(fadeOut).Forget();
            t.DOLocalMoveY(t.localPosition.Y + rise, 1.1f).SetDelay(0.3f).Forget();
            t.DOScale(grow, 1.1f).SetDelay(0.3f).Forget();
        }
        PutAway(1.45f);
    }

    public void PlaySoundCutting()
    {
        var sm = ManagerSlots.Get<SoundManager>();
        string effect = typeThrowItem is TypeThrowItem.Knife or TypeThrowItem.Gas ? CutCakeScene.EffectKnifeGasPath : CutCakeScene.EffectCutPath;
        if (sm is not null)
        {
            switch (typeThrowItem)
            {
                case TypeThrowItem.Cake: if (sm.cutCakes.Length > 0) sm.PlayAudioClip(sm.cutCakes[_random.Next(sm.cutCakes.Length)]); break;
                case TypeThrowItem.Knife: sm.PlayAudioClip(sm.cutknife); break;
                case TypeThrowItem.GoldEgg: sm.PlayAudioClip(sm.cutPlate); break;
                case TypeThrowItem.DiamondEgg: sm.PlayAudioClip(sm.cutEggDiamond); sm.PlayAudioClip(sm.comboCutEggDiamond1); sm.PlayAudioClip(sm.comboCutEggDiamond2); break;
                case TypeThrowItem.Gas: sm.PlayAudioClip(sm.cutBoom); sm.PlayAudioClip(sm.afterCutGas); break;
            }
        }
        var at = new Vector3(transform.position.X, transform.position.Y, -1f);
        if (pool) pool!.ShowEffect(effect, at);
        else Instantiate(Prefab.At(effect)).transform.position = at;
    }
}
