namespace CakeGame;

/// <summary>
/// One item of the plate list. A tap, or its picture dragged out and let go near the plate, puts it
/// under the cake; a locked item asks the buy popup instead.
/// </summary>
public sealed class ItemPlate : Component, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler
{
    public Button? button;
    public Image? image;
    public TypeItemPlate type;
    public bool isUnlock;
    public int price;
    public int index;
    public bool isFreeItem;
    public TypeCoin typeCoin;
    public bool moveImage;
    public ScrollViewPlate? scrollView;
    public Canvas? canvasOld;
    public PlateCake? plateCake;
    public bool isPlaySoundDrag;
    public Vector2 pos;
    /// <summary>The lock badge shown while the item is locked.</summary>
    public GameObject? lockIcon;

    /// <summary>World units from the plate within which a dropped picture counts as put on it.</summary>
    public const float DropDistance = 3f;
    private static readonly Color Grey = new(128, 128, 128);

    protected override void Start()
    {
        plateCake ??= FindObjectOfType<PlateCake>();
        canvasOld ??= GameObject.Find("Canvas")?.GetComponent<Canvas>() ?? image?.canvas?.rootCanvas;
        index = transform.GetSiblingIndex();
        if (image) image!.raycastTarget = false;
        if (type != TypeItemPlate.Plate && BakingManagers.CakeType != TypeCake.CakeWedding) gameObject.SetActive(false);
        isUnlock = isFreeItem || PlayerPrefs.GetInt(PlateCatalogue.KeyUnlockPlateItem + index, 0) != 0;
        typeCoin = type == TypeItemPlate.VipPlate ? TypeCoin.Diamond : TypeCoin.Coin;
        ShowLock();
    }

    private void ShowLock()
    {
        if (image) image!.color = isUnlock ? Color.White : Grey;
        if (lockIcon) lockIcon!.SetActive(!isUnlock);
    }

    /// <summary>Unlocked in place after buying: white again and usable at once.</summary>
    public void Unlock()
    {
        isUnlock = true;
        ShowLock();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (moveImage || e.pointerId != 0) return;
        scrollView ??= transform.parent?.parent?.parent?.gameObject.GetComponent<ScrollViewPlate>();
        Input.simulateMouseWithTouches = true;
        moveImage = true;
        isPlaySoundDrag = false;
        this.PostEvent(EventID.OnMovingItemPlate, true);
    }

    public void OnPointerClick(PointerEventData e) => Click();

    public void OnPointerUp(PointerEventData e) { }

    protected override void Update() => OnDevice();

    /// <summary>The drag of the picture, by the first touch.</summary>
    public void OnDevice()
    {
        if (!moveImage || Input.touchCount == 0 || !image) return;
        var touch = Input.GetTouch(0);
        var lifted = CheckAddStampManager.Lifted(touch.position);
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            if (canvasOld is null || !canvasOld) return;
            if (image!.transform.parent == transform)
            {
                image.transform.SetParent(canvasOld.transform, true);
                image.transform.SetAsLastSibling();
            }
            image.transform.position = new Vector3(lifted.X, lifted.Y, image.transform.position.Z);
            pos = new Vector2(image.transform.localPosition.X, image.transform.localPosition.Y);
            if (!isPlaySoundDrag && pos.X > ItemStamp.LeftListX)
            {
                isPlaySoundDrag = true;
                BakingManagers.Play(s => s.dragItemStamp);
            }
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            this.PostEvent(EventID.OnMovingItemPlate, false);
            moveImage = false;
            image!.transform.SetParent(transform, false);
            image.transform.SetAsFirstSibling();
            image.transform.localPosition = Vector3.Zero;
            // Dropped where the picture was drawn, the lifted point, not under the finger.
            if (isPlaySoundDrag) CheckAdd(lifted);
            BakingManagers.Play(s => s.dragItem);
        }
    }

    /// <summary>A drop at screen point <paramref name="p"/> near the plate chooses the item.</summary>
    public void CheckAdd(Vector2 p)
    {
        var cam = Camera.main;
        if (cam is null || plateCake is null || !plateCake) return;
        var w = cam.ScreenToWorldPoint(p);
        var at = plateCake.transform.position;
        if (Vector2.Distance(new Vector2(w.X, w.Y), new Vector2(at.X, at.Y)) < DropDistance) Click();
    }

    public void Click()
    {
        if (Input.touchCount > 1) return;
        if (isUnlock)
        {
            this.PostEvent(EventID.OnClickPlateUIItem, gameObject);
            BakingManagers.Play(s => s.chooseItemPlate);
        }
        else
        {
            Debug.Log($"Plates: '{image?.sprite?.name}' is locked ({price} {typeCoin})");
            this.PostEvent(EventID.OnClickPlateItemLock, gameObject);
            BakingManagers.Play(s => s.clickItemLock);
        }
    }

    public void OnEditor() { }
}
