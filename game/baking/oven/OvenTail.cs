namespace CakeGame;

/// <summary>
/// The oven's control panel: the knob, wound by an upward swipe once a touch has landed on it, lights the
/// oven when the finger lifts; the switch "nut on_off" turns the oven off once the cake is cooked. After the
/// last floor has left the oven the tail moves the game on.
/// </summary>
public sealed class OvenTail : OvenPart
{
    public const string SwitchName = "nut on_off";
    /// <summary>Seconds after lighting before the oven may be switched off.</summary>
    public const float SwitchReadyDelay = 1f;
    /// <summary>Seconds after the last ejection starts before the scene changes.</summary>
    public const float SceneChangeDelay = 0.5f;

    public Camera? cam;
    public OvenLid? ovenLid;
    public string lenDayCot = "lenDayCot";
    public bool turnOffAble;
    public Vector2 pos;
    public RaycastHit2D hitInfo;
    /// <summary>The knob is armed for a swipe.</summary>
    public bool isTouchOn;
    /// <summary>The oven may be switched off.</summary>
    public bool isTurnOnOven;
    /// <summary>The oven has been lit.</summary>
    public bool isFirstTurnOn;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;
    public float timeTouch;
    /// <summary>The knob has been wound.</summary>
    public bool turnOnOven;

    /// <summary>The current touch began on a button: it belongs to the button, not to the knob.</summary>
    private bool _touchOnUI;
    private bool _touchDown;
    private SwipeDirection _logged;
    private bool _sceneChangeScheduled, _readyScheduled;

    private bool LidShut => ovenLid is not null && ovenLid && ovenLid.isCloseOven;

    protected override void OnStart()
    {
        if (ovenLid is null || !ovenLid) ovenLid = transform.parent?.gameObject.GetComponentInChildren<OvenLid>();
        bus.Listen(EventID.OnPlayDongNapManh, _ => PlayAnim(dongNapManh));
        bus.Listen(EventID.OnPlayDongNapNhe, _ => PlayAnim(dongNapNhe));
        bus.Listen(EventID.OnFireOven, _ =>
        {
            // The head's lighting may end a frame before the tail's: the fire loop replaces the tail's, so its
            // end is counted here instead.
            ScheduleSwitchReady();
            PlayAnim(lenLua);
        });
        bus.Listen(EventID.OnNotifiCakeCooked, _ =>
        {
            if (TurnedOff) return;
            PlayAnim(baoChin1);
            turnOffAble = true;
        });
        bus.Listen(EventID.OnFinishBaoChin2, _ => { if (!TurnedOff) PlayAnim(baoChin3); });
        bus.Listen(EventID.OnFinishBaoChin3, _ =>
        {
            if (TurnedOff) return;
            turnOffAble = false;
            PlayAnim(tat2);
        });
        bus.Listen(EventID.OnClickTurnOffOven, _ =>
        {
            turnOffAble = false;
            PlayAnim(tat1);
        });
    }

    protected override void Update()
    {
        var touch = OvenTouch.FirstTouch();
        if (touch is { } t)
        {
            pos = t.position;
            if (t.phase == TouchPhase.Began)
            {
                _touchOnUI = OvenTouch.StartsOnUI(t);
                _touchDown = true;
                _logged = SwipeDirection.None;
                firstPressPos = pos;
            }
        }

        // 1. Lifting the finger after the winding lights the oven, once.
        if (touch is { phase: TouchPhase.Ended } && _touchDown && turnOnOven && !isTurnOnOven && LidShut && !isFirstTurnOn)
        {
            isFirstTurnOn = true;
            this.PostEvent(EventID.OnTurnOnOven);
        }

        var c = cam is not null && cam ? cam : Camera.main;
        hitInfo = c is not null && touch is not null ? Physics2D.GetRayIntersection(c.ScreenPointToRay(new Vector3(pos, 0))) : default;
        bool pressed = touch is { } held && OvenTouch.IsHeld(held.phase) && !_touchOnUI;

        // 2. A touch on the knob arms it; then an upward swipe winds it.
        if (!turnOnOven && LidShut)
        {
            if (pressed && !isTouchOn && HitIs(gameObject)) isTouchOn = true;
            if (isTouchOn && pressed) SwipeMouse(touch!.Value);
        }

        // 3. A tap on the switch turns the cooked oven off.
        if (touch is { phase: TouchPhase.Began } && !_touchOnUI && hitInfo.collider is { } hit && hit.gameObject.name == SwitchName
            && isTurnOnOven && oven is not null && oven.ovenState != OvenState.FinishCook && turnOffAble)
            oven.TurnOff(stopEffects: true);

        if (touch is { phase: TouchPhase.Ended or TouchPhase.Canceled }) _touchDown = false;
    }

    private bool HitIs(GameObject go) => hitInfo.collider is { } hit && hit.gameObject == go;

    /// <summary>Reads the held touch as a swipe from where it began: upward winds the knob; a jitter does nothing.</summary>
    public void SwipeMouse(Touch t)
    {
        if (t.phase == TouchPhase.Began) return;
        secondPressPos = t.position;
        var delta = secondPressPos - firstPressPos;
        var dir = OvenTouch.Classify(delta, OvenTouch.MinSwipeLength);
        if (dir == SwipeDirection.None) return;
        currentSwipe = Vector2.Normalize(delta);
        if (dir == SwipeDirection.Up)
        {
            isTouchOn = false;
            turnOnOven = true;
            PlayAnim(lenDayCot);
            this.PostEvent(EventID.OnHideTutorialTurnOnOven);
            BakingManagers.Play(s => s.rotateToturnOn);
            return;
        }
        if (dir == _logged) return;
        _logged = dir;
        Debug.Log(dir switch { SwipeDirection.Down => "down swipe", SwipeDirection.Left => "left swipe", _ => "right swipe" });
    }

    private void ScheduleSwitchReady()
    {
        if (_readyScheduled) return;
        _readyScheduled = true;
        Invoke(TurnOffOvenClickAble, SwitchReadyDelay);
    }

    /// <summary>The oven may now be switched off (a second after it lit).</summary>
    public void TurnOffOvenClickAble() => isTurnOnOven = true;

    protected override void OnAnimationEnd(string a)
    {
        if (a == batLo) ScheduleSwitchReady();
        else if (a == baoChin1) { if (!TurnedOff) PlayAnim(baoChin2); }
        else if (a == baoChin2) { if (!TurnedOff) this.PostEvent(EventID.OnFinishBaoChin2); }
        else if (a == tat1 || (a == nhaBanh1 && numberCakeFloor >= 1)) PlayNhaBanh1();
        else if (a == tat2 || (a == nhaBanh2 && numberCakeFloor >= 1)) PlayNhaBanh2();
    }

    public void PlayNhaBanh1() => PlayEjection(nhaBanh1);
    public void PlayNhaBanh2() => PlayEjection(nhaBanh2);

    private void PlayEjection(string animation)
    {
        numberCakeFloor--;
        PlayAnim(animation);
        if (numberCakeFloor <= 0 && !_sceneChangeScheduled)
        {
            _sceneChangeScheduled = true;
            Invoke(LoadSceneCutAndCatchCake, SceneChangeDelay);
        }
    }

    /// <summary>Records the bake result (a burnt cake's is still open) and moves on to the cut.</summary>
    public void LoadSceneCutAndCatchCake()
    {
        if (oven is null) return;
        oven.SetStateFinish();
        Debug.LogError("LoadCutAndCatchCakeScene 2");
        oven.ChangeScene(Oven.NextScene);
    }
}
