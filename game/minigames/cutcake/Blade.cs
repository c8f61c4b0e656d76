namespace CakeGame;

/// <summary>
/// The finger's blade: while a press that began on the world is held, it follows the pointer with a
/// glowing trail and sparks and cuts every flying item its circle swept over since the last frame, as
/// long as it moves fast enough (distance over real frame time). A press on the HUD never starts a swipe.
/// </summary>
public sealed class Blade : Component
{
    /// <summary>World units per second of real time above which the blade cuts (about the Part's rule at 60 frames a second).</summary>
    public float minCuttingSpeed = 4.8f;
    public float radius = 0.35f;
    public TrailRenderer? trail;
    public ParticleEmitter? sparks;
    public bool isCutting;
    public Vector2 previousPosition;
    public bool playSoundCutNormalAble;
    public Camera? cam;

    private readonly RaycastHit2D[] _hits = new RaycastHit2D[16];

    /// <summary>Cuts made since the scene started (tests read it).</summary>
    public int cuts { get; private set; }

    protected override void Start() => cam ??= Camera.main;

    protected override void Update()
    {
        var gm = Gamemanager.instance;
        if (gm is not null && gm.stateGame != StateGame.Playing) { if (isCutting) StopCutting(); return; }
        cam ??= Camera.main;
        if (cam is null) return;
        if (Input.GetMouseButtonDown(0) && WorldPress.WorldPressedThisFrame()) StartCutting(World());
        else if (isCutting && !Input.GetMouseButton(0)) StopCutting();
        if (isCutting && Input.GetMouseButton(0)) Swipe(World());
    }

    private Vector2 World()
    {
        var m = Input.mousePosition;
        var p = cam!.ScreenToWorldPoint(new Vector3(m.X, m.Y, 10f));
        return new Vector2(p.X, p.Y);
    }

    private void StartCutting(Vector2 at)
    {
        isCutting = true;
        previousPosition = at;
        transform.position = new Vector3(at, transform.position.Z);
        if (trail)
        {
            trail!.Clear();
            trail.transform.SetParent(transform, false);
            trail.transform.localPosition = Vector3.Zero;
            trail.emitting = true;
        }
        if (sparks) sparks!.Play();
        if (!playSoundCutNormalAble && ManagerSlots.Get<SoundManager>() is { } sm && sm.cutNothing.Length > 0)
        {
            playSoundCutNormalAble = true;
            sm.PlayAudioClip(sm.cutNothing[(int)(Time.frameCount % sm.cutNothing.Length)]);
        }
    }

    private void StopCutting()
    {
        isCutting = false;
        playSoundCutNormalAble = false;
        // The trail stays where it was drawn and fades out.
        if (trail) { trail!.emitting = false; trail.transform.SetParent(null, true); }
        if (sparks) sparks!.Stop();
    }

    private void Swipe(Vector2 at)
    {
        var from = previousPosition;
        previousPosition = at;
        transform.position = new Vector3(at, transform.position.Z);
        if (sparks) sparks!.transform.position = transform.position;
        float dt = Time.unscaledDeltaTime;
        var d = at - from;
        float dist = d.Length();
        if (!(dt > 0) || dist / dt <= minCuttingSpeed) return;
        int n = Physics2D.CircleCastNonAlloc(from, radius, d, _hits, dist);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c && c!.GetComponent<ItemThrow_CutCake>() is { } item && item.Cutting()) cuts++;
        }
    }
}
