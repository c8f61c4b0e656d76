/*
 * Sequences the whole cut-and-catch step as one chain, in which each stage starts the next through
 * a tween's OnComplete, a delayed Invoke or the end of a coroutine. Update polls just the two
 * transitions that depend on positions: moulds letting go of floors, and floor 1 reaching the
 * slow-motion height. BladeCutAndCatch reads state to decide whether a touch cuts or spreads
 * cream. From the catch on, a slice is known by its index in listSlices, which is also its plate
 * slot and landing number. Wire must run before Start, which picks moulds and begins the intro.
 */
namespace CakeGame;

/// <summary>
/// Runs the last baking step: the floors tumble out of their moulds, are launched again above the cut
/// point and drift down in slow motion while the player slices them; the slices fall out of view, are
/// dropped one by one into the catch, thrown away by the basket, and after the switch of scenery they
/// arc toward the plate and are dropped onto their places. The last landing hands the plated cake to the
/// decoration screen with <see cref="EventID.OnFinishMoveSliceCakeToPlate"/>.
/// </summary>
public sealed class CutAndCatchCakeManager : Component
{
    // ---------------------------------------------------------------- scene values
    // The parts handed over by the scene builder (see Wire); the moulds and floors in use are chosen from them.
    public GameObject cakeMoldShort = null!, cakeMoldCircle = null!, cakeMoldFlat = null!, cakeMoldCylinder = null!,
        cakeMoldWeding = null!, cakeMoldWedingSmall = null!;
    /// <summary>
    /// The moulds and floors this cake uses, set by UseMolds. Unused places stay null, so code
    /// walking the three of them has to skip nulls.
    /// </summary>
    public GameObject? cakeMold1, cakeMold2, cakeMold3;
    public CakeFloor? cakeFloor1, cakeFloor2, cakeFloor3;
    public Transform posStart1 = null!, posStart2 = null!, posStart3 = null!;
    public Transform posEnd1 = null!, posEnd2 = null!, posEnd3 = null!;
    public Transform posCameraCutCake = null!;
    public Transform posCameraCatchCake = null!;
    public Transform posCameraViewPlate = null!;
    public Transform posCameraZoomToPlate = null!;
    private StateCutAndCatch _state = StateCutAndCatch.Intro;

    /// <summary>The phase of the step; each change is logged, so a run can be followed from the log.</summary>
    public StateCutAndCatch state
    {
        get => _state;
        set
        {
            if (_state != value) Debug.Log("Cut and catch: " + value);
            _state = value;
        }
    }
    public Camera camera = null!;
    public Transform checkSlowSpeedCakeFloor = null!;
    public float timeMove = 10f;
    public string nameCakeFloor = "cakeFloor";
    /// <summary>
    /// Counts down as moulds let their floors go; numberCakefloorFix keeps the total, which the
    /// intro check and the slow-motion drift still need afterwards.
    /// </summary>
    public int numberCakefloor;
    public int numberCakefloorFix;
    /// <summary>
    /// Set once and not cleared, so that Update starts the slow motion a single time.
    /// </summary>
    public bool isSlowSpeed;
    /// <summary>
    /// Horizontal span for both the launch of the floors and the random slice drops; maxX itself is
    /// not reached by the drops.
    /// </summary>
    public int minX = -6, maxX = 6;
    public GameObject baket = null!;
    public Transform targetPositionThrowSlice = null!;
    /// <summary>The decoration table's plate, handed over by the scene builder.</summary>
    public ISlicePlate plateCake = null!;
    public GameObject bladeCutting = null!;
    public GameObject bgMountain = null!, bg1 = null!, bg2 = null!, bg3 = null!, bgItem = null!;
    public Image bgSwitchToPlate = null!;
    public float sizeCameraViewPlate = 2.5f;
    public float sizeCameraViewAll = 4.9f;
    public float sizeCameraCutCake = 4f;
    /// <summary>
    /// Overwritten in MoveCameraToCutCake with the size the camera has at that moment.
    /// </summary>
    public float sizeCameraCatchCake;
    public float speedSlow = 0.15f;
    public float timeSlowSpeed = 5f;
    /// <summary>
    /// The slices in SlicesInUse order, filled when the catch begins. Its order must not change
    /// afterwards, because plate slots and landing events refer to slices by their index here.
    /// </summary>
    public List<GameObject> listSlices = new();
    public float speedDown = 0.01f;
    public float gravityDown = 0.5f;
    /// <summary>
    /// Slice cursors of the four coroutines: dem (drop to catch) and dem2 (basket throw) count down
    /// from the list's length, dem3 (arc to plate) and dem4 (drop onto plate) count up from 0.
    /// </summary>
    public int dem, dem2, dem3, dem4;
    /// <summary>
    /// Index of the latest landing that was not the last; MoveCamera reads it 0.3 s later to choose
    /// its height.
    /// </summary>
    public int indexSlice;

    // ---------------------------------------------------------------- our own additions
    /// <summary>A mould lets its floor go once it has carried it past this x (mould 1, then moulds 2 and 3).</summary>
    public float tipXMould1 = 5f, tipXOtherMoulds = -1f;
    /// <summary>Where random drops and throw speeds come from (tests seed it).</summary>
    public Random random = new();
    /// <summary>How many slices go onto the plate: the slices in use, or fewer when the plate has fewer slots.</summary>
    public int numberSlicesOnPlate;
    /// <summary>The camera size the landing bumps return to.</summary>
    public float sizeCameraBase;

    /// <summary>
    /// 16:9. Screens with a smaller width-to-height ratio get larger camera sizes and a fixed plate
    /// view height.
    /// </summary>
    public const float ReferenceAspect = 1.7777778f;
    public const string AnalyticsSuffix = "_cut_4";
    public const string TemplateBackgrounds = "Prefabs/BGs";
    public static readonly Vector3 BackgroundsPosition = new(56.15f, -8.5f, -1f);

    /// <summary>
    /// Kept so OnCompleteZoomCameraToPlate can stop the arcs before the drops take over the same
    /// slices.
    /// </summary>
    private Coroutine? _throwToPlate;
    private bool _cutCameraScheduled;
    /// <summary>
    /// Indices that have landed already; a repeated event must not add its slice to the plate
    /// twice.
    /// </summary>
    private readonly HashSet<int> _landed = new();
    private Action<object?>? _onSliceMoved;
    /// <summary>
    /// Shared id of the bump tweens, so a new landing can kill the running bump without touching
    /// other camera moves.
    /// </summary>
    private const string BumpId = "cutAndCatch.cameraBump";

    /// <summary>
    /// Searches the scene on each read and is null when there is no manager, so keep the result
    /// rather than reading it repeatedly.
    /// </summary>
    public static CutAndCatchCakeManager? instance => FindObjectOfType<CutAndCatchCakeManager>();

    /// <summary>The plate is there and not destroyed.</summary>
    public bool HasPlate => plateCake is EngineObject o ? EngineObject.IsAlive(o) : plateCake is not null;

    /// <summary>
    /// Null both when there is no game manager and when it has been destroyed; callers supply their
    /// own fallback.
    /// </summary>
    private static Cake? CurrentCake => Gamemanager.instance is { } gm && gm ? gm.cake : null;

    /// <summary>Everything the director moves and shows, as the scene builder hands it over.</summary>
    public sealed record Parts(
        Camera camera,
        Transform posCameraCutCake, Transform posCameraCatchCake, Transform posCameraViewPlate, Transform posCameraZoomToPlate,
        Transform checkSlowSpeedCakeFloor, Transform targetPositionThrowSlice,
        Transform posStart1, Transform posEnd1, Transform posStart2, Transform posEnd2, Transform posStart3, Transform posEnd3,
        GameObject cakeMoldShort, GameObject cakeMoldCircle, GameObject cakeMoldFlat, GameObject cakeMoldCylinder,
        GameObject cakeMoldWeding, GameObject cakeMoldWedingSmall,
        GameObject bgMountain, GameObject bg1, GameObject bg2, GameObject bg3, GameObject bgItem,
        GameObject baket, GameObject bladeCutting, ISlicePlate plateCake, Image bgSwitchToPlate);

    /// <summary>Takes the scene's parts; a missing one stops the build of the scene, naming it.</summary>
    public void Wire(Parts p)
    {
        // The fields are declared non-null and later stages use many of them unchecked, for
        // example posCameraCutCake in MoveCameraToCutCake, so a gap has to surface here and not in
        // the middle of play.
        camera = p.camera.Required();
        posCameraCutCake = p.posCameraCutCake.Required();
        posCameraCatchCake = p.posCameraCatchCake.Required();
        posCameraViewPlate = p.posCameraViewPlate.Required();
        posCameraZoomToPlate = p.posCameraZoomToPlate.Required();
        checkSlowSpeedCakeFloor = p.checkSlowSpeedCakeFloor.Required();
        targetPositionThrowSlice = p.targetPositionThrowSlice.Required();
        posStart1 = p.posStart1.Required();
        posEnd1 = p.posEnd1.Required();
        posStart2 = p.posStart2.Required();
        posEnd2 = p.posEnd2.Required();
        posStart3 = p.posStart3.Required();
        posEnd3 = p.posEnd3.Required();
        cakeMoldShort = p.cakeMoldShort.Required();
        cakeMoldCircle = p.cakeMoldCircle.Required();
        cakeMoldFlat = p.cakeMoldFlat.Required();
        cakeMoldCylinder = p.cakeMoldCylinder.Required();
        cakeMoldWeding = p.cakeMoldWeding.Required();
        cakeMoldWedingSmall = p.cakeMoldWedingSmall.Required();
        bgMountain = p.bgMountain.Required();
        bg1 = p.bg1.Required();
        bg2 = p.bg2.Required();
        bg3 = p.bg3.Required();
        bgItem = p.bgItem.Required();
        baket = p.baket.Required();
        bladeCutting = p.bladeCutting.Required();
        plateCake = p.plateCake.Required();
        bgSwitchToPlate = p.bgSwitchToPlate.Required();
    }

    // ---------------------------------------------------------------- start
    protected override void Start()
    {
        // The delegate is held in a field so OnDestroy can remove the very instance registered
        // here. A payload that is not an int becomes -1, which OnSliceMovedToPlate rejects.
        _onSliceMoved = p => OnSliceMovedToPlate(p is int i ? i : -1);
        _resetSpeed = ResetSpeed;
        this.RegisterListener(EventID.OnSliceMovedToPlate, _onSliceMoved);
        // A plate lost since the build is looked for again; without one the slices are logged and kept.
        if (!HasPlate) plateCake = FindObjectOfType<ISlicePlate>()!;
        if (!camera) camera = Camera.main!;
        // Needs the plate and camera settled above: it takes the view points from the plate's
        // position and their depth from the camera.
        SetBegin();
        CaculateSizeCameraMultiScreen();
        var cake = CurrentCake;
        // Gives a name such as cake_CakeShort_cut_4; with no current cake, CakeShort is reported.
        BakingManagers.Analytics("cake_" + (cake is null ? TypeCake.CakeShort : cake.typeCake) + AnalyticsSuffix);
        BakingManagers.Sound?.UpVolumeWhenLoadOtherScene();
        ScoreLabels.Prepare(jump: false, ScoreLabelsMadeAhead);
    }

    /// <summary>Score labels made with the scene (a cut or a catch shows one for 5 to 6 s, several a few seconds apart).</summary>
    public const int ScoreLabelsMadeAhead = 6;

    protected override void OnDestroy()
    {
        // The field is still null if the object goes before Start has run.
        if (_onSliceMoved is not null) this.RemoveListener(EventID.OnSliceMovedToPlate, _onSliceMoved);
    }

    /// <summary>Chooses the moulds and floors of the cake type, computes the plate's camera points and begins the intro.</summary>
    public void SetBegin()
    {
        // The built-in drawing is the only one this engine has; nothing to switch.
        state = StateCutAndCatch.Intro;
        // With no current cake this takes the default branch below, which uses no moulds.
        var type = CurrentCake?.typeCake ?? TypeCake.CommingSoon;
        switch (type)
        {
            case TypeCake.CakeShort:
                UseMolds(cakeMoldShort, null, null);
                break;
            case TypeCake.CakeRotund:
                // The round mould is also the middle one of the three-floor cake; it is enlarged
                // only when it is the whole cake.
                if (cakeMoldCircle) cakeMoldCircle.transform.localScale = new Vector3(1.235f, 1.235f, 1.235f);
                UseMolds(cakeMoldCircle, null, null);
                break;
            case TypeCake.Cake3Floor:
                UseMolds(cakeMoldFlat, cakeMoldCircle, cakeMoldCylinder);
                break;
            case TypeCake.CakeWedding:
                UseMolds(cakeMoldWeding, cakeMoldWedingSmall, null);
                break;
            // No floors are counted here, so CheckFloorsFall does not schedule the camera move and
            // the state stays Intro.
            default:
                UseMolds(null, null, null);
                break;
        }

        // Without a plate the two view points are worked out around the origin. A wedding cake
        // gets its zoom point 5 above the plate instead of 2.5.
        var p = HasPlate ? plateCake.transform.position : Vector3.Zero;
        // The view points take the camera's own depth, so moving to them shifts the view without
        // changing z.
        float z = camera ? camera.transform.position.Z : -10f;
        bool wedding = type == TypeCake.CakeWedding;
        if (posCameraViewPlate.Alive()) posCameraViewPlate.position = new Vector3(p.X, p.Y + (wedding ? 2f : 1.95f), z);
        if (posCameraZoomToPlate.Alive()) posCameraZoomToPlate.position = new Vector3(p.X, p.Y + (wedding ? 5f : 2.5f), z);

        // Must be copied after UseMolds has counted the floors and before Update starts counting
        // them down.
        numberCakefloorFix = numberCakefloor;
        CheckPlateSlots();
        StartMoveCakeFloor();

        // On narrow screens this replaces the height computed above with a fixed one, so it has to
        // come after that assignment; x still follows the plate.
        if (ScreenAspect() < ReferenceAspect && posCameraViewPlate.Alive())
            posCameraViewPlate.position = new Vector3(p.X, -8.7f, z);
    }

    /// <summary>
    /// Puts up to three moulds in their start places, records their floors and hides the moulds not
    /// chosen. The argument order matters: mould 1 has its own release point, and floor 1 triggers
    /// the slow motion.
    /// </summary>
    private void UseMolds(GameObject? m1, GameObject? m2, GameObject? m3)
    {
        cakeMold1 = m1; cakeMold2 = m2; cakeMold3 = m3;
        cakeFloor1 = Place(m1, posStart1);
        cakeFloor2 = Place(m2, posStart2);
        cakeFloor3 = Place(m3, posStart3);
        // Counts floors found, not moulds, so the intro does not wait for a mould that holds no
        // floor.
        numberCakefloor = (cakeFloor1 ? 1 : 0) + (cakeFloor2 ? 1 : 0) + (cakeFloor3 ? 1 : 0);
        foreach (var m in new[] { cakeMoldShort, cakeMoldCircle, cakeMoldFlat, cakeMoldCylinder, cakeMoldWeding, cakeMoldWedingSmall })
            if (m && m != m1 && m != m2 && m != m3) m!.SetActive(false);
    }

    /// <summary>
    /// Gives null for an absent mould, and also, with a warning, for one without the named floor
    /// child. Such a mould stays active and still rolls through the intro.
    /// </summary>
    private CakeFloor? Place(GameObject? mold, Transform? start)
    {
        if (!mold) return null;
        mold!.SetActive(true);
        if (start.Alive()) mold.transform.position = start!.position;
        var child = mold.transform.Find(nameCakeFloor);
        var floor = child?.gameObject.GetComponent<CakeFloor>();
        if (floor is null) Debug.LogWarning($"Mould '{mold.name}' holds no floor named '{nameCakeFloor}'");
        return floor;
    }

    /// <summary>The slices of the floors in use, floor 1 first, each floor in its cutting order.</summary>
    public List<SliceCake> SlicesInUse()
    {
        // Null and destroyed slices are left out, so the indices close up. For floors of 4 and 6
        // live slices, floor 2's first slice has index 4.
        var list = new List<SliceCake>();
        foreach (var f in new[] { cakeFloor1, cakeFloor2, cakeFloor3 })
            if (f) foreach (var s in f!.sliceCakes) if (s) list.Add(s);
        return list;
    }

    /// <summary>The plate needs one slot per slice; a plate with fewer slots takes only as many slices.</summary>
    private void CheckPlateSlots()
    {
        int slices = SlicesInUse().Count;
        numberSlicesOnPlate = slices;
        // Zero slices on the plate makes DropSlicesToPlate skip the drops and finish the step
        // directly, so a missing plate does not leave the step hanging.
        if (!HasPlate) { Debug.LogError("The scene has no plate: the slices cannot be laid anywhere"); numberSlicesOnPlate = 0; return; }
        // The slots may not have been worked out yet; counting them first would give 0 and keep
        // all the slices off the plate.
        if (plateCake.listPos.Count == 0) plateCake.SetListPositionSlice();
        int slots = plateCake.listPos.Count;
        if (slots < slices)
        {
            Debug.LogError($"The plate has {slots} slots for {slices} slices; only the first {slots} slices go onto the plate");
            // With 8 slots and 10 slices this is 8: indices 0 to 7 are laid and DropSlicesToPlate
            // hides 8 and 9.
            numberSlicesOnPlate = slots;
        }
    }

    /// <summary>Fits the camera sizes to screens narrower than 16:9.</summary>
    public void CaculateSizeCameraMultiScreen()
    {
        // The cut size restarts from 4, but the two view sizes below are multiplied in place, so a
        // second call would enlarge them again.
        sizeCameraCutCake = 4f;
        float a = ScreenAspect();
        if (a < ReferenceAspect)
        {
            // On a 4:3 screen k is 1.333: the cut size becomes 5.33, the plate view 2.5 becomes
            // 3.33, and the full view 4.9 would become 6.53 but is held at 5.7.
            float k = ReferenceAspect / a;
            sizeCameraCutCake = 4f * k;
            sizeCameraViewPlate *= k;
            sizeCameraViewAll = Math.Min(sizeCameraViewAll * k, 5.7f);
        }
    }

    /// <summary>
    /// A screen without height counts as 16:9, which avoids a division by zero and leaves the sizes
    /// unscaled.
    /// </summary>
    private static float ScreenAspect() => Screen.height <= 0 ? ReferenceAspect : (float)Screen.width / Screen.height;

    // ---------------------------------------------------------------- intro
    private void StartMoveCakeFloor()
    {
        camera.DOOrthoSize(sizeCameraCutCake, 5f).SetEase(Ease.Linear).Forget();
        // Stays claimed until OnFinishMoveCameraToCutCake releases it, so any new way out of the
        // intro has to release it too.
        SceneTimeScale.Current.Claim(SceneTimeScale.Intro, 1.5f);
        MoveMold(cakeMold1, posEnd1, new Vector3(0, 0, -432.00003f));
        MoveMold(cakeMold2, posEnd2, new Vector3(0, 0, -360f));
        MoveMold(cakeMold3, posEnd3, new Vector3(0, 0, -360f));
    }

    /// <summary>
    /// Travel and turn share timeMove. The floor is a child of the mould and rides along until
    /// FallIfReleased detaches it.
    /// </summary>
    private void MoveMold(GameObject? mold, Transform? end, Vector3 angles)
    {
        if (!mold || !end.Alive()) return;
        mold!.transform.DOMove(end!.position, timeMove).Forget();
        mold.transform.DORotate(angles, timeMove, RotateMode.Fast).Forget();
    }

    /// <summary>
    /// Whether a mould has carried its floor far enough to let it go: past x 5 for mould 1 and past x -1
    /// for moulds 2 and 3. Only the mould's travel decides; how far the mould has turned does not, so the
    /// floors leave at the same place whichever start angle the moulds have.
    /// </summary>
    public bool MoldReleasesFloor(int moldNumber, float moldX) => moldX > (moldNumber == 1 ? tipXMould1 : tipXOtherMoulds);

    protected override void Update()
    {
        // The two checks exclude each other by state. The second watches floor 1 alone, yet its
        // crossing slows all the floors.
        if (state == StateCutAndCatch.Intro) CheckFloorsFall();
        else if (state == StateCutAndCatch.CutCake && !isSlowSpeed && cakeFloor1
                 && checkSlowSpeedCakeFloor.Alive() && cakeFloor1!.transform.position.Y <= checkSlowSpeedCakeFloor.position.Y)
            SlowSpeedCakeFloor();
    }

    private void CheckFloorsFall()
    {
        FallIfReleased(1, cakeMold1, cakeFloor1);
        FallIfReleased(2, cakeMold2, cakeFloor2);
        FallIfReleased(3, cakeMold3, cakeFloor3);
        // The state stays Intro through the 0.5 s wait and the camera move after it, so without
        // the flag each of those frames would schedule another move.
        if (numberCakefloorFix > 0 && numberCakefloor <= 0 && !_cutCameraScheduled)
        {
            _cutCameraScheduled = true;
            Invoke(MoveCameraToCutCake, 0.5f);
        }
    }

    /// <summary>
    /// Lets a floor go once; isFall keeps later frames from counting the same floor down again.
    /// With the default limits, mould 1 at x 4.9 still holds its floor, while mould 2 lets go as
    /// soon as it is past -1.
    /// </summary>
    private void FallIfReleased(int number, GameObject? mold, CakeFloor? floor)
    {
        if (!mold || !floor || floor!.isFall) return;
        if (!MoldReleasesFloor(number, mold!.transform.position.X)) return;
        floor.isFall = true;
        // Detached with its world position kept; left as a child, the floor would go on being
        // carried by the mould's tween.
        floor.transform.SetParent(null, true);
        var rb = floor.GetComponent<Rigidbody2D>();
        if (rb) rb!.simulated = true;
        numberCakefloor--;
    }

    // ---------------------------------------------------------------- to the cut
    private void MoveCameraToCutCake()
    {
        camera.transform.DOMove(posCameraCutCake.position, 1f).SetEase(Ease.Linear).OnComplete(OnFinishMoveCameraToCutCake).Forget();
        // The catch size is whatever the intro zoom has reached by now, so changing that zoom's
        // length or target changes the catch view as well.
        sizeCameraCatchCake = camera.orthographicSize;
        float a = ScreenAspect();
        if (a < ReferenceAspect) sizeCameraCatchCake = Math.Min(sizeCameraCatchCake * (ReferenceAspect / a), 5.5f);
        camera.DOOrthoSize(sizeCameraCutCake, 2f).SetEase(Ease.Linear).Forget();
        // The payload is the height the camera is about to descend and the seconds it takes; keep
        // the 1 equal to the length of the move above.
        this.PostEvent(EventID.OnMoveCamera, new Vector2(camera.transform.position.Y - posCameraCutCake.position.Y, 1f));
    }

    /// <summary>The launch fractions (of minX..maxX) of floors 1..3 and the velocity factor, by floor count.</summary>
    public static (float[] f, float v)? LaunchTable(int floors) => floors switch
    {
        1 => (new[] { 0.5f }, 0.1f),
        2 => (new[] { 0.3f, 0.7f }, 0.1f),
        3 => (new[] { 0.02f, 0.25f, 0.95f }, 0.21f),
        _ => null,
    };

    private void OnFinishMoveCameraToCutCake()
    {
        this.PostEvent(EventID.OnFinishMoveCamera);
        SceneTimeScale.Current.Release(SceneTimeScale.Intro);
        camera.DOOrthoSize(sizeCameraCutCake, 1f).SetEase(Ease.OutCubic).Forget();
        camera.transform.DOLocalMoveY(posCameraCutCake.localPosition.Y - 2f, 2f).SetEase(Ease.Linear).Forget();

        // The launch table goes by the cake's own floor count. A count outside 1 to 3 has no
        // entry, and the floors then stay where they fell.
        int floors = CurrentCake?.numberCakeFloor ?? 0;
        if (LaunchTable(floors) is { } table)
        {
            for (int i = 0; i < table.f.Length; i++)
            {
                var floor = Floor(i);
                if (!floor) continue;
                floor!.gameObject.SetActive(true);
                var pos = floor.transform.position;
                // With minX -6 and maxX 6, two floors start at x -2.4 and 2.4, and three at -5.76,
                // -3 and 5.4, all 10 above the cut point.
                floor.transform.position = new Vector3(minX + table.f[i] * (maxX - minX), posCameraCutCake.position.Y + 10f, pos.Z);
                // Launched upright, whatever angle the mould let it go at, so it comes down flat to be cut.
                floor.transform.localEulerAngles = Vector3.Zero;
                var rb = floor.GetComponent<Rigidbody2D>();
                if (rb)
                {
                    // The floors carry speed from tumbling out of the moulds; damping it and the
                    // gravity makes them sink slowly from their new height.
                    rb!.velocity *= table.v;
                    rb.gravityScale *= 0.1f;
                }
            }
        }
        // Switched only after the floors have been lifted. During the camera move floor 1 may
        // already lie below the check height, and Update would start the slow motion at once.
        state = StateCutAndCatch.CutCake;
    }

    // ---------------------------------------------------------------- slow motion
    /// <summary>The camera's drift during the slow motion: (units down, seconds) by floor count.</summary>
    public static (float distance, float time) SlowMotionDrift(int floors) =>
        floors <= 1 ? (2f, 1.5f) : floors == 2 ? (3f, 3f) : (6f, 5f);

    /// <summary>
    /// Scales whatever motion the floors have now. Gravity was already cut to a tenth at launch, so
    /// with speedSlow 0.15 it ends at 0.015 of its first value.
    /// </summary>
    private void SlowSpeedCakeFloor()
    {
        isSlowSpeed = true;
        for (int i = 0; i < 3; i++)
        {
            var f = Floor(i);
            if (!f) continue;
            var rb = f!.GetComponent<Rigidbody2D>();
            if (!rb) continue;
            rb!.velocity *= speedSlow;
            rb.gravityScale *= speedSlow;
            rb.angularVelocity *= 0.3f;
        }
        var (drift, time) = SlowMotionDrift(numberCakefloorFix);
        // Replaces the field's initial value. The camera drift and the delayed ResetSpeed both use
        // it, so the cutting time ends together with the drift.
        timeSlowSpeed = time;
        camera.transform.DOMoveY(posCameraCutCake.position.Y - drift, timeSlowSpeed).SetEase(Ease.Linear).Forget();
        Invoke(_resetSpeed ?? ResetSpeed, timeSlowSpeed);
        this.PostEvent(EventID.OnShowtutorialCutCake);
    }

    // The slow motion comes in play: its timed call and floor walks make nothing.
    private Action? _resetSpeed;

    /// <summary>
    /// Maps 0 to 2 onto floors 1 to 3; other numbers give null, as does a floor this cake lacks.
    /// </summary>
    private CakeFloor? Floor(int i) => i switch { 0 => cakeFloor1, 1 => cakeFloor2, 2 => cakeFloor3, _ => null };

    /// <summary>
    /// Ends the cutting time. It restores no speed: AfterSlowSpeed has each floor let its slices go
    /// one by one, and they get a gravity of their own there.
    /// </summary>
    private void ResetSpeed()
    {
        this.PostEvent(EventID.OnShowTutorialCatchCake);
        for (int i = 0; i < 3; i++)
            if (Floor(i) is { } f && f) f.AfterSlowSpeed();
        MoveCameraToCatchCake();
    }

    private void MoveCameraToCatchCake()
    {
        // Stops moves still running on the camera transform, which would otherwise pull against
        // the new one.
        camera.transform.DOKill();
        camera.transform.DOLocalMoveY(camera.transform.position.Y - 1.5f, 2f).SetEase(Ease.OutCubic).Forget();
        camera.DOOrthoSize(sizeCameraCatchCake, 1.5f).SetEase(Ease.OutCubic).OnComplete(OnCompleteZoom).Forget();
    }

    private void OnCompleteZoom()
    {
        camera.transform.DOMove(posCameraCatchCake.position, 1.5f).SetEase(Ease.OutCubic).OnComplete(OnCompleteMoveCameraToCatchCake).Forget();
        this.PostEvent(EventID.OnMoveCamera, new Vector2(camera.transform.position.Y - posCameraCatchCake.position.Y, 1.5f));
    }

    // ---------------------------------------------------------------- the catch
    private void OnCompleteMoveCameraToCatchCake()
    {
        this.PostEvent(EventID.OnFinishMoveCamera);
        Basket?.ShowCollider();
        listSlices = new List<GameObject>();
        state = StateCutAndCatch.CatchCake;
        // The slices have left their floors by parent, but the floors still list them, so this
        // finds them cut or not.
        foreach (var s in SlicesInUse()) listSlices.Add(s.gameObject);
        dem = listSlices.Count;
        StartCoroutine(DropSliceToCatch());
    }

    private Baket_CutAndCatch? Basket => baket ? baket.GetComponent<Baket_CutAndCatch>() : null;

    /// <summary>
    /// Drops one slice a second, from the end of the list to the start. Each is moved to a random
    /// column at height 0 with its fall slowed.
    /// </summary>
    private IEnumerator<object?> DropSliceToCatch()
    {
        while (dem > 0)
        {
            yield return new WaitForSeconds(1f);
            dem--;
            var go = listSlices[dem];
            var slice = go.GetComponent<SliceCake>();
            // Next excludes its upper bound, so -6 and 6 give whole columns from -6 to 5. The
            // Math.Max keeps a reversed range from throwing; every slice then drops at minX.
            go.transform.position = new Vector3(random.Next(minX, Math.Max(minX + 1, maxX)), 0f, go.transform.position.Z);
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb)
            {
                rb!.velocity *= speedDown;
                rb.gravityScale = gravityDown;
            }
            slice?.ShowBandages();
            if (dem == 0)
            {
                Invoke(FinishCatchCake, 3f);
                Invoke(ZoomWhenDropFinish, 1.5f);
                // Leaves before the call after the loop, which is meant for an empty list and
                // would schedule FinishCatchCake a second time.
                yield break;
            }
        }
        // Nothing to drop: go straight on.
        Invoke(FinishCatchCake, 3f);
    }

    private void ZoomWhenDropFinish() => camera.DOOrthoSize(sizeCameraCutCake, 0.5f).SetEase(Ease.OutCubic).Forget();

    private void FinishCatchCake()
    {
        state = StateCutAndCatch.SwipeCake;
        camera.DOOrthoSize(sizeCameraCatchCake, 0.95f).SetEase(Ease.OutCubic).Forget();
        dem2 = listSlices.Count;
        StartCoroutine(SwipeSliceCake());
    }

    private IEnumerator<object?> SwipeSliceCake()
    {
        BaketAnimthrowSliceCakeToPlate();
        // Matches the basket's squash of 0.25 s plus its 0.4 s hold, so the slices fly as the
        // basket snaps up. Change these lengths together.
        yield return new WaitForSeconds(0.65f);
        while (dem2 > 0)
        {
            yield return WaitForEndOfFrame.Instance;
            dem2--;
            var slice = listSlices[dem2].GetComponent<SliceCake>();
            // One slice leaves per frame, the last in the list first, with a second argument
            // between 0.95 and 1.10 so that they do not all fly alike.
            slice?.StartThrow(70f, 0.95f + (float)random.NextDouble() * 0.15f);
        }
        // The cover begins to fade in after 1 s and takes 2 s. The camera jump after
        // NextSceneDesignCake relies on it, so keep these delays in step.
        Invoke(FadeInBg, 1f);
        Invoke(NextSceneDesignCake, 4f);
    }

    private void BaketAnimthrowSliceCakeToPlate()
    {
        Basket?.HideCollider();
        if (!baket) return;
        var t = baket.transform;
        t.DOScaleY(0.4f, 0.25f).SetEase(Ease.OutSine).OnComplete(() => Invoke(PunchBaket, 0.4f)).Forget();
        t.DOScaleX(1.2f, 0.25f).SetEase(Ease.OutSine).Forget();
        Invoke(() => BakingManagers.Play(s => s.baketthrowSliceCake), 0.5f);
    }

    private void PunchBaket()
    {
        if (!baket) return;
        var t = baket.transform;
        t.localEulerAngles = new Vector3(0, 0, -30f);
        t.DOScaleX(0.85f, 0.1f).SetEase(Ease.OutCubic).OnComplete(ResetSizeBaket).Forget();
        t.DOScaleY(2f, 0.1f).SetEase(Ease.OutCubic).Forget();
        // Raised by 2.5 from where it stands, and ResetSizeBaket takes the same 2.5 off. Keep this
        // move as long as the x scaling that triggers the reset, or the basket settles at another
        // height.
        t.DOLocalMoveY(t.localPosition.Y + 2.5f, 0.1f).SetEase(Ease.OutCubic).Forget();
    }

    private void ResetSizeBaket()
    {
        if (!baket) return;
        var t = baket.transform;
        t.DOLocalRotate(Vector3.Zero, 0.25f).SetEase(Ease.OutCubic).Forget();
        t.DOScaleX(1f, 0.25f).SetEase(Ease.OutCubic).Forget();
        t.DOScaleY(1f, 0.25f).SetEase(Ease.OutCubic).Forget();
        t.DOLocalMoveY(t.localPosition.Y - 2.5f, 0.1f).SetEase(Ease.OutCubic).Forget();
    }

    private void FadeInBg()
    {
        if (bgSwitchToPlate) bgSwitchToPlate.DOFade(1f, 2f).SetEase(Ease.Linear).Forget();
        // Held until NextSceneDesignCake releases it.
        SceneTimeScale.Current.Claim(SceneTimeScale.SwitchToPlate, 3f);
    }

    // ---------------------------------------------------------------- to the plate
    private void NextSceneDesignCake()
    {
        SceneTimeScale.Current.Release(SceneTimeScale.SwitchToPlate);
        _throwToPlate = StartCoroutine(ThrowSlicesToPlate());
        Invoke(MoveCameraToPlate, 1f);
        Invoke(ZoomCameraToPlate, 3f);
        var bgs = Instantiate(Prefab.At(TemplateBackgrounds));
        bgs.transform.position = BackgroundsPosition;
        bgs.transform.localScale = Vector3.One;
        Invoke(ChangeBg, 0.25f);
    }

    /// <summary>
    /// Sends a slice on its arc each second until OnCompleteZoomCameraToPlate stops it. Slices
    /// whose turn has not come by then get no arc, but DropSlicesToPlate still lays them.
    /// </summary>
    private IEnumerator<object?> ThrowSlicesToPlate()
    {
        while (dem3 < numberSlicesOnPlate && HasPlate)
        {
            yield return new WaitForSeconds(1f);
            // Tested again because the count could have changed during the wait.
            if (dem3 >= numberSlicesOnPlate) yield break;
            var go = listSlices[dem3];
            var slice = go.GetComponent<SliceCake>();
            var projectile = go.GetComponent<Projectile>();
            if (slice) slice!.isMove = false; // the arc takes over from the throw
            if (projectile)
            {
                projectile!.speed *= 2f;
                projectile.StartMoveToPlate(plateCake.startPosDrop, plateCake.startPos, dem3);
            }
            if (slice)
            {
                Enlarge(slice!.checkSliceLeft);
                Enlarge(slice.checkSliceRight);
            }
            dem3++;
        }
    }

    /// <summary>
    /// Widens a side check to 2.5 times its size, so the blade touches moving slices more easily
    /// when it spreads cream.
    /// </summary>
    private static void Enlarge(GameObject? check)
    {
        var box = check ? check!.GetComponent<BoxCollider2D>() : null;
        if (box) box!.size *= 2.5f;
    }

    private void MoveCameraToPlate()
    {
        if (bgSwitchToPlate) bgSwitchToPlate.DOFade(0f, 1f).SetEase(Ease.Linear).Forget();
        // Set at once rather than tweened, because the cover image is only now starting to fade
        // out over the jump. The old scenery is destroyed in the same call.
        camera.transform.position = posCameraViewPlate.position;
        camera.orthographicSize = 5f;
        foreach (var go in new[] { bgMountain, bg1, bg2, bg3, bgItem })
            if (go) Destroy(go);
    }

    private void ZoomCameraToPlate()
    {
        camera.transform.DOMove(posCameraZoomToPlate.position, 2f).SetEase(Ease.OutCubic).Forget();
        camera.DOOrthoSize(sizeCameraViewPlate, 1f).SetEase(Ease.OutCubic).OnComplete(OnCompleteZoomCameraToPlate).Forget();
        // From here a blade contact with a side check spreads cream instead of cutting. The
        // blade's circle is doubled to make those contacts easier.
        state = StateCutAndCatch.ThrowSliceCakeToPlate;
        var circle = bladeCutting ? bladeCutting.GetComponent<CircleCollider2D>() : null;
        if (circle) circle!.radius *= 2f;
    }

    private void ChangeBg()
    {
        var booth = FindObjectOfType<ITableBackdrop>();
        // The search returns an interface, which has no liveness test of its own, so it is checked
        // as an engine object before use.
        if (booth is EngineObject o && EngineObject.IsAlive(o)) booth.ChangeBGFirtTime();
        else Debug.LogWarning("No photo booth in the scene: the table backdrop stays as it is");
    }

    private void OnCompleteZoomCameraToPlate()
    {
        // Both coroutines steer the same slices; an arc started after ResetToDrop would take its
        // slice away from the drop.
        StopCoroutine(_throwToPlate);
        _throwToPlate = null;
        // Read when the zoom is complete, so landing bumps return to the final plate view and not
        // to a size in between.
        sizeCameraBase = camera.orthographicSize;
        StartCoroutine(DropSlicesToPlate());
        this.PostEvent(EventID.OnShowTutorialCutSliceCake);
    }

    private IEnumerator<object?> DropSlicesToPlate()
    {
        Debug.Log("count listslice: " + listSlices.Count);
        // First pass, with no wait in it: every slice is taken off its arc or throw before the
        // first one is laid.
        for (int i = 0; i < listSlices.Count; i++)
        {
            var go = listSlices[i];
            go.GetComponent<Projectile>()?.ResetToDrop();
            var slice = go.GetComponent<SliceCake>();
            if (slice) slice!.isMove = false;
            Debug.Log("DropSlicesToPlate: " + i);
            // Slices the plate has no slot for stay out of sight rather than piling up.
            if (i >= numberSlicesOnPlate) go.SetActive(false);
        }
        if (numberSlicesOnPlate <= 0 || !HasPlate)
        {
            Invoke(FinishMoveSliceCakeToPlate, 0.5f);
            yield break;
        }
        while (dem4 < numberSlicesOnPlate)
        {
            var go = listSlices[dem4];
            var rb = go.GetComponent<Rigidbody2D>();
            if (rb)
            {
                Debug.Log("have rigicbody");
                // Taken out of the simulation before being destroyed, so physics cannot move the
                // slice while Projectile brings it down.
                rb!.simulated = false;
                Destroy(rb);
            }
            // A slice lower than 100 is put at the plate's drop point first; one at 100 or higher
            // starts from where it is.
            if (go.transform.position.Y < 100f)
            {
                Debug.Log("y < 100: " + dem4);
                go.transform.position = plateCake.startPosDrop.position;
            }
            // The index passed here is the one OnSliceMovedToPlate expects back with the landing
            // event.
            go.GetComponent<Projectile>()?.DropToPlate(plateCake.listPos[dem4], plateCake.startPosDrop, dem4);
            Debug.Log("slice drop dem4: " + dem4);
            dem4++;
            yield return new WaitForSeconds(1f);
        }
    }

    // ---------------------------------------------------------------- landings and hand-over
    private void OnSliceMovedToPlate(int index)
    {
        // Nothing is changed for an index outside the plate's slices, including the -1 that stands
        // for a payload of another type.
        if (index < 0 || index >= numberSlicesOnPlate || index >= listSlices.Count)
        {
            Debug.LogWarning($"A slice landed with index {index}, outside the {numberSlicesOnPlate} slices on the plate; ignored");
            return;
        }
        if (!_landed.Add(index))
        {
            Debug.LogWarning($"Slice {index} landed twice; the second landing is ignored");
            return;
        }
        BumpCamera();
        if (index == 1) this.PostEvent(EventID.OnHideTutorialCatchSliceCake);
        var slice = listSlices[index].GetComponent<SliceCake>();
        if (slice && HasPlate) plateCake.sliceCakes.Add(slice!);
        // Decided by the last index, not by how many have landed: with 8 slices, landing 7 ends
        // the step. This relies on the drops going out in order, one second apart.
        if (index + 1 == numberSlicesOnPlate)
        {
            Invoke(FinishMoveSliceCakeToPlate, 0.5f);
            BakingManagers.Play(s => s.dropSliceCakeFinish);
        }
        else
        {
            indexSlice = index;
            // The bump lasts 0.1 s out and 0.1 s back, so a 0.3 s delay lets it end before this
            // move takes the camera.
            Invoke(MoveCamera, 0.3f);
        }
        BakingManagers.Play(s => s.sliceDrop);
    }

    private void BumpCamera()
    {
        // Back to the stored size, not to "size - 0.2": bumps that overlap a zoom or each other never drift.
        DOTween.Kill(BumpId);
        // Zero means that the zoom has not stored a base size yet; the current size is used
        // instead.
        if (sizeCameraBase <= 0) sizeCameraBase = camera.orthographicSize;
        float baseSize = sizeCameraBase;
        var t = camera.transform;
        float y = t.localPosition.Y;
        camera.DOOrthoSize(baseSize + 0.2f, 0.1f).SetEase(Ease.OutBack).SetId(BumpId).OnComplete(() =>
        {
            camera.DOOrthoSize(baseSize, 0.1f).SetEase(Ease.OutCubic).SetId(BumpId).Forget();
            t.DOLocalMoveY(y, 0.1f).SetEase(Ease.OutCubic).SetId(BumpId).Forget();
        }).Forget();
        t.DOLocalMoveY(y - 0.1f, 0.1f).SetEase(Ease.OutBack).SetId(BumpId).Forget();
    }

    private void MoveCamera()
    {
        var p = posCameraZoomToPlate.position;
        // The camera climbs with the cake: after landing 3 it stands 0.6 above the zoom point. It
        // is measured from that fixed point, so the steps do not add up.
        camera.transform.DOMove(new Vector3(p.X, p.Y + 0.2f * indexSlice, p.Z), 0.3f).SetEase(Ease.OutBack).Forget();
    }

    private void FinishMoveSliceCakeToPlate()
    {
        // Reached from the last landing or from the path with nothing to lay. The state is set
        // before the event is posted, so a listener that leads back here cannot hand the cake over
        // twice.
        if (state == StateCutAndCatch.Finish) return;
        state = StateCutAndCatch.Finish;
        this.PostEvent(EventID.OnFinishMoveSliceCakeToPlate);
        camera.transform.DOMove(posCameraViewPlate.position, 2f).SetEase(Ease.OutCubic).Forget();
        camera.DOOrthoSize(sizeCameraViewAll, 2f).SetEase(Ease.OutCubic).Forget();
    }

    /// <summary>Appends the plate's record to the saved cakes and stores them all (called by the photo booth).</summary>
    public void SavePlateCake()
    {
        var gm = Gamemanager.instance;
        if (gm is null || !gm) { Debug.LogError("No game manager: the cake cannot be saved"); return; }
        if (!HasPlate) { Debug.LogError("No plate in the scene: the cake cannot be saved"); return; }
        // Each call appends a new record without looking for an earlier one, so call it once per
        // finished cake.
        gm.plateDatasObj.plateDatas.Add(plateCake.GetPlateData());
        gm.plateDatasObj.Save();
    }
}
