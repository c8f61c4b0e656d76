namespace CakeGame;

/// <summary>
/// The pot lid on top of the oven. Once the moulds are inside, a finger anywhere on the screen drags it down
/// (it snaps shut near the bottom: the gentle close) or a quick downward flick slams it. Either way the camera
/// pulls back to show the whole oven.
/// </summary>
public sealed class OvenLid : OvenPart
{
    /// <summary>Where the lid sits when shut and when open, in the oven's space.</summary>
    public Vector3 posCloseLocal, posOpenLocal = new(0f, 2.6f, 0f);
    public MixManager? mixManager;
    /// <summary>The lid is shut; never cleared. Read by the knob.</summary>
    public bool isCloseOven;
    public Vector2 firstPressPos, secondPressPos;
    public Vector2 currentSwipe;
    /// <summary>How long the current touch has been held with the moulds inside.</summary>
    public float timeTouch;
    public Vector3 woldPos;

    public const float OpenSeconds = 1f;
    /// <summary>The lid snaps shut when dragged to within this many world units of the shut point.</summary>
    public const float SnapDistance = 0.2f;
    /// <summary>A flick released within this many seconds slams the lid.</summary>
    public const float SlamSeconds = 0.5f;
    public const float SlamTweenSeconds = 0.05f;
    public const float CameraSeconds = 1f;

    private bool _touchOnUI;
    private bool _shut;
    private bool _aboveShut, _passedShut;

    private bool MouldsInside => oven?.Moulds is { cakeMoldIsInOven: true };

    protected override void OnStart()
    {
        if (mixManager is null || !mixManager) mixManager = FindObjectOfType<MixManager>();
        bus.Listen(EventID.OnClickTurnOffOven, _ =>
        {
            Debug.LogError("OnClickTurnOffOven");
            PlayAnim(tat1);
        });
        bus.Listen(EventID.OnFinishBaoChin3, _ => { if (!TurnedOff) PlayAnim(tat2); });
        bus.Listen(EventID.OnFinishBaoChin2, _ => { if (!TurnedOff) PlayAnim(baoChin3); });
        Open();
    }

    /// <summary>Lifts the lid to its open point, unless it is shut already.</summary>
    public void Open()
    {
        if (isCloseOven) return;
        transform.DOLocalMove(posOpenLocal, OpenSeconds).Forget();
    }

    private float ShutY => transform.parent is { } p ? p.TransformPoint(posCloseLocal).Y : posCloseLocal.Y;
    private float OpenY => transform.parent is { } p ? p.TransformPoint(posOpenLocal).Y : posOpenLocal.Y;

    protected override void Update()
    {
        if (!isCloseOven) SwipeMouse();
    }

    /// <summary>The drag and the flick of the lid, read from the first finger.</summary>
    public void SwipeMouse()
    {
        if (OvenTouch.FirstTouch() is not { } t) return;
        if (t.phase == TouchPhase.Began)
        {
            timeTouch = 0f;
            firstPressPos = t.position;
            _touchOnUI = OvenTouch.StartsOnUI(t);
            _aboveShut = _passedShut = false;
        }
        if (_touchOnUI) return;

        if (OvenTouch.IsHeld(t.phase) && MouldsInside)
        {
            timeTouch += Time.deltaTime;
            var c = Camera.main;
            if (c is null) return;
            woldPos = c.ScreenToWorldPoint(t.position);
            float shut = ShutY, open = OpenY;
            if (woldPos.Y >= shut && woldPos.Y <= open)
            {
                transform.DOKill();
                var p = transform.position;
                transform.position = new Vector3(p.X, woldPos.Y, p.Z);
            }
            // On a slow frame a steady drag can step over the snap band in one go: having passed the shut
            // point counts as reaching it, once the press is too long to be a slam.
            else if (_aboveShut && woldPos.Y < shut) _passedShut = true;
            _aboveShut = woldPos.Y >= shut;
            if (transform.position.Y <= shut + SnapDistance || (_passedShut && timeTouch > SlamSeconds)) ShutByDrag();
            return;
        }

        if (t.phase == TouchPhase.Ended)
        {
            secondPressPos = t.position;
            var delta = secondPressPos - firstPressPos;
            currentSwipe = delta.LengthSquared() > 0 ? Vector2.Normalize(delta) : Vector2.Zero;
            switch (OvenTouch.Classify(delta, OvenTouch.MinSwipeLength))
            {
                case SwipeDirection.Up: Debug.Log("up swipe OPEN"); break;
                case SwipeDirection.Down:
                    if (timeTouch <= SlamSeconds) CloseHardly();
                    break;
                case SwipeDirection.Left: Debug.Log("left swipe"); break;
                case SwipeDirection.Right: Debug.Log("right swipe"); break;
            }
            if (_passedShut && !_shut && MouldsInside) ShutByDrag();
        }
    }

    private void ShutByDrag()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, ShutY, p.Z);
        OnCompleteCloseNormal();
    }

    /// <summary>The slam: the lid drops shut at once with a bang.</summary>
    public void CloseHardly()
    {
        if (!MouldsInside || _shut) return;
        _shut = true;
        isCloseOven = true;
        Debug.Log("The lid is slammed shut");
        transform.DOKill();
        transform.DOLocalMove(posCloseLocal, SlamTweenSeconds).SetEase(Ease.OutBack).OnComplete(OnCompleteCloseHardly).Forget();
        PlayAnim(dongNapManh);
        this.PostEvent(EventID.OnPlayDongNapManh);
        BakingManagers.Play(s => s.closeLidHigh);
    }

    public void OnCompleteCloseHardly()
    {
        isCloseOven = true;
        transform.DOKill();
        transform.localPosition = posCloseLocal;
        ReSizeMainCamera();
    }

    /// <summary>The gentle close by tween (offered to the scene; the drag closes by itself).</summary>
    public void CloseNormal()
    {
        Debug.LogError("CloseNormal");
        if (!MouldsInside || _shut) return;
        isCloseOven = true;
        transform.DOKill();
        transform.DOLocalMove(posCloseLocal, OpenSeconds).SetEase(Ease.InBack).OnComplete(OnCompleteCloseNormal).Forget();
        Debug.LogError("CloseNormal 1");
    }

    /// <summary>The gentle close: the lid settles, the oven smiles, the camera pulls back.</summary>
    public void OnCompleteCloseNormal()
    {
        if (_shut) return;
        _shut = true;
        Debug.Log("The lid is shut gently");
        this.PostEvent(EventID.OnPlayDongNapNhe);
        PlayAnim(dongNapNhe);
        isCloseOven = true;
        transform.DOKill();
        ReSizeMainCamera();
        BakingManagers.Play(s => s.closeLidNormal);
    }

    /// <summary>The camera size that shows the shut oven: a tablet sees more; a screen at least twice as wide as
    /// it is high (integer quotient above 1) less.</summary>
    public static float CameraSizeFor(bool ipad, int screenWidth, int screenHeight)
    {
        if (ipad) return 10.5f;
        return screenHeight > 0 && screenWidth / screenHeight > 1 ? 7.5f : 8.5f;
    }

    public void ReSizeMainCamera()
    {
        if (Camera.main is { } c)
        {
            DOTween.Kill(c);
            c.DOOrthoSize(CameraSizeFor(BakingManagers.IsIpadSize, Screen.width, Screen.height), CameraSeconds).SetEase(Ease.OutCubic).Forget();
        }
        this.PostEvent(EventID.OnClosedOven);
    }

    // The lid counts the floors like the other parts, offered for a lid that shows the ejections.
    public void PlayNhaBanh1() { numberCakeFloor--; PlayAnim(nhaBanh1); }
    public void PlayNhaBanh2() { numberCakeFloor--; PlayAnim(nhaBanh2); }

    protected override void OnAnimationEnd(string a)
    {
        if (a == tat1 || (a == nhaBanh1 && numberCakeFloor > 0)) PlayNhaBanh1();
        else if (a == tat2 || (a == nhaBanh2 && numberCakeFloor > 0)) PlayNhaBanh2();
    }
}
