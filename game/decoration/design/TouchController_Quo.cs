namespace CakeGame;

/// <summary>
/// Finger gestures on the selected placed item while it is edited: two fingers pinch it (and turn it as
/// they twist), one finger that began on the empty table turns it while it moves left or right of where it
/// touched down. On the desktop, Ctrl with a mouse drag gives the second finger.
/// </summary>
public sealed class TouchController_Quo : Component
{
    public GameObject? target;
    public float touchesPrevPosDifference, touchesCurPosDifference, zoomModifier;
    public Vector2 firstTouchPrevPos, secondTouchPrevPos;
    public float zoomModifierSpeed = 0.1f;
    public float maxScale = 2f;
    public float minScale = 0.3f;
    public float rotatespeed = 10f;
    public float _startingPosition;
    public ItemDraw? itemDraw;
    public DesignCakeManager? designCakeManager;
    public CheckAddStampManager? checkAddStampManager;

    /// <summary>Name of the invisible table catcher, which counts as the empty table and not as a panel.</summary>
    public const string IgnoreName = "ignore_obj";

    private Action<object?>? _onClickItemDraw, _onClose;
    private int _turnFinger = -1;
    private bool _pinching;

    protected override void Awake()
    {
        _onClickItemDraw = p => OnClickItemDraw(p as GameObject);
        _onClose = _ => OnClickCloseMenuEditItemDraw();
        this.RegisterListener(EventID.OnClickItemDraw, _onClickItemDraw);
        this.RegisterListener(EventID.OnClickCloseMenuEditItemDraw, _onClose);
    }

    protected override void Start()
    {
        designCakeManager ??= FindObjectOfType<DesignCakeManager>();
        checkAddStampManager ??= FindObjectOfType<CheckAddStampManager>();
    }

    protected override void OnDestroy()
    {
        if (_onClickItemDraw is not null) this.RemoveListener(EventID.OnClickItemDraw, _onClickItemDraw);
        if (_onClose is not null) this.RemoveListener(EventID.OnClickCloseMenuEditItemDraw, _onClose);
    }

    public void OnClickItemDraw(GameObject? obj)
    {
        if (obj is null || !obj) return;
        target = obj;
        itemDraw = obj.GetComponent<ItemDraw>();
    }

    public void OnClickCloseMenuEditItemDraw() => itemDraw = null;

    /// <summary>Pressed and not yet released: the item is being moved, not pinched or turned.</summary>
    private bool TakenForMoving => itemDraw && checkAddStampManager && ReferenceEquals(checkAddStampManager!.itemDraw, itemDraw);

    protected override void Update()
    {
        int n = Input.touchCount;
        if (n == 0) _turnFinger = -1;
        if (n < 2 && _pinching)
        {
            _pinching = false;
            if (target is not null && target) Debug.Log($"Decoration: pinched to scale {target.transform.localScale.X:0.00}");
        }
        if (designCakeManager is null || !designCakeManager || designCakeManager.state != StateDesignCake.EditImage
            || target is null || !target || TakenForMoving)
        {
            _turnFinger = -1;
            return;
        }
        if (n == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            if (BothHeld(a, b)) Pinch(a, b);
        }
        else if (n == 1) Turn(Input.GetTouch(0));
    }

    /// <summary>The scale follows the fingers' distance ratio and is held inside the limits at every step.</summary>
    private void Pinch(Touch a, Touch b)
    {
        _turnFinger = -1;
        _pinching = true;
        firstTouchPrevPos = a.position - a.deltaPosition;
        secondTouchPrevPos = b.position - b.deltaPosition;
        touchesPrevPosDifference = (firstTouchPrevPos - secondTouchPrevPos).Length();
        touchesCurPosDifference = (a.position - b.position).Length();
        var t = target!.transform;
        if (touchesPrevPosDifference > 1f && touchesCurPosDifference > 1f)
        {
            zoomModifier = touchesCurPosDifference / touchesPrevPosDifference;
            var s = t.localScale;
            float next = Math.Clamp(s.X * zoomModifier, minScale, maxScale);
            t.localScale = new Vector3(next, next, s.Z);
            float turn = Angle(a.position - b.position) - Angle(firstTouchPrevPos - secondTouchPrevPos);
            if (turn > 180f) turn -= 360f;
            if (turn < -180f) turn += 360f;
            if (turn != 0) t.Rotate(new Vector3(0, 0, turn));
        }
    }

    /// <summary>A lifting finger's last jump is no pinch: only two fingers still down count.</summary>
    public static bool BothHeld(Touch a, Touch b) =>
        a.phase is not (TouchPhase.Ended or TouchPhase.Canceled) && b.phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    /// <summary>One finger turns the item only when it came down on the empty table (not on a list, an icon or a panel).</summary>
    private void Turn(Touch touch)
    {
        if (touch.phase == TouchPhase.Began)
        {
            _turnFinger = OnEmptyTable(touch.position) ? touch.fingerId : -1;
            _startingPosition = touch.position.X;
            return;
        }
        if (touch.fingerId != _turnFinger || touch.phase != TouchPhase.Moved) return;
        float dir = touch.position.X < _startingPosition ? 1f : touch.position.X > _startingPosition ? -1f : 0f;
        if (dir != 0) target!.transform.Rotate(new Vector3(0, 0, dir * rotatespeed * Time.deltaTime));
    }

    /// <summary>Whether a screen point has no interface under it but the table catcher and the stamp canvas itself.</summary>
    public static bool OnEmptyTable(Vector2 screen) =>
        EventSystem.current is not { } es || !es.IsScreenPointOverUI(screen, s_tableLayer);

    // Made once: the camera asks every frame a finger is down.
    private static readonly Predicate<GameObject> s_tableLayer = IsTableLayer;

    /// <summary>The parts of the interface that are the table, not something on it.</summary>
    public static bool IsTableLayer(GameObject go) =>
        go.name == IgnoreName || (go.GetComponent<Canvas>() is { } c && c.isRootCanvas && go.name == MenuCutAndCatch.NameCanvasStamp);
}
