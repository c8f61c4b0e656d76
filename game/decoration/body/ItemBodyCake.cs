namespace CakeGame;

/// <summary>
/// One pattern of a body-pattern list. A tap puts it on the floor of its kind; pressing arms the floors'
/// drop targets and the picture follows the finger (on the same lifted point as a dragged stamp) until the
/// finger lets go, when it goes back into the list.
/// </summary>
public sealed class ItemBodyCake : Component, IPointerDownHandler, IPointerUpHandler
{
    public Button? button;
    public Image? image;
    public TypeBodyCake typeBodyCake;
    public bool moveImage;
    public Canvas? canvas;
    public Vector3 posBeginImage;
    public Vector2 pos;
    public bool isPlaySoundDrag;
    public Touch touch;

    /// <summary>The pattern's name: its picture's sprite name, the same as on the floor.</summary>
    public string? PatternName => image?.sprite?.name;

    protected override void Start()
    {
        canvas ??= image?.canvas;
        if (image) posBeginImage = image!.transform.position;
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Click);
        if (image)
        {
            image!.raycastTarget = false;
            if (image.sprite is not null) image.SetNativeSize();
        }
    }

    public void Click()
    {
        if (Input.touchCount > 1) return;
        this.PostEvent(EventID.OnSetBodyCake, this);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Input.touchCount > 1 || moveImage) return;
        isPlaySoundDrag = false;
        moveImage = true;
        if (image && canvas)
        {
            image!.transform.SetParent(canvas!.transform, true);
            image.transform.SetAsLastSibling();
        }
        this.PostEvent(EventID.OnSelectItemBodyCake, this);
        this.PostEvent(EventID.OnMovingItemBodyCake, true);
    }

    public void OnPointerUp(PointerEventData eventData) { }

    protected override void Update()
    {
        if (!moveImage || Input.touchCount < 1) return;
        touch = Input.GetTouch(Input.touchCount - 1);
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            if (!image || !canvas) return;
            var lifted = CheckAddStampManager.Lifted(touch.position);
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas!.rectTransform, lifted, out pos))
                image!.transform.localPosition = new Vector3(pos.X, pos.Y, 0);
            if (!isPlaySoundDrag && image!.transform.localPosition.X > ItemStamp.LeftListX)
            {
                isPlaySoundDrag = true;
                BakingManagers.Play(s => s.dragItemStamp);
            }
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            this.PostEvent(EventID.OnMovingItemBodyCake, false);
            moveImage = false;
            isPlaySoundDrag = true;
            if (image)
            {
                image!.transform.SetParent(transform, false);
                image.transform.SetAsFirstSibling();
                image.transform.localPosition = Vector3.Zero;
            }
            BakingManagers.Play(s => s.dragItem);
        }
    }
}
