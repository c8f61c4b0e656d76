namespace CakeGame;

/// <summary>
/// The finger's blade: while a press that began on the world is held, it follows the pointer with a
/// glowing trail and sparks and cuts every flying item its circle swept over since the last frame, as
/// long as it moves fast enough. A press on the HUD never starts a swipe.
///
/// The speed is read over the pointer's moves of the last tenth of a second of real time, each move timed
/// from the one before it, not over one frame: a mouse reports less often than a fast window draws, and
/// frames come unevenly, so a slow drag reaches the game as small jumps with still frames between, and one
/// frame's time would read a jump as a flick. When the speed is enough, every move of that stretch not yet
/// swept is swept, so a flick cuts what it crossed from its first frame on.
/// </summary>
public sealed class Blade : Component
{
    /// <summary>World units per second of real time above which the blade cuts (the cut's threshold as tuned for 60 frames a second).</summary>
    public float minCuttingSpeed = 4.8f;
    public float radius = 0.35f;
    public TrailRenderer? trail;
    public ParticleEmitter? sparks;
    public bool isCutting;
    public Vector2 previousPosition;
    public bool playSoundCutNormalAble;
    public Camera? cam;

    /// <summary>Real time (seconds) over which the speed is read; also the longest a pause before a move counts for.</summary>
    public const float SpeedWindow = 0.1f;
    private const int MaxPoints = 32;
    // Where the pointer has been during this press and when it got there, oldest first; segments before
    // _swept were swept already.
    private readonly Vector2[] _points = new Vector2[MaxPoints];
    private readonly float[] _times = new float[MaxPoints];
    private readonly long[] _frames = new long[MaxPoints];
    private int _count, _swept;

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
        _points[0] = at;
        _times[0] = Time.unscaledTime;
        _frames[0] = Time.frameCount;
        _count = 1;
        _swept = 0;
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
        if (at == previousPosition) return; // a still frame: the time until the next move counts
        previousPosition = at;
        transform.position = new Vector3(at, transform.position.Z);
        if (sparks) sparks!.transform.position = transform.position;
        float now = Time.unscaledTime;
        if (_count == MaxPoints) Drop(1);
        _points[_count] = at;
        _times[_count] = now;
        _frames[_count] = Time.frameCount;
        _count++;
        // Keep the moves that ended inside the window (and the point the first of them started from).
        int first = _count - 1;
        while (first > 1 && _times[first - 1] > now - SpeedWindow) first--;
        Drop(first - 1);
        float dist = 0, time = 0;
        for (int i = 1; i < _count; i++)
        {
            dist += Vector2.Distance(_points[i - 1], _points[i]);
            // A pause (still frames before the move) counts for at most the window, so a flick from a held
            // press reads as a flick; a move seen in the frame right after the one before is timed by that
            // whole frame, so a slow drag across a frame the machine stalled on does not read as one.
            float dt = _times[i] - _times[i - 1];
            time += _frames[i] - _frames[i - 1] > 1 ? Math.Min(dt, SpeedWindow) : dt;
        }
        if (!(time > 0) || dist / time <= minCuttingSpeed) return;
        for (int s = Math.Max(_swept, 1); s < _count; s++) Sweep(_points[s - 1], _points[s]);
        _swept = _count;
    }

    private void Drop(int n)
    {
        if (n <= 0) return;
        Array.Copy(_points, n, _points, 0, _count - n);
        Array.Copy(_times, n, _times, 0, _count - n);
        Array.Copy(_frames, n, _frames, 0, _count - n);
        _count -= n;
        _swept = Math.Max(0, _swept - n);
    }

    private void Sweep(Vector2 from, Vector2 to)
    {
        var d = to - from;
        int n = Physics2D.CircleCastNonAlloc(from, radius, d, _hits, d.Length());
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c && c!.GetComponent<ItemThrow_CutCake>() is { } item && item.Cutting()) cuts++;
        }
    }
}
