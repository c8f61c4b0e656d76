/*
 * Lets one placed item be pressed, tapped, dragged and dropped. The pointer handlers only set
 * flags and claim the manager's itemDraw, which lets one item be held at a time; Update does the
 * moving from the raw touch, and at its end Release accepts or undoes the move and schedules
 * DisableMove to clear the flags. Selection travels as events that the items listen to, each
 * deciding whether to punch, pulse or stop. The manager's state gates it all: dragging works only
 * in EditImage.
 */
namespace CakeGame;

/// <summary>
/// One placed stamp, topper or drawing on the table, a child of "CanvasStamp". It is selected by a press
/// or a tap, follows a point lifted above the finger while dragged, and is accepted by the zone under
/// that point or sent back to where it rested.
/// </summary>
public sealed class ItemDraw : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IEndDragHandler
{
    public TypePivot typePivot = TypePivot.Center;
    public TypeStamp typeStamp;
    public Canvas? myCanvas;
    /// <summary>
    /// Set by a press or a tap and cleared by DisableMove; Update ignores the touch without it.
    /// </summary>
    public bool moveAble;
    public DesignCakeManager? designCakeManager;
    public CheckAddStampManager? checkAddStampManager;
    public Image? image;
    public float maxZoomIn = 2f;
    public float minZoomOut = 0.5f;
    /// <summary>
    /// The zone the stamp rests in. Release takes the stamp off this zone's count when another zone
    /// accepts it; while this is unset, Release sends the stamp back.
    /// </summary>
    public CheckAddStampItem? checkAddStamp;
    public Type3Conner type3Conner;
    public List<Sprite> spritesConner = new();
    public bool flipping;
    public bool flipAble = true;
    public bool is3Conner;
    public GameObject? imageStamp;
    public Image? imageStampUI;
    public bool drag;
    /// <summary>
    /// True once a punch animation has completed; a tap uses it up, and the punch that the tap sets
    /// off restores it.
    /// </summary>
    public bool clickAble;
    public int indexBegin;
    /// <summary>
    /// World position of the last rest, taken at a press and after an accepted drop; a refused move
    /// returns here.
    /// </summary>
    public Vector3 posBeforeMove;
    public float timeDisableMove;

    /// <summary>Screen pixels between the finger and the point a dragged item follows.</summary>
    public const float LiftPixels = 50f;
    public const float PunchSeconds = 0.15f;
    public const string TemplateEffectAdd = "Prefabs/effectAddStamp";

    private static readonly Color Grey = new(128, 128, 128);
    private Action<object?>? _onState, _onClickItemDraw, _onSelect, _onSaveCake, _onSaveCakeSuccess;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        myCanvas = transform.parent?.gameObject.GetComponent<Canvas>();
        designCakeManager ??= FindObjectOfType<DesignCakeManager>();
        checkAddStampManager ??= FindObjectOfType<CheckAddStampManager>();
        _onState = p => { if (p is StateDesignCake s) OnChangeStateDesignCakeManager(s); };
        _onClickItemDraw = p => OnClickItemDraw(p as GameObject);
        _onSelect = p => OnSelectItemStamp(p as GameObject);
        _onSaveCake = _ => OnSaveCake();
        _onSaveCakeSuccess = _ => OnSaveCakeSuccess();
        this.RegisterListener(EventID.OnChangeStateDesignCakeManager, _onState);
        this.RegisterListener(EventID.OnClickItemDraw, _onClickItemDraw);
        this.RegisterListener(EventID.OnSelectItemStamp, _onSelect);
        this.RegisterListener(EventID.OnSaveCake, _onSaveCake);
        this.RegisterListener(EventID.OnSaveCakeSuccess, _onSaveCakeSuccess);
        PunchScale();
        indexBegin = transform.GetSiblingIndex();
        RectTransform.Of(gameObject).pivot = StampRules.PivotOf(typePivot);
        AddEffectBegin();
    }

    protected override void OnDestroy()
    {
        // Start assigns the five handlers together, so one check covers them all; it is null if
        // the item goes before Start has run.
        if (_onState is not null)
        {
            this.RemoveListener(EventID.OnChangeStateDesignCakeManager, _onState);
            this.RemoveListener(EventID.OnClickItemDraw, _onClickItemDraw!);
            this.RemoveListener(EventID.OnSelectItemStamp, _onSelect!);
            this.RemoveListener(EventID.OnSaveCake, _onSaveCake!);
            this.RemoveListener(EventID.OnSaveCakeSuccess, _onSaveCakeSuccess!);
        }
        // The move holder must not keep a gone item: no other item could be pressed again.
        if (checkAddStampManager && ReferenceEquals(checkAddStampManager!.itemDraw, this)) checkAddStampManager.itemDraw = null;
        if (checkAddStampManager && ReferenceEquals(checkAddStampManager!.selected, this)) checkAddStampManager.selected = null;
    }

    private bool IsStamp => typeStamp != TypeStamp.Draw;
    /// <summary>
    /// Without a manager the state reads as None, so the item does not drag and Release puts it
    /// back.
    /// </summary>
    private StateDesignCake State => designCakeManager ? designCakeManager!.state : StateDesignCake.None;

    // ------------------------------------------------------------------ scale limits and animations
    public void SetMaxMinScale()
    {
        // No picture gives side 0, for which ScaleLimits returns 2 and 0.5. A 560 pixel side gives
        // a largest scale of 280 / 560 = 0.5 and a smallest of 0.15, raised to 0.3.
        var sprite = imageStampUI?.sprite ?? imageStamp?.GetComponent<Image>()?.sprite;
        float side = sprite is null ? 0 : Math.Max(sprite.rect.width, sprite.rect.height);
        (maxZoomIn, minZoomOut) = StampRules.ScaleLimits(side);
        if (imageStamp) imageStampUI = imageStamp!.GetComponent<Image>();
    }

    /// <summary>
    /// An item wider than maxZoomIn is first cut down to it on all axes. The completion callback is
    /// what enables taps and starts the pulse, so a new item cannot be tapped until its first punch
    /// is over.
    /// </summary>
    public void PunchScale()
    {
        transform.DOKill();
        if (imageStamp) imageStamp!.transform.DOKill();
        var s = transform.localScale;
        if (s.X > maxZoomIn) transform.localScale = new Vector3(maxZoomIn, maxZoomIn, maxZoomIn);
        transform.DOPunchScale(new Vector3(0.5f, 0.5f, 0.5f), PunchSeconds, 3, 1f).OnComplete(() =>
        {
            clickAble = true;
            PingpongScale();
        }).Forget();
    }

    public void PingpongScale()
    {
        if (!imageStamp) return;
        imageStamp!.transform.DOKill();
        // A killed pulse stops at an in-between size; without this reset the next one would swing
        // between that size and 1.15.
        imageStamp.transform.localScale = Vector3.One;
        imageStamp.transform.DOScale(1.15f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Forget();
    }

    public void StopPulse()
    {
        if (!imageStamp) return;
        imageStamp!.transform.DOKill();
        imageStamp.transform.localScale = Vector3.One;
    }

    private void AddEffectBegin()
    {
        // Next(3) yields 0 to 2, so the path ends in 1, 2 or 3, and in 1 without a manager.
        var path = TemplateEffectAdd + (1 + (designCakeManager ? designCakeManager!.random.Next(3) : 0));
        if (!Prefab.Exists(path)) return;
        var fx = Instantiate(Content.LoadTemplate(path));
        fx.transform.position = transform.position;
        fx.transform.localScale = Vector3.One;
    }

    // ------------------------------------------------------------------ selection
    public void OnPointerDown(PointerEventData e)
    {
        if (Input.touchCount > 1 || e.pointerId != 0) return;
        // While another item holds the claim, this press is refused, so two items never move
        // together.
        if (checkAddStampManager && checkAddStampManager!.itemDraw) return;
        if (State == StateDesignCake.Drawing || moveAble) return;
        moveAble = true;
        posBeforeMove = transform.position;
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.EditImage);
        designCakeManager?.SetState(StateDesignCake.EditImage);
        if (checkAddStampManager) checkAddStampManager!.itemDraw = this;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (Input.touchCount > 1 || e.pointerId != 0) return;
        // Frees the claim without waiting for DisableMove, because Click refuses to run while any
        // item holds it. An item clears only its own claim.
        if (checkAddStampManager && ReferenceEquals(checkAddStampManager!.itemDraw, this)) checkAddStampManager.itemDraw = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Input.touchCount > 1 || e.pointerId != 0) return;
        Click();
    }

    public void Click()
    {
        if (checkAddStampManager && checkAddStampManager!.itemDraw) return;
        if (State == StateDesignCake.FinishDesign || drag || !clickAble) return;
        // Used up before the event below is posted: that event brings this item to PunchScale,
        // whose completion sets the flag again.
        clickAble = false;
        if (State == StateDesignCake.Drawing) return;
        this.PostEvent(EventID.OnClickItemDraw, gameObject);
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.EditImage);
        moveAble = true;
        designCakeManager?.StartEditStamp();
    }

    public void OnDrag(PointerEventData e)
    {
        // Only marks the drag; the position is changed in Update. The flag also keeps Click from
        // treating the gesture as a tap.
        if (Input.touchCount <= 1 && e.pointerId == 0) drag = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.pointerId != 0 || State != StateDesignCake.EditImage || !drag) return;
        // A finished drag selects the item just as a tap does, and likewise starts a new series of
        // tap-adds.
        this.PostEvent(EventID.OnClickItemDraw, gameObject);
        drag = false;
        designCakeManager?.StartEditStamp();
    }

    public void OnClickItemDraw(GameObject? obj)
    {
        if (obj is not null && obj)
        {
            if (ReferenceEquals(obj, gameObject)) PunchScale();
            else StopPulse();
        }
        // A null object, posted by a double tap on the empty table, changes no pulse above; only
        // this delayed check runs, reading the selection as it stands 0.2 seconds later.
        Invoke(CheckIsSelectItem, 0.2f);
    }

    /// <summary>Only the item the edit toolbar holds keeps pulsing; with no toolbar yet, the last selected one.</summary>
    public void CheckIsSelectItem()
    {
        if (checkAddStampManager && checkAddStampManager!.selected is { } sel && sel && !ReferenceEquals(sel, this)) StopPulse();
    }

    public void OnSelectItemStamp(GameObject? obj)
    {
        if (obj is not null && ReferenceEquals(obj, gameObject)) PingpongScale();
        else StopPulse();
    }

    // ------------------------------------------------------------------ moving
    protected override void Update()
    {
        // A second finger freezes the item where it is, since exactly one touch is needed.
        if (Input.touchCount != 1 || !moveAble) return;
        var touch = Input.GetTouch(0);
        // A finger at (300, 400) steers the item to the world point under (300, 450), and the same
        // lifted point picks the zone on release.
        var lifted = touch.position + new Vector2(0, LiftPixels);
        var cam = Camera.main;
        if (cam is null) return;
        var w = cam.ScreenToWorldPoint(lifted);
        var world = new Vector2(w.X, w.Y);
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            if (State != StateDesignCake.EditImage || !drag) return;
            // Where no collider lies under the lifted point, the item stays at its last place.
            if (Physics2D.OverlapPoint(world) is null) return;
            if (imageStampUI)
            {
                var zone = CheckAddStampItem.At(world);
                // Its own zone must be tested apart from Accepts: a Body zone holds 1, so with
                // this stamp in it the zone is full and Accepts says no. Drawings are not bound to
                // zones.
                bool ok = !IsStamp || zone is null || zone.Accepts(typeStamp) || ReferenceEquals(zone, checkAddStamp);
                imageStampUI!.color = ok ? Color.White : Grey;
            }
            var p = transform.position;
            transform.position = new Vector3(world.X, world.Y, p.Z);
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(world);
        }
    }

    /// <summary>The end of a move at the lifted point <paramref name="world"/>.</summary>
    public void Release(Vector2 world)
    {
        // Outside EditImage the move is undone. A drawing matches neither this nor the stamp
        // branch and stays where it was dropped.
        if (State != StateDesignCake.EditImage) transform.position = posBeforeMove;
        else if (IsStamp)
        {
            if (imageStampUI) imageStampUI!.color = Color.White;
            var zone = CheckAddStampItem.At(world);
            if (zone is not null && ReferenceEquals(zone, checkAddStamp))
            {
                // Moved within its own zone: it stays, and the counts are left alone.
                posBeforeMove = transform.position;
            }
            else if (zone is not null && zone.Accepts(typeStamp) && checkAddStamp)
            {
                // SetNumberItem takes a change, not a total: moving from a zone with 3 stamps to
                // an empty one leaves 2 and 1, so the stamp is counted once.
                checkAddStamp!.SetNumberItem(-1);
                zone.SetNumberItem(1);
                checkAddStamp = zone;
                // Must be set before ReSetSpriteImage, which picks the picture by it.
                type3Conner = zone.type3Conner;
                ReSetSpriteImage();
                posBeforeMove = transform.position;
                BakingManagers.PlayRandom(s => s.itemStampImplant);
            }
            else if (zone is not null && zone.Accepts(typeStamp))
            {
                transform.position = posBeforeMove;
                BakingManagers.Play(s => s.itemStampNotImplant);
            }
            else transform.position = posBeforeMove;
        }
        // Runs after accepted and refused moves alike; until it does, moveAble stays set and a new
        // press on this item is ignored.
        Invoke(DisableMove, timeDisableMove);
    }

    public void DisableMove()
    {
        moveAble = false;
        drag = false;
        if (checkAddStampManager && ReferenceEquals(checkAddStampManager!.itemDraw, this)) checkAddStampManager.itemDraw = null;
    }

    /// <summary>The picture for the current zone's corner kind.</summary>
    public void ReSetSpriteImage()
    {
        if (spritesConner.Count == 0) return;
        // Type2 asks for picture 2; with only two pictures that is out of range and falls back to
        // picture 0.
        int i = is3Conner ? (int)type3Conner : 0;
        if (i < 0 || i >= spritesConner.Count) i = 0;
        var sprite = spritesConner[i];
        if (imageStampUI) { imageStampUI!.sprite = sprite; imageStampUI.SetNativeSize(); }
        if (image) { image!.sprite = sprite; image.SetNativeSize(); }
    }

    // ------------------------------------------------------------------ mirror, order, snapshot, state
    public void FlipX()
    {
        if (!imageStamp) return;
        // Mirrors by a half turn about Y rather than a negative scale, so the pulse methods, which
        // reset the scale to one, leave the mirroring intact.
        imageStamp!.transform.localEulerAngles = flipping ? Vector3.Zero : new Vector3(0, 180, 0);
        flipping = !flipping;
    }

    public void ChangeSiblingIndex()
    {
        var parent = transform.parent;
        if (parent is null) return;
        // Toggles between front and back: among four children, index 1 goes to 3, and the next
        // call sends 3 to 0.
        if (transform.GetSiblingIndex() == parent.childCount - 1) transform.SetAsFirstSibling();
        else transform.SetAsLastSibling();
    }

    /// <summary>The stored snapshot shows only stamps on the cake: drawings and stamps on free places or the table hide.</summary>
    public void OnSaveCake()
    {
        // The zone's kind decides, not the stamp's: a Free stamp in a Body zone stays visible,
        // while one in a Table zone, or with no zone, hides.
        bool onCake = checkAddStamp && checkAddStamp!.typeStamp is TypeStamp.Top or TypeStamp.Body or TypeStamp.Top_Body or TypeStamp.Top_Free;
        if (!onCake && imageStamp) imageStamp!.SetActive(false);
    }

    public void OnSaveCakeSuccess()
    {
        // Undoes OnSaveCake; nothing else in this class shows the picture again, so a save has to
        // end with this event.
        if (imageStamp) imageStamp!.SetActive(true);
    }

    public void OnChangeStateDesignCakeManager(StateDesignCake s)
    {
        bool drawing = s == StateDesignCake.Drawing;
        // Disables the images, not the object, so the item keeps listening and can return when
        // drawing ends.
        if (image) image!.enabled = !drawing;
        if (imageStampUI) imageStampUI!.enabled = !drawing;
        if (drawing || s != StateDesignCake.EditImage) StopPulse();
        Invoke(ShowHideRaycast, 0.5f);
    }

    public void ShowHideRaycast()
    {
        // Reads the manager's current state, not the one posted half a second earlier, so a change
        // made in between wins.
        if (image) image!.enabled = State != StateDesignCake.Drawing;
    }
}
