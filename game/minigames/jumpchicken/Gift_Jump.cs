namespace CakeGame;

/// <summary>
/// A candy that drifts across from one edge, slowing toward the far one where it stays. A rising
/// chicken that touches it takes it once; once the chicken has died since it was sent it is void: it
/// gives nothing and its trigger goes off.
/// </summary>
public sealed class Gift_Jump : Component
{
    public const float DestroySeconds = 4f;

    public SkeletonAnimation? anim;
    public string animIdle = "idle", animChickenAttack = "action";
    public float speed = 0.25f;
    public Vector3 posTarget;
    public bool move;
    public float minX, maxX;
    public GameObject? effect;
    public bool isDie;
    public GameManager_Jump? gameManager_Jump;

    private Rigidbody2D? _rb;
    private BoxCollider2D? _box;

    protected override void Start()
    {
        _rb = GetComponent<Rigidbody2D>();
        _box = GetComponent<BoxCollider2D>();
        gameManager_Jump = GameManager_Jump.instance;
        anim?.AnimationState?.ClearTracks();
        Play(animIdle, true);
        this.RegisterListener(EventID.OnDieChickenJump, OnDieChicken);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.showCandy);
    }

    private void OnDieChicken(object? _) => MakeVoid();

    /// <summary>No longer to be taken: its trigger goes off.</summary>
    public void MakeVoid()
    {
        isDie = true;
        if (_box ??= GetComponent<BoxCollider2D>()) _box!.enabled = false;
    }

    public void StartMove()
    {
        move = true;
        var p = transform.position;
        posTarget = new Vector3(p.X < 0 ? maxX : minX, p.Y, p.Z);
    }

    protected override void FixedUpdate()
    {
        if (!move) return;
        var p = transform.position;
        var next = new Vector2(p.X + (posTarget.X - p.X) * Time.fixedDeltaTime * speed, p.Y);
        if (_rb is not null) _rb.MovePosition(next);
        else transform.position = new Vector3(next.X, p.Y, p.Z);
    }

    /// <summary>Taken: it pops, counts one candy and is gone from play.</summary>
    public void PlayChickenAttack()
    {
        if (isDie) return;
        MakeVoid();
        anim?.AnimationState?.ClearTracks();
        Play(animChickenAttack, false);
        if (effect) effect!.SetActive(false);
        move = false;
        (gameManager_Jump ?? GameManager_Jump.instance)?.UpdateNumberGift(1);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.chickenContackCandy);
    }

    private void Play(string name, bool loop)
    {
        var s = anim?.AnimationState;
        if (s is null || s.Data.FindAnimation(name) is null) return;
        s.Play(0, name, loop);
    }
}
