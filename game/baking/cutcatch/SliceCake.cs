namespace CakeGame;

/// <summary>
/// One slice of a floor: its look by bake result, the reveal of its cut line when the blade cuts it, the cut
/// score it earns when dropped into the catch, the catch rules of its contacts, the throw out of the basket
/// and its joining of the plate at the hand-over.
/// </summary>
public sealed class SliceCake : Component, ICollisionEnter2D, ITriggerEnter2D
{
    public TypeSlice typeSlice;
    public GameObject[] bandages = Array.Empty<GameObject>();
    public GameObject? scorchNormal, scorchHigh;
    public GameObject? maskSlice;
    public GameObject? maskSlice2;
    public GameObject? cream;
    public CakeFloor? cakeFloor;
    public GameObject? checkSliceLeft, checkSliceRight;
    public bool isSlice;
    public bool isFall;
    public Transform? startPos, targetPos;
    public float angle = 45f;
    public float gravity = 9.81f;
    public float throwAngle;
    public float velocity;
    public CutAndCatchCakeManager? cutAndCatchCakeManager;
    public Vector3 scaleBegin = Vector3.One;
    public bool isMissCatch;
    public bool isCatchSuccess;
    public int isUI;
    public int indexBandage;
    public int indexInSlicesCakeFloor;
    public SkeletonAnimation? effectLeft, effectRight;
    public Vector2 direction;
    public float speedDown = 0.51f;
    public float gravityDown = 0.5f;
    public bool isPlayEffect;
    public float flyTime;
    public bool isMove;
    public float veloX, veloY, g;

    /// <summary>The slice's own picture (tinted when badly scorched).</summary>
    public SpriteRenderer? image;

    private Action<object?>? _onHandOver;
    private bool _slashDone;

    public const string NameBottomBaket = "bottomBaket", NameLeftBaket = "leftbaket", NameRightBaket = "rightbaket", NameBottomGround = "bottomGround";

    private static Random Rng => CutAndCatchCakeManager.instance?.random ?? Random.Shared;

    protected override void Start()
    {
        if (isUI == 0)
        {
            cutAndCatchCakeManager = FindObjectOfType<CutAndCatchCakeManager>();
            Invoke(GetScaleBegin, 1f);
            cakeFloor = transform.parent?.gameObject.GetComponent<CakeFloor>();
            ApplyLook(BakingManagers.Manager?.cake?.stateAfterGrill ?? StateAfterGrill.Ripe);
            foreach (var b in bandages) if (b) b.SetActive(false);
            _onHandOver = _ => OnFinishMoveSliceCakeToPlate();
            this.RegisterListener(EventID.OnFinishMoveSliceCakeToPlate, _onHandOver);
        }
        var floor = transform.parent?.gameObject.GetComponent<CakeFloor>();
        if (floor is not null)
        {
            var c = floor.center.Alive() ? floor.center!.position : floor.transform.position;
            var d = new Vector2(transform.position.X - c.X, transform.position.Y - c.Y);
            // A slice right on the centre has no way out; it goes straight up.
            direction = d.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(d);
        }
    }

    protected override void OnDestroy()
    {
        if (_onHandOver is not null) this.RemoveListener(EventID.OnFinishMoveSliceCakeToPlate, _onHandOver);
    }

    private void GetScaleBegin()
    {
        var type = BakingManagers.Manager?.cake?.typeCake;
        var grand = transform.parent?.parent;
        scaleBegin = type == TypeCake.CakeRotund && grand is not null ? grand.lossyScale : transform.lossyScale;
    }

    /// <summary>Shows the overlays (and the tint) of a bake result.</summary>
    public void ApplyLook(StateAfterGrill result)
    {
        scorchNormal?.SetActive(result == StateAfterGrill.ScorchNormal);
        scorchHigh?.SetActive(result == StateAfterGrill.ScorchedHigh);
        if (result == StateAfterGrill.ScorchedHigh && image && cakeFloor) image!.color = cakeFloor!.colorScorch;
    }

    // ---------------------------------------------------------------- the cut
    /// <summary>Cuts this slice: reveals its cut line and lets it go from its floor.</summary>
    public void Cutting(GameObject? checkObj)
    {
        if (isSlice) return;
        isSlice = true;
        if (BakingManagers.Manager?.cake is { } cake) cake.numberCutSuccess++;
        var floorBox = transform.parent?.gameObject.GetComponent<BoxCollider2D>();
        if (floorBox) Destroy(floorBox);

        bool right = true;
        if (checkObj && checkSliceLeft && checkSliceRight)
        {
            var p = checkObj!.transform.position;
            float dL = Vector2.Distance(new Vector2(p.X, p.Y), Flat(checkSliceLeft!.transform.position));
            float dR = Vector2.Distance(new Vector2(p.X, p.Y), Flat(checkSliceRight!.transform.position));
            right = dL > dR;
        }
        bool any = Reveal(maskSlice, right);
        any |= Reveal(maskSlice2, right);
        // A slice without a mask to open still comes apart.
        if (!any) CompleteSlash();
    }

    /// <summary>Which reveal a blade at <paramref name="blade"/> makes: true for the right one.</summary>
    public bool RevealsRight(Vector2 blade) =>
        !(checkSliceLeft && checkSliceRight) ||
        Vector2.Distance(blade, Flat(checkSliceLeft!.transform.position)) > Vector2.Distance(blade, Flat(checkSliceRight!.transform.position));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // Both sides open the same way: the mask folds away and the flash pops.
    private bool Reveal(GameObject? mask, bool right)
    {
        _ = right;
        if (!mask) return false;
        float lx = mask!.transform.localPosition.X;
        if (!(lx > -0.2f && lx < 0.2f)) return false;
        if (mask.transform.childCount > 0)
        {
            var flash = mask.transform.GetChild(0);
            flash.gameObject.SetActive(true);
            var seq = DOTween.Sequence().SetTarget(flash);
            seq.Append(flash.DOScale(2f, 0.2f).SetEase(Ease.OutCubic));
            seq.Append(flash.DOScale(0f, 0.32f).SetEase(Ease.OutCubic));
            var sr = flash.gameObject.GetComponent<SpriteRenderer>();
            if (sr) DOTween.ToAlpha(() => sr!.color, c => sr!.color = c, 0f, 0.52f).SetEase(Ease.InBack).SetTarget(sr).Forget();
            flash.SetParent(mask.transform.parent, true);
        }
        mask.transform.DOScaleX(0f, 0.25f).OnComplete(() =>
        {
            isPlayEffect = true;
            foreach (var e in new[] { effectRight, effectLeft })
            {
                if (!e) continue;
                e!.gameObject.SetActive(true);
                e.AnimationState?.Play(0, "animation", false);
            }
            CompleteSlash();
        }).Forget();
        return true;
    }

    // Runs once per slice, even when both masks open.
    private void CompleteSlash()
    {
        if (_slashDone) return;
        _slashDone = true;
        MakeSolid();
        var rb = GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
        rb.AddForce(direction * 70f);
        rb.velocity *= speedDown;
        rb.gravityScale = gravityDown;
        transform.parent?.gameObject.GetComponent<CakeFloor>()?.CutASlice();
    }

    /// <summary>The slice's collider pushes from now on: offset 0, its own width, one unit high.</summary>
    internal void MakeSolid()
    {
        var box = GetComponent<BoxCollider2D>();
        if (!box) return;
        box!.isTrigger = false;
        box.offset = Vector2.Zero;
        box.size = new Vector2(box.size.X, 1f);
    }

    // ---------------------------------------------------------------- the cut score
    /// <summary>Settles this slice's cut score as it is dropped into the catch.</summary>
    public void ShowBandages()
    {
        var gm = BakingManagers.Manager;
        var cake = gm?.cake;
        if (gm is null || cake is null) return;
        int c = cake.numberCutSuccess, m = cake.numberCreamSlash;
        if (c >= m) { gm.scoreCutCake = m; return; }
        if (isSlice) { gm.scoreCutCake += MyConstant.scoreCutCakeRight; return; }
        if (NeighbourCut()) return;
        if (bandages.Length > 0)
        {
            indexBandage = Rng.Next(bandages.Length);
            if (bandages[indexBandage]) bandages[indexBandage].SetActive(true);
        }
        gm.scoreCutCake += MyConstant.scoreCutCakeWrong;
    }

    private bool NeighbourCut()
    {
        var floor = cakeFloor;
        if (floor is null || floor.sliceCakes.Length == 0) return false;
        int last = floor.sliceCakes.Length - 1;
        int next = Math.Clamp(indexInSlicesCakeFloor + 1, 0, last), prev = Math.Clamp(indexInSlicesCakeFloor - 1, 0, last);
        return (floor.sliceCakes[next] && floor.sliceCakes[next].isSlice) || (floor.sliceCakes[prev] && floor.sliceCakes[prev].isSlice);
    }

    // ---------------------------------------------------------------- cream
    /// <summary>Spreads cream on the slice while it is still on its way to the plate; the +1 shows the first time only.</summary>
    public void ShowCream()
    {
        if (!cream) return;
        var projectile = GetComponent<Projectile>();
        if (projectile && projectile!.isMoveFinish) return;
        if (cream!.activeSelf) return;
        cream.SetActive(true);
        BakingManagers.ScoreText(1, cream.transform.position, 6f);
    }

    // ---------------------------------------------------------------- the throw
    /// <summary>Throws the slice from the basket toward the director's throw target.</summary>
    public void StartThrow(float a, float speed)
    {
        SetTriggers(true);
        var rb = GetComponent<Rigidbody2D>();
        if (rb)
        {
            rb!.velocity = Vector2.Zero;
            rb.simulated = false;
            Destroy(rb);
        }
        angle = a;
        isMove = true;
        var director = cutAndCatchCakeManager ? cutAndCatchCakeManager : FindObjectOfType<CutAndCatchCakeManager>();
        startPos = director is not null && director.baket ? director.baket.transform : transform;
        transform.position = startPos.position;
        targetPos = director?.targetPositionThrowSlice ?? transform;
        throwAngle = angle;
        CalculateVelocity();
        velocity *= speed;
        SetThrowVector(velocity, throwAngle, Flat(startPos.position), gravity);
        transform.localEulerAngles = new Vector3(0, 0, 45f);
        transform.localScale = scaleBegin;
    }

    /// <summary>
    /// The launch speed (and flight time) that carries the slice from <see cref="startPos"/> to
    /// <see cref="targetPos"/> at <see cref="throwAngle"/>. A target to the left is reached by throwing at
    /// the mirrored angle (180 - angle), so the slice still goes up. A target above the launch line cannot be
    /// reached at this angle: that is logged, and the slice passes the target's x at the target height mirrored
    /// about the launch line.
    /// </summary>
    public void CalculateVelocity()
    {
        var s = startPos.Alive() ? startPos!.position : transform.position;
        var t = targetPos.Alive() ? targetPos!.position : transform.position;
        var (v, time, thrownAngle) = ThrowFor(t.X - s.X, t.Y - s.Y, throwAngle, gravity, name);
        velocity = v;
        flyTime = time;
        throwAngle = thrownAngle;
    }

    /// <summary>(speed, flight time, angle thrown at) for a target <paramref name="dx"/>, <paramref name="dy"/> away.</summary>
    public static (float velocity, float flyTime, float angle) ThrowFor(float dx, float dy, float angleDeg, float gravity, string who = "slice")
    {
        if (!(gravity > 0)) gravity = 9.81f;
        float rad = angleDeg * MathF.PI / 180f;
        float cos = MathF.Cos(rad);
        if (MathF.Abs(cos) < 1e-6f || MathF.Abs(dx) < 1e-4f)
            return (4f * MathF.Sqrt(MathF.Abs(dy) * gravity), 0f, MathF.Abs(cos) < 1e-6f ? angleDeg : 90f);
        bool left = dx < 0;
        float reach = MathF.Abs(dx);
        float k = 2f * (reach * MathF.Tan(rad) - dy) / gravity;
        if (k <= 0)
            Debug.LogWarning($"The throw of {who} cannot reach a target {dx:0.##}, {dy:0.##} away at {angleDeg:0.#} degrees; it passes the target's x at the target height mirrored about the launch line");
        float fly = MathF.Sqrt(MathF.Abs(k));
        if (fly < 1e-6f) return (4f * MathF.Sqrt(MathF.Abs(dy) * gravity), 0f, 90f);
        float v = reach / (cos * fly);
        return (v, fly, left ? 180f - angleDeg : angleDeg);
    }

    /// <summary>Starts the ballistic flight from the 2D point <paramref name="start"/>.</summary>
    public void SetThrowVector(float speed, float angleDeg, Vector2 start, float gravityOfFlight)
    {
        transform.SetParent(null, true);
        isMove = true;
        transform.position = new Vector3(start, 0f);
        float rad = angleDeg * MathF.PI / 180f;
        veloX = MathF.Cos(rad) * speed;
        veloY = MathF.Sin(rad) * speed;
        g = gravityOfFlight;
    }

    protected override void FixedUpdate()
    {
        if (!isMove) return;
        float dt = Time.deltaTime;
        veloY -= g * dt;
        transform.position += new Vector3(veloX * dt, veloY * dt, 0f);
    }

    private void SetTriggers(bool trigger)
    {
        foreach (var go in new[] { gameObject, checkSliceLeft, checkSliceRight })
        {
            var box = go ? go!.GetComponent<BoxCollider2D>() : null;
            if (box) box!.isTrigger = trigger;
        }
    }

    /// <summary>Switches off the colliders of the slice and its side checks (it lies on the plate).</summary>
    public void HideCollider()
    {
        foreach (var go in new[] { gameObject, checkSliceLeft, checkSliceRight })
        {
            var box = go ? go!.GetComponent<BoxCollider2D>() : null;
            if (box) box!.enabled = false;
        }
    }

    /// <summary>Shows a stored slice in a display copy.</summary>
    public void ShowUI(int typeSliceStored, int isCut, int isShowCream)
    {
        _ = typeSliceStored;
        if (isCut == 1 && bandages.Length > 0)
        {
            int i = Rng.Next(bandages.Length);
            if (bandages[i]) bandages[i].SetActive(true);
        }
        if (isShowCream == 1 && cream) cream!.SetActive(true);
    }

    // ---------------------------------------------------------------- contacts of the catch
    public void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other.name == NameBottomBaket)
        {
            if (isCatchSuccess) return;
            isCatchSuccess = true;
            transform.DOScale(0f, 0.5f).Forget();
            var gm = BakingManagers.Manager;
            if (gm is not null)
            {
                if (gm.cake) gm.cake.numberCatchSuccess++;
                gm.scoreCatchCake += MyConstant.scoreCatchCakeSuccess;
            }
            BakingManagers.ScoreText(MyConstant.scoreCatchCakeSuccess, other.transform.position, 5f);
            this.PostEvent(EventID.OnDropSliceIntoBaket);
            BakingManagers.PlayRandom(s => s.catchEggNormal);
        }
        else if (other.name == NameLeftBaket || other.name == NameRightBaket)
        {
            var rb = GetComponent<Rigidbody2D>();
            if (rb) rb!.gravityScale *= 2f;
        }
        else isMove = false;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name != NameBottomGround) return;
        isMove = false;
        var director = cutAndCatchCakeManager ? cutAndCatchCakeManager : FindObjectOfType<CutAndCatchCakeManager>();
        if (director is null || director.state != StateCutAndCatch.CatchCake || isMissCatch) return;
        isMissCatch = true;
        if (BakingManagers.Manager is { } gm) gm.scoreCatchCake += MyConstant.scoreCatchCakeMiss;
        var p = other.transform.position;
        BakingManagers.ScoreText(MyConstant.scoreCatchCakeMiss, new Vector3(0, p.Y + 8f, p.Z), 5f);
    }

    // ---------------------------------------------------------------- hand-over
    private void OnFinishMoveSliceCakeToPlate()
    {
        if (!isFall) return;
        var director = cutAndCatchCakeManager ? cutAndCatchCakeManager : FindObjectOfType<CutAndCatchCakeManager>();
        if (director is not null && director && director.HasPlate) transform.SetParent(director.plateCake.transform, true);
        var box = GetComponent<BoxCollider2D>();
        if (box) Destroy(box);
    }
}
