namespace CakeGame;

/// <summary>
/// The finger blade: while a touch is down in the cut it follows the finger with a trail and cuts the
/// floors it sweeps through fast enough; while the slices come down onto the plate it spreads cream on them.
/// Contacts are only noted during the physics step and acted on afterwards, so no body or collider is
/// added, removed or reshaped in the middle of a step.
/// </summary>
public sealed class BladeCutAndCatch : Component, ITriggerEnter2D, ICollisionEnter2D
{
    public Prefab? bladeTrailPrefab;
    public float minCuttingVelocity = 0.001f;
    public GameObject? praticle;
    public bool isCutting;
    public Vector2 previousPosition;
    public GameObject? currentBladeTrail;
    public Rigidbody2D? rb;
    public Camera? cam;
    public CircleCollider2D? circleCollider;
    public SliceCake? sliceCakeCutting;
    public CutAndCatchCakeManager? cutAndCatchCakeManager;
    public bool playSoundCutNormalAble;

    private readonly List<Collider2D> _contacts = new();
    /// <summary>Seconds a released trail fades before it is put away for a later stroke.</summary>
    public const float TrailFadeSeconds = 2f;
    // Trails of earlier strokes: fading until their time, then free for the next stroke.
    private readonly List<(GameObject trail, double until)> _fadingTrails = new();
    private readonly Stack<GameObject> _freeTrails = new();

    protected override void Start()
    {
        if (praticle) praticle!.SetActive(false);
        cam = Camera.main;
        rb ??= GetComponent<Rigidbody2D>();
        circleCollider ??= GetComponent<CircleCollider2D>();
        if (!cutAndCatchCakeManager) cutAndCatchCakeManager = FindObjectOfType<CutAndCatchCakeManager>();
        if (circleCollider) circleCollider!.enabled = false;
    }

    private StateCutAndCatch State => cutAndCatchCakeManager ? cutAndCatchCakeManager!.state : StateCutAndCatch.Intro;

    protected override void Update()
    {
        PutAwayFadedTrails();
        HandleContacts();
        if (Input.touchCount <= 0) return;
        var touch = Input.GetTouch(0);
        var state = State;
        if (state is StateCutAndCatch.CutCake or StateCutAndCatch.ThrowSliceCakeToPlate)
        {
            if (touch.phase == TouchPhase.Began)
            {
                previousPosition = Finger(touch);
                StartCutting(touch, state);
            }
            else if ((touch.phase == TouchPhase.Moved || touch.phase == TouchPhase.Stationary) && isCutting)
            {
                ShowHidePraticle(true);
                UpdateCut(touch);
                if (!playSoundCutNormalAble)
                {
                    playSoundCutNormalAble = true;
                    BakingManagers.PlayRandom(s => s.cutNothing);
                }
            }
        }
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) StopCutting();
    }

    private Vector2 Finger(Touch touch)
    {
        var c = cam ? cam : Camera.main;
        if (!c) return touch.position;
        var w = c!.ScreenToWorldPoint(new Vector3(touch.position, 0));
        return new Vector2(w.X, w.Y);
    }

    private void StartCutting(Touch touch, StateCutAndCatch state)
    {
        isCutting = true;
        if (state == StateCutAndCatch.CutCake && bladeTrailPrefab is not null) currentBladeTrail = TakeTrail(bladeTrailPrefab);
        previousPosition = Finger(touch);
        MoveTo(previousPosition);
        if (circleCollider) circleCollider!.enabled = false;
    }

    private void UpdateCut(Touch touch)
    {
        var p = Finger(touch);
        MoveTo(p);
        float moved = Vector2.Distance(p, previousPosition);
        if (circleCollider) circleCollider!.enabled = IsFastEnough(moved, Time.deltaTime);
        previousPosition = p;
    }

    /// <summary>The blade cuts only in frames where the finger's movement times the frame time exceeds the threshold.</summary>
    public bool IsFastEnough(float movedThisFrame, float frameTime) => minCuttingVelocity < movedThisFrame * frameTime;

    private void MoveTo(Vector2 p)
    {
        if (rb) rb!.position = p;
        else transform.position = new Vector3(p, transform.position.Z);
    }

    private void StopCutting()
    {
        isCutting = false;
        if (currentBladeTrail)
        {
            currentBladeTrail!.transform.SetParent(null, true);
            currentBladeTrail.GetComponent<BladeTrail>()?.Release();
            _fadingTrails.Add((currentBladeTrail, Time.timeAsDouble + TrailFadeSeconds));
            currentBladeTrail = null;
        }
        if (circleCollider) circleCollider!.enabled = false;
        ShowHidePraticle(false);
        playSoundCutNormalAble = false;
    }

    private GameObject TakeTrail(Prefab template)
    {
        while (_freeTrails.Count > 0)
        {
            var trail = _freeTrails.Pop();
            if (!trail) continue; // went with its scene
            trail.transform.SetParent(transform, false);
            trail.transform.localPosition = Vector3.Zero;
            trail.transform.localRotation = Quaternion.Identity;
            trail.transform.localScale = Vector3.One;
            trail.GetComponent<BladeTrail>()?.Restart();
            trail.SetActive(true);
            return trail;
        }
        return Instantiate(template, transform);
    }

    private void PutAwayFadedTrails()
    {
        double now = Time.timeAsDouble + 1e-9;
        for (int i = _fadingTrails.Count - 1; i >= 0; i--)
        {
            var (trail, until) = _fadingTrails[i];
            if (trail && now < until) continue;
            _fadingTrails.RemoveAt(i);
            if (!trail) continue;
            trail.SetActive(false);
            _freeTrails.Push(trail);
        }
    }

    private void ShowHidePraticle(bool show)
    {
        if (!praticle) return;
        var emitter = praticle!.transform.childCount > 0 ? praticle.transform.GetChild(0).gameObject.GetComponent<ParticleEmitter>() : null;
        if (show)
        {
            praticle.SetActive(true);
            if (emitter && !emitter!.isPlaying) { emitter.looping = true; emitter.Play(); }
        }
        else if (emitter)
        {
            emitter!.looping = false;
            emitter.duration = 0.5f;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var n = other.gameObject.name;
        if (n.Contains("left", StringComparison.Ordinal) || n.Contains("right", StringComparison.Ordinal)) _contacts.Add(other);
    }

    public void OnCollisionEnter2D(Collision2D collision) => Debug.Log("Blade touched " + collision.gameObject.name);

    /// <summary>Acts on the side checks touched during this frame's physics steps.</summary>
    private void HandleContacts()
    {
        if (_contacts.Count == 0) return;
        var list = _contacts.ToArray();
        _contacts.Clear();
        foreach (var check in list) OnSideCheck(check);
    }

    private void OnSideCheck(Collider2D check)
    {
        if (!check) return;
        // Only a slice's side check counts; the basket's walls also carry "left" and "right" in their names.
        var slice = check.transform.parent?.gameObject.GetComponent<SliceCake>();
        if (slice is null) return;
        switch (State)
        {
            case StateCutAndCatch.CutCake:
            {
                var floor = slice.transform.parent?.gameObject.GetComponent<CakeFloor>();
                if (floor is null) return; // the slice has left its floor
                floor.CuttingSlice(gameObject);
                sliceCakeCutting = slice;
                BakingManagers.ScoreText(1, check.transform.position, 5f);
                this.PostEvent(EventID.OnShowTutorialCatchCake);
                BakingManagers.PlayRandom(s => s.cutCakes);
                break;
            }
            case StateCutAndCatch.ThrowSliceCakeToPlate:
                slice.ShowCream();
                BakingManagers.Play(s => s.cutCake2);
                break;
        }
    }
}
