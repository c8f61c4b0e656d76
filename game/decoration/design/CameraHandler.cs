namespace CakeGame;

/// <summary>
/// Zooms the decoration camera: two fingers pinch (on the desktop Ctrl with a mouse drag), the mouse
/// wheel steps. Only at the table, never while something is dragged, drawn or edited, and never from a
/// touch over a panel. The size set here goes back to the table's own size when the design ends.
/// </summary>
public sealed class CameraHandler : Component, IZoomCamera
{
    public Vector3 touchStart;
    public float zoomOutMin = 1f;
    public float zoomOutMax = 8f;
    public bool zoomAble;
    public Camera? camera;
    public DesignCakeManager? designCakeManager;
    public float prevMagnitude, currentMagnitude, difference;
    /// <summary>The table's own size, taken when the camera arrives there; null before the table.</summary>
    public float? baseSize;

    public const float PinchPerPixel = 0.01f, WheelStep = 0.4f;

    private Action<object?>? _onMoving;

    protected override void Start()
    {
        zoomAble = true;
        _onMoving = p => { if (p is bool moving) zoomAble = !moving; };
        this.RegisterListener(EventID.OnMovingItemBodyCake, _onMoving);
        this.RegisterListener(EventID.OnMovingItemPlate, _onMoving);
        this.RegisterListener(EventID.OnMovingItempStamp, _onMoving);
        camera ??= GetComponent<Camera>();
        designCakeManager ??= FindObjectOfType<DesignCakeManager>();
        zoomOutMax = ZoomOutMaxFor(Screen.width / (float)Math.Max(1, Screen.height));
    }

    protected override void OnDestroy()
    {
        if (_onMoving is null) return;
        this.RemoveListener(EventID.OnMovingItemBodyCake, _onMoving);
        this.RemoveListener(EventID.OnMovingItemPlate, _onMoving);
        this.RemoveListener(EventID.OnMovingItempStamp, _onMoving);
    }

    /// <summary>The largest size: the table's 4.9 on 16:9 and wider, more on narrower screens so the table still fits, at most 5.7.</summary>
    public static float ZoomOutMaxFor(float aspect) => BoothHooks.WidestSize(aspect);

    /// <summary>The camera has reached the table: zooming may begin, from this size.</summary>
    public void OnTableReached()
    {
        if (camera) baseSize = camera!.orthographicSize;
    }

    /// <summary>Back to the table's own size (the design is over).</summary>
    public void ResetZoom()
    {
        if (camera && baseSize is float b) camera!.orthographicSize = b;
        baseSize = null;
    }

    private bool Blocked()
    {
        if (!zoomAble || baseSize is null || camera is null || !camera) return true;
        var s = designCakeManager ? designCakeManager!.state : StateDesignCake.CakeDontFinish;
        if (s is StateDesignCake.Drawing or StateDesignCake.EditImage or StateDesignCake.CakeDontFinish or StateDesignCake.FinishDesign) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (!TouchController_Quo.OnEmptyTable(Input.GetTouch(i).position)) return true;
        return false;
    }

    protected override void Update()
    {
        if (Blocked()) return;
        if (Input.GetMouseButtonDown(0)) touchStart = camera!.ScreenToWorldPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        if (Input.touchCount == 2 && TouchController_Quo.BothHeld(Input.GetTouch(0), Input.GetTouch(1)))
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            prevMagnitude = ((a.position - a.deltaPosition) - (b.position - b.deltaPosition)).Length();
            currentMagnitude = (a.position - b.position).Length();
            difference = currentMagnitude - prevMagnitude;
            zoom(difference * PinchPerPixel);
        }
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && TouchController_Quo.OnEmptyTable(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)))
        {
            zoom(Math.Sign(wheel) * WheelStep);
            Debug.Log($"Camera: the wheel zooms to {camera!.orthographicSize:0.00}");
        }
    }

    /// <summary>A positive increment comes closer (a smaller size).</summary>
    public void zoom(float increment)
    {
        if (camera is null || !camera) return;
        camera.orthographicSize = Math.Clamp(camera.orthographicSize - increment, zoomOutMin, zoomOutMax);
    }

    public void ZoomMax()
    {
        if (camera) camera!.orthographicSize = zoomOutMax;
    }
}
