/*
 * Places stamps on the cake from one list icon, by two routes that both end in MakeStamp. A tap
 * runs Click, which has the design manager pick the zone. A press sets moveImage and posts the
 * icon to CheckAddStampManager; Update then carries the picture with the finger, while that
 * manager finds the zone under it and calls AddStamp on release. MakeStamp builds the ItemDraw
 * object, counts it in the zone and keeps it in the stamp field, which PostEvent announces
 * afterwards.
 */
namespace CakeGame;

/// <summary>
/// One icon of a stamp list. A tap puts its stamp on a zone that takes it; dragging the picture out of
/// the list and letting go over a zone puts it there. A locked icon asks the buy popup instead.
/// </summary>
public sealed class ItemStamp : Component, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler
{
    public TypePivot typePivot = TypePivot.Center;
    public TypeStamp typeStamp = TypeStamp.Top_Free;
    public Button? button;
    public Image? image;
    public RectTransform? imageRect;
    public GameObject? canvas;
    /// <summary>
    /// The stamp placed last by this icon; each MakeStamp overwrites it, and it is null until the
    /// first one.
    /// </summary>
    public GameObject? stamp;
    public GameObject? childImage;
    public int index;
    public bool isUnlock = true;
    public string key = "";
    public int price = 10;
    public TypeCoin typeCoin = TypeCoin.Coin;
    public DesignCakeManager? designCakeManager;
    public bool flipAble = true;
    public bool is3Conner;
    /// <summary>
    /// ScrollViewStamp fills this with the icon's own picture at index 0 and any corner variants
    /// after it.
    /// </summary>
    public List<Sprite> spritesConner = new();
    /// <summary>
    /// True from the press until Update sees the touch end; meanwhile further presses are ignored.
    /// </summary>
    public bool moveImage;
    public Canvas? canvasOld;
    public float scaleBegin = 0.65f;
    public Vector2 pivotDownCenter = new(0.5f, 0f);
    public Vector2 pivotCenter = new(0.5f, 0.5f);
    public GameObject? shadowImage;
    public ScrollViewStamp? scrollViewStamp;
    public ToolStampIcon? toolStampIcon;
    /// <summary>
    /// The picture's scale as Start found it; both list scaling and drag scaling are computed from
    /// this value, so repeated calls do not compound.
    /// </summary>
    public float scaleImageBegin = 1f;
    /// <summary>
    /// Set once the dragged picture passes LeftListX, so the drag sound plays once per drag;
    /// CheckAddStampManager also reads it to tell a real drag from a tap.
    /// </summary>
    public bool isPlaySoundDrag;

    /// <summary>Pictures smaller than this show at this size in the list.</summary>
    public const float ListSide = 150f;
    /// <summary>Local x in the screen canvas past which a dragged picture has left the list.</summary>
    public const float LeftListX = -650f;
    private static readonly Color Grey = new(128, 128, 128);
    private bool _started;

    /// <summary>
    /// References assigned beforehand are kept and only null ones are looked up.
    /// </summary>
    protected override void Start()
    {
        designCakeManager ??= FindObjectOfType<DesignCakeManager>();
        canvas ??= GameObject.Find(MenuCutAndCatch.NameCanvasStamp);
        button ??= GetComponent<Button>();
        if (button) button!.onClick.AddListener(Click);
        if (image) imageRect = image!.rectTransform;
        // The list is sought exactly three levels above the icon; with other nesting it stays null
        // and AddStamp skips its list test.
        scrollViewStamp ??= transform.parent?.parent?.parent?.gameObject.GetComponent<ScrollViewStamp>();
        toolStampIcon ??= FindObjectOfType<ToolStampIcon>();
        canvasOld ??= image?.canvas?.rootCanvas;
        // Must be read before ScaleInScroll runs below, because that call overwrites the picture's
        // scale.
        if (image) scaleImageBegin = image!.transform.localScale.X;
        _started = true;
        ScaleInScroll();
    }

    /// <summary>Small pictures show at <see cref="ListSide"/> pixels in the list.</summary>
    public void ScaleInScroll()
    {
        // Until Start has recorded the base scale there is nothing valid to scale from, so earlier
        // calls do nothing.
        if (!image || image!.sprite is null || !_started) return;
        var r = image.sprite.rect;
        float side = Math.Max(r.width, r.height);
        // With a base scale of 0.7, a 100 by 60 picture gets 0.7 * 150 / 100 = 1.05, while a 200
        // pixel one stays at 0.7. A zero side also takes the base scale, which avoids dividing by
        // zero.
        float s = side > 0 && side < ListSide ? scaleImageBegin * ListSide / side : scaleImageBegin;
        image.transform.localScale = new Vector3(s, s, 1);
    }

    public void ScaleOutScroll()
    {
        if (image) image!.transform.localScale = new Vector3(scaleImageBegin, scaleImageBegin, 1);
    }

    // ------------------------------------------------------------------ tap
    public void Click()
    {
        if (Input.touchCount > 1) return;
        if (!isUnlock) { AskToBuy(); return; }
        if (designCakeManager is null || !designCakeManager || !designCakeManager.CheckAddNewStampAble(false)) return;
        var zone = GetCheckAddStamp();
        if (zone is null) { Debug.Log($"Stamps: tap on '{Name}': no zone takes it"); return; }
        var at = zone.GetPosAddStamp();
        MakeStamp(at.X, at.Y, zone);
        Debug.Log($"Stamps: '{Name}' placed by a tap in a {zone.typeStamp} zone");
        designCakeManager.OnAddNewStamp();
        TutorialDesign.Advance(3);
        // Has to follow MakeStamp, which fills the stamp field that this sends.
        PostEvent();
        BakingManagers.PlayRandom(s => s.itemStampImplant);
        BakingManagers.Analytics("Item_use_" + (image?.sprite?.name ?? ""));
    }

    /// <summary>A zone of the scene that takes this stamp by tap and has room, drawn uniformly; null when none does.</summary>
    public CheckAddStampItem? GetCheckAddStamp() => designCakeManager?.PickZoneForTap(typeStamp);

    private string Name => image?.sprite?.name ?? gameObject.name;

    private void AskToBuy()
    {
        this.PostEvent(EventID.OnClickStampItemLock, gameObject);
        BakingManagers.Play(s => s.clickItemLock);
    }

    public void PostEvent()
    {
        // CheckAddStampManager listens for this and makes the sent object's ItemDraw its selected
        // item.
        if (stamp) this.PostEvent(EventID.OnClickItemDraw, stamp);
    }

    // ------------------------------------------------------------------ drop
    /// <summary>The drop path: a stamp at world (x, y) in <paramref name="zone"/>, unless the finger at <paramref name="finger"/> is over a panel.</summary>
    public void AddStamp(float x, float y, CheckAddStampItem zone, Vector2 finger)
    {
        if (scrollViewStamp && scrollViewStamp!.scrollAble) { Debug.Log("Stamps: a drop over the list is no drop"); return; }
        // The bare finger position is tested here, while x and y come from the lifted point. The
        // icon's own picture is passed as the object to ignore, so it does not count as a panel.
        if (CheckAddStampManager.IsOverPanel(finger, image?.gameObject)) { Debug.Log("Stamps: a drop over a panel is no drop"); return; }
        // Tested after the list and panel checks, so letting a locked icon go over either of them
        // does not open the buy popup.
        if (!isUnlock) { AskToBuy(); return; }
        MakeStamp(x, y, zone);
        Debug.Log($"Stamps: '{Name}' placed by a drop in a {zone.typeStamp} zone");
        designCakeManager?.OnAddNewStamp();
        PostEvent();
        BakingManagers.PlayRandom(s => s.itemStampImplant);
    }

    /// <summary>A placed stamp of this icon at world (x, y), counted in <paramref name="zone"/>.</summary>
    public ItemDraw MakeStamp(float x, float y, CheckAddStampItem zone)
    {
        var parent = canvas ? canvas!.transform : null;
        var rt = UI.CreateObject("ItemDraw", parent);
        var go = rt.gameObject;
        var touchArea = go.AddComponent<Image>();
        touchArea.preserveAspect = true;
        // Fully transparent: this image only gives the button an area to hit, and the visible
        // picture is a child that takes no raycasts.
        touchArea.color = new Color(0, 0, 0, 0);
        var b = go.AddComponent<Button>();
        b.targetGraphic = touchArea;
        b.transition = Selectable.Transition.None;
        var item = go.AddComponent<ItemDraw>();
        item.checkAddStamp = zone;
        item.typeStamp = typeStamp;
        item.typePivot = typePivot;
        item.flipAble = flipAble;
        item.is3Conner = is3Conner;
        item.spritesConner = new List<Sprite>(spritesConner);
        item.type3Conner = zone.type3Conner;
        item.image = touchArea;
        item.designCakeManager = designCakeManager;
        var z = parent is null ? 0f : parent.position.Z;
        go.transform.position = new Vector3(x, y, z);
        go.transform.localScale = new Vector3(scaleBegin, scaleBegin, scaleBegin);
        var picture = UI.CreateImage(go.transform, "imageStamp", (Sprite?)null);
        picture.raycastTarget = false;
        // Only the child picture is turned, half a circle about y to mirror it; the root stays
        // unturned and flipping records the state.
        if (zone.isFlip && flipAble)
        {
            picture.transform.localEulerAngles = new Vector3(0, 180, 0);
            item.flipping = true;
        }
        int i = is3Conner ? (int)zone.type3Conner : 0;
        // A corner stamp takes the sprite at the zone's corner number: 2 picks the third of three
        // sprites, but falls back to index 0 when only two exist. Other stamps use index 0, and an
        // empty list uses the icon's picture.
        var sprite = spritesConner.Count == 0 ? image?.sprite : spritesConner[i < spritesConner.Count ? i : 0];
        picture.sprite = sprite;
        touchArea.sprite = sprite;
        if (sprite is not null) { picture.SetNativeSize(); touchArea.SetNativeSize(); }
        item.imageStamp = picture.gameObject;
        item.imageStampUI = picture;
        item.SetMaxMinScale();
        // Adds to the zone's count without testing for room, so callers must pass a zone already
        // checked for it.
        zone.SetNumberItem(1);
        stamp = go;
        childImage = picture.gameObject;
        return item;
    }

    // ------------------------------------------------------------------ drag out of the list
    public void OnPointerDown(PointerEventData e)
    {
        if (Input.touchCount > 1 || moveImage) return;
        // Touch releases then also register as mouse releases, which ScrollViewStamp and
        // ToolStampIcon poll for.
        Input.simulateMouseWithTouches = true;
        moveImage = true;
        isPlaySoundDrag = false;
        // Drops the enlargement that small pictures get in the list, so the drag shows the base
        // scale.
        ScaleOutScroll();
        this.PostEvent(EventID.OnPointerDownItemStamp, this);
        this.PostEvent(EventID.OnMovingItempStamp, true);
    }

    public void OnPointerClick(PointerEventData e) { }

    /// <summary>
    /// Undoes the grey that a refusing zone may have given the picture during the drag; locked
    /// icons are left grey.
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (shadowImage) shadowImage!.SetActive(true);
        if (isUnlock && image) image!.color = Color.White;
    }

    protected override void Update()
    {
        // A second finger pauses the drag without ending it, since moveImage stays true.
        if (!moveImage || Input.touchCount != 1 || !image) return;
        var touch = Input.GetTouch(0);
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            var root = canvasOld;
            if (root is null || !root) return;
            // Done once per drag, on the first frame handled: the picture moves to the root
            // canvas, keeping its world position, and is drawn above its siblings there.
            if (image!.transform.parent != root.transform)
            {
                image.transform.SetParent(root.transform, true);
                image.transform.SetAsLastSibling();
                image.raycastTarget = false;
            }
            var lifted = CheckAddStampManager.Lifted(touch.position);
            image.transform.position = ScreenToCanvasWorld(root, lifted);
            // The local position is comparable with LeftListX only because the picture is now a
            // child of the root canvas.
            if (!isPlaySoundDrag && image.transform.localPosition.X > LeftListX)
            {
                isPlaySoundDrag = true;
                BakingManagers.Play(s => s.dragItemStamp);
            }
            // Puts the picture's bottom edge, not its middle, on the lifted point; the other pivot
            // types keep the centre.
            if (typePivot == TypePivot.DownCenter) image.rectTransform.pivot = pivotDownCenter;
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            this.PostEvent(EventID.OnMovingItempStamp, false);
            moveImage = false;
            image!.rectTransform.pivot = pivotCenter;
            // Keeps local values instead of the world position, so the picture returns to the
            // icon; the zeroed positions below then centre it, and first place among the siblings
            // restores its slot.
            image.transform.SetParent(transform, false);
            image.transform.SetAsFirstSibling();
            image.rectTransform.anchoredPosition = Vector2.Zero;
            image.transform.localPosition = Vector3.Zero;
            image.raycastTarget = true;
            ScaleInScroll();
            BakingManagers.Play(s => s.dragItem);
        }
    }

    /// <summary>The world point of a canvas under a screen pixel (an overlay canvas's world is the screen).</summary>
    private static Vector3 ScreenToCanvasWorld(Canvas root, Vector2 screen)
    {
        var cam = root.eventCamera;
        if (cam is null) return new Vector3(screen.X, screen.Y, 0);
        // The plane distance gives the depth at which the pixel is projected; the result then
        // takes the canvas's own z so the picture lies in its plane.
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, root.planeDistance));
        return new Vector3(w.X, w.Y, root.transform.position.Z);
    }
}
