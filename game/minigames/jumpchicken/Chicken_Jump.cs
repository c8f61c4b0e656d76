namespace CakeGame;

/// <summary>
/// The player: a tap jumps, a second tap in the air jumps again, and holding the first jump a moment
/// gives a short hover near its top. Landing on top of a moving piece stops it and scores; a piece that
/// meets the chicken from the side or below knocks it off, and it comes back above the stack. Faster
/// pieces pull it down harder and make it jump harder, so a jump keeps its height.
/// </summary>
public sealed class Chicken_Jump : Component, ICollisionEnter2D, ITriggerEnter2D
{
    /// <summary>The share of the piece's width from its middle beyond which a landing wobbles.</summary>
    public const float EdgeShare = 0.45f;
    /// <summary>How far below a piece's top the feet may be and still count as landing on it.</summary>
    public const float TopTolerance = 0.25f;
    public const float RespawnSeconds = 0.75f, RespawnHeight = 10f;
    public const float HoverSpeedLimit = 5f;
    public const float EffectSeconds = 2f;

    public GameManager_Jump? gameManager_Jump;
    public SkeletonAnimation? anim;
    /// <summary>The drawing: it turns and mirrors while the body stays upright.</summary>
    public Transform? look;
    public string animJump = "nhay", animIdle = "idle", animContact = "tiep_dat", animFall = "ga_nga", animOverbalance = "mat_thang_bang";
    public Prefab? effectJumpPrefab;
    public GameObject? effectJump;
    public float forceJump = 1500f;
    public float minGravity;
    public float detalGravity = 1f;
    public float gravityNow;
    public float f;
    public bool jumpAble = true;
    public bool isDie;
    public int numberTap;
    public float detaTime;
    public bool addForceAble = true;
    public float maxTimeAddForce = 0.3f;
    public float maxTimeOnTopHigh = 0.9f;

    private Rigidbody2D? _rb;
    private bool _started, _hooked;
    // A press that began on the HUD is the HUD's to the end: it never holds a hover either.
    private bool _pressOnUi;
    private Action? _hideEffectJump, _resetChicken;   // made once (at the latest when first used): jumps and lives come again and again

    public Rigidbody2D body => _rb ??= GetComponent<Rigidbody2D>()!;
    public Random random => gameManager_Jump?.random ?? Random.Shared;

    protected override void Start() => Begin();

    /// <summary>Reads the body's starting gravity (idempotent: the game may ask before the chicken is first shown).</summary>
    public void Begin()
    {
        if (_started) return;
        _started = true;
        _hideEffectJump = HideEffectJump;
        _resetChicken = ResetChicken;
        minGravity = gravityNow = body.gravityScale;
        detalGravity = minGravity == 0f ? 1f : body.gravityScale / minGravity;
        if (!effectJump && effectJumpPrefab is not null && Prefab.Exists(effectJumpPrefab.Path))
        {
            effectJump = Instantiate(effectJumpPrefab, new Vector3(10000, 10000, 10000), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -11f * MathF.PI / 180f));
            effectJump.transform.localScale = Vector3.One;
            effectJump.SetActive(false);
        }
        Play(animIdle, true);
    }

    // ------------------------------------------------------------------ input
    protected override void Update() => CheckTouch();

    private void CheckTouch()
    {
        var gm = Gamemanager.instance;
        if (gm is null || gm.stateGame != StateGame.Playing || numberTap > 2 || isDie) return;
        if (gameManager_Jump is { isEnded: true }) return;
        if (Input.touchCount != 1) return;
        var t = Input.GetTouch(0);
        switch (t.phase)
        {
            case TouchPhase.Began:
                _pressOnUi = !WorldPress.WorldPressedThisFrame();
                if (_pressOnUi) return;
                detaTime = 0f;
                addForceAble = true;
                numberTap += 1;
                Jump();
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pressOnUi) return;
                detaTime += Time.deltaTime;
                if (detaTime > maxTimeAddForce && detaTime < maxTimeOnTopHigh && numberTap <= 1 && !isDie && addForceAble) AddHoldTouch();
                else if (detaTime > maxTimeOnTopHigh) DisableOnTopHigh();
                break;
            default:
                if (!_pressOnUi) DisableOnTopHigh();
                _pressOnUi = false;
                break;
        }
    }

    // ------------------------------------------------------------------ jumping
    public void Jump()
    {
        if (numberTap > 2) return;
        Begin();
        f = MathF.Max(PieceSpeedFactor(), 1f);
        body.gravityScale = f * gravityNow;
        body.velocity = Vector2.Zero;
        if (!jumpAble || isDie) return;
        // A force for one step: the velocity changes by force x step / mass, once.
        body.AddForce(new Vector2(0f, forceJump * 0.9f * detalGravity * f), ForceMode2D.Force);
        var sm = ManagerSlots.Get<SoundManager>();
        Debug.LogDetail(numberTap == 2 ? "JumpChicken: second jump" : "JumpChicken: jump");
        if (numberTap == 2)
        {
            jumpAble = false;
            AddEffectJump();
            if (anim) anim!.timeScale = 2f;
            sm?.PlayAudioClip(sm.chickenJumpCombo);
        }
        else sm?.PlayRandom(sm.chickenJumpClips);
        if (random.Next(2) == 0) Mirror();
        Play(animJump, false);
    }

    private float PieceSpeedFactor()
    {
        var g = gameManager_Jump;
        if (g is null || g.speedPieceCakeMin <= 0f || g.lastPiece is not { } p) return 1f;
        return p.speed / g.speedPieceCakeMin;
    }

    private void Mirror()
    {
        if (look is null) return;
        var s = look.localScale;
        s.X = -s.X;
        look.localScale = s;
    }

    private void Face(float sign)
    {
        if (look is null) return;
        var s = look.localScale;
        s.X = MathF.Abs(s.X) * sign;
        look.localScale = s;
    }

    /// <summary>The sparks of the second jump at the chicken, hidden again after a while.</summary>
    public void AddEffectJump()
    {
        if (!effectJump)
        {
            if (effectJumpPrefab is null || !Prefab.Exists(effectJumpPrefab.Path)) return;
            effectJump = Instantiate(effectJumpPrefab, transform.position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -11f * MathF.PI / 180f));
        }
        effectJump!.transform.position = transform.position + new Vector3(0f, 0.5f, -0.5f);
        effectJump.transform.localScale = Vector3.One;
        effectJump.SetActive(true);
        if (effectJump.GetComponent<SkeletonAnimation>()?.AnimationState is { } s) s.Play(0, "animation", false);
        CancelInvoke(_hideEffectJump ??= HideEffectJump);
        Invoke(_hideEffectJump, EffectSeconds);
    }

    private void HideEffectJump()
    {
        if (effectJump) effectJump!.SetActive(false);
    }

    /// <summary>The hover: no gravity for a moment, drifting slowly.</summary>
    public void AddHoldTouch()
    {
        addForceAble = false;
        Debug.LogDetail("JumpChicken: hover");
        body.gravityScale = 0f;
        var v = body.velocity;
        v.Y = MathF.Abs(v.Y) <= HoverSpeedLimit ? -v.Y : HoverSpeedLimit;
        body.velocity = v;
    }

    /// <summary>The hover ends (also on every release): the piece's gravity comes back.</summary>
    public void DisableOnTopHigh()
    {
        addForceAble = false;
        body.gravityScale = gravityNow;
    }

    /// <summary>The gravity for a new piece: faster pieces pull harder.</summary>
    public void SetGravity(float pieceSpeed)
    {
        Begin();
        var g = gameManager_Jump;
        float min = g is null || g.speedPieceCakeMin <= 0f ? pieceSpeed : g.speedPieceCakeMin;
        gravityNow = min <= 0f ? minGravity : pieceSpeed * minGravity / min;
        body.gravityScale = gravityNow;
    }

    // ------------------------------------------------------------------ landing and hits
    public void OnCollisionEnter2D(Collision2D c)
    {
        if (isDie) return;
        var g = gameManager_Jump;
        if (g is not null && ReferenceEquals(c.collider, g.wallBottom)) { OnDie(); return; }
        var piece = c.collider.GetComponent<PieceCake_Jump>();
        if (piece is null) return;
        jumpAble = true;
        if (IsOnTop(c, piece))
        {
            float w = piece.worldWidth, x = transform.position.X, cx = piece.centreX;
            var sm = ManagerSlots.Get<SoundManager>();
            if (x > cx + EdgeShare * w) { Face(1f); Play(animOverbalance, false); sm?.PlayAudioClip(sm.contactEdge); }
            else if (x < cx - EdgeShare * w) { Face(-1f); Play(animOverbalance, false); sm?.PlayAudioClip(sm.contactEdge); }
            else Play(animContact, false);
            if (g is not null)
            {
                if (piece.move && !piece.stop) g.ContactPieceMove(piece, transform.position);
                else if (!piece.move && !piece.stop) g.ContactPieceNotMove(piece);
            }
            if (numberTap < 2) sm?.PlayRandom(sm.chickenContactClips);
            else sm?.PlayAudioClip(sm.chickenContactCombo);
            numberTap = 0;
        }
        else OnDie();
    }

    // On top: the contact pushes the chicken up out of the piece and the feet are at its top.
    private bool IsOnTop(Collision2D c, PieceCake_Jump piece)
    {
        if (c.contactCount == 0 || c.GetContact(0).normal.Y < 0.5f) return false;
        return transform.position.Y >= piece.topY - TopTolerance;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (body.velocity.Y <= 0f) return;
        var gift = other.GetComponent<Gift_Jump>();
        if (gift is null || gift.isDie) return;
        gift.PlayChickenAttack();
        Debug.LogDetail("JumpChicken: candy taken");
        Destroy(gift.gameObject, Gift_Jump.DestroySeconds);
        gameManager_Jump?.UpdateLife(1);
    }

    /// <summary>Knocked off: away from the newest piece and up; a heart goes, and with hearts left it comes back.</summary>
    public void OnDie()
    {
        if (isDie) return;
        this.PostEvent(EventID.OnDieChickenJump);
        var g = gameManager_Jump;
        body.velocity = Vector2.Zero;
        float dir = g?.lastPiece is { } p && p.transform.position.X < transform.position.X ? 1f : -1f;
        float bound = g?.speedPieceCake ?? 0.4f;
        body.AddForce(new Vector2(dir * 2000f * bound * detalGravity, 1000f * detalGravity), ForceMode2D.Force);
        DisableOnTopHigh();
        isDie = true;
        jumpAble = false;
        addForceAble = false;
        numberTap = 0;
        anim?.AnimationState?.ClearTracks();
        Play(animFall, false);
        Debug.LogDetail("JumpChicken: knocked off");
        if (g is not null)
        {
            g.UpdateLife(-1);
            if (g.lifes > 0 && !g.isEnded) Invoke(_resetChicken ??= ResetChicken, RespawnSeconds);
        }
        var sm = ManagerSlots.Get<SoundManager>();
        sm?.PlayRandom(sm.chickenAttackByCake);
        sm?.PlayAudioClip(sm.chickenDie);
    }

    /// <summary>Back above the newest piece, which stops in the middle for it.</summary>
    public void ResetChicken()
    {
        anim?.AnimationState?.ClearTracks();
        look?.gameObject.SetActive(false);
        var g = gameManager_Jump;
        float y = transform.position.Y;
        if (g?.lastPiece is { } p)
        {
            p.Halt();
            var pp = p.transform.position;
            p.transform.position = new Vector3(0f, pp.Y, pp.Z);
            y = pp.Y + RespawnHeight;
        }
        body.velocity = Vector2.Zero;
        transform.position = new Vector3(0f, y, transform.position.Z);
        isDie = false;
        jumpAble = false;
        numberTap = 0;
        addForceAble = false;
        look?.gameObject.SetActive(true);
        body.gravityScale = gravityNow;
        Play(animIdle, true);
    }

    // ------------------------------------------------------------------ the drawing
    private void OnComplete(string animationName)
    {
        if (animationName == animJump && anim) anim!.timeScale = 1f;
        else if ((animationName == animContact || animationName == animOverbalance) && !isDie) Play(animIdle, true);
    }

    private void Play(string name, bool loop)
    {
        var s = anim?.AnimationState;
        if (s is null || s.Data.FindAnimation(name) is null) return;
        if (!_hooked) { s.Completed += OnComplete; _hooked = true; }
        s.Play(0, name, loop);
    }
}
