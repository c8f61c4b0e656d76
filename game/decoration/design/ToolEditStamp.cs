/*
 * Shows and hides a set of edit buttons around the current target and passes order and mirror
 * clicks on to its ItemDraw. A selection event sets target and calls Show, which flies the buttons
 * from the target's screen point to places recorded once by Bind; Hide drops the target and fades
 * them out. isShow guards both ways, and timeCount, also reset by ToolEditDrawItem, decides when
 * the idle tick calls Hide. Zooming and turning are done by ToolEditDrawItem, not here.
 */
namespace CakeGame;

/// <summary>
/// The floating toolbar of the selected placed item: its eight buttons fly out from the item to their
/// rest places and fold back into it. It closes on ok, delete, an empty selection, a tap on a locked
/// icon, and by itself after five idle seconds.
/// </summary>
public sealed class ToolEditStamp : Component
{
    public Button? button;
    public Button? btDelete, btOk, btChangeIndex, btZoomIn, btZoomOut, btFlipX, btRotateLeft, btRotateRight;
    public Sprite? frontIconSprite, backIconSprite;
    public Transform? target;
    public RectTransform? rect;
    public RectTransform? targetRect;
    public Canvas? canvas;
    public float timeHide = 0.5f;
    public float timeShow = 0.5f;
    public TouchController_Quo? demoScript;
    public Vector3 posBtDelete, posBtOk, posBtChangeIndex, posBtZoomIn, posBtZoomOut, posBtRotateLeft, posBtRotateRight, posBtFlipX;
    public bool isShow;
    public DesignCakeManager? designCakeManager;
    public Image? imageChangeIndex;
    public int timeCount;

    /// <summary>Idle ticks (one a second) after which the open toolbar closes.</summary>
    public const int IdleTicks = 5;

    private Action<object?>? _onClickItemDraw, _onLock;
    private bool _bound;

    protected override void Awake()
    {
        // Heard from the start, so the very first selection opens the toolbar.
        _onClickItemDraw = p => OnClickItemDraw(p as GameObject);
        _onLock = _ => Hide();
        this.RegisterListener(EventID.OnClickItemDraw, _onClickItemDraw);
        this.RegisterListener(EventID.OnClickStampItemLock, _onLock);
    }

    protected override void Start()
    {
        rect = RectTransform.Of(gameObject);
        designCakeManager ??= FindObjectOfType<DesignCakeManager>();
        demoScript ??= FindObjectOfType<TouchController_Quo>();
        if (imageChangeIndex is null && btChangeIndex) imageChangeIndex = btChangeIndex!.GetComponent<Image>();
        Bind();
        // The tick runs for the component's whole life, open or closed, and is not restarted by
        // Show.
        InvokeRepeating(UpdateCheckHide, 1f, 1f);
    }

    protected override void OnDestroy()
    {
        if (_onClickItemDraw is not null) this.RemoveListener(EventID.OnClickItemDraw, _onClickItemDraw);
        if (_onLock is not null) this.RemoveListener(EventID.OnClickStampItemLock, _onLock);
    }

    private void Bind()
    {
        // Show can run before Start, because the selection event is heard from Awake, so whichever
        // comes first binds. A second pass would add each click handler twice and could record
        // buttons in mid-flight as their rest places.
        if (_bound) return;
        _bound = true;
        button?.onClick.AddListener(ClickButton);
        btDelete?.onClick.AddListener(ClickDelete);
        btOk?.onClick.AddListener(ClickOk);
        btChangeIndex?.onClick.AddListener(ClickChangeIndex);
        btFlipX?.onClick.AddListener(ClickFlipX);
        btZoomIn?.onClick.AddListener(ClickZoomIn);
        btZoomOut?.onClick.AddListener(ClickZoomOut);
        btRotateLeft?.onClick.AddListener(ClickRotateLeft);
        btRotateRight?.onClick.AddListener(ClickRotateRight);
        (posBtDelete, posBtOk, posBtChangeIndex, posBtZoomIn) = (Rest(btDelete), Rest(btOk), Rest(btChangeIndex), Rest(btZoomIn));
        (posBtZoomOut, posBtRotateLeft, posBtRotateRight, posBtFlipX) = (Rest(btZoomOut), Rest(btRotateLeft), Rest(btRotateRight), Rest(btFlipX));
    }

    /// <summary>
    /// A missing button gets zero, which is not used because Show and Hide skip missing buttons.
    /// </summary>
    private static Vector3 Rest(Button? b) => b ? new Vector3(b!.rectTransform.anchoredPosition, 0) : Vector3.Zero;

    /// <summary>The buttons with their rest places; the first three fold in on the hide time, the rest on the show time.</summary>
    private (Button? b, Vector3 rest, bool main)[] Buttons() => new[]
    {
        (btDelete, posBtDelete, true), (btOk, posBtOk, true), (btChangeIndex, posBtChangeIndex, true),
        (btZoomIn, posBtZoomIn, false), (btZoomOut, posBtZoomOut, false), (btRotateLeft, posBtRotateLeft, false),
        (btRotateRight, posBtRotateRight, false), (btFlipX, posBtFlipX, false),
    };

    private StateDesignCake State => designCakeManager ? designCakeManager!.state : StateDesignCake.None;

    // ------------------------------------------------------------------ buttons
    public void ClickButton() { }

    public void ClickDelete()
    {
        // The hold button removed the item on its press and closed the toolbar; its click adds nothing.
        if (isShow)
        {
            // Reached only if the toolbar is still open when the click arrives; it closes the
            // toolbar but removes no item itself.
            BakingManagers.Play(s => s.deleteItem);
            Hide();
        }
        designCakeManager?.StartEditStamp();
    }

    public void ClickOk()
    {
        Hide();
        BakingManagers.Play(s => s.closePopup);
    }

    public void ClickChangeIndex()
    {
        timeCount = 0;
        if (target.Alive() && target!.gameObject.GetComponent<ItemDraw>() is { } item)
        {
            // The icon shows where the item goes: the back one comes to the front, any other goes behind.
            SetIndexIcon(target!.GetSiblingIndex() == 0 ? frontIconSprite : backIconSprite);
            // Has to follow the icon choice, which reads the index from before the move; the log
            // below reads the index after it.
            item.ChangeSiblingIndex();
            Debug.Log($"Decoration: {(target.GetSiblingIndex() == 0 ? "to the back" : "to the front")}");
        }
        designCakeManager?.StartEditStamp();
        BakingManagers.Play(s => s.click);
    }

    private void SetIndexIcon(Sprite? s)
    {
        if (imageChangeIndex && s is not null) imageChangeIndex!.sprite = s;
    }

    public void ClickFlipX()
    {
        timeCount = 0;
        if (target.Alive() && target!.gameObject.GetComponent<ItemDraw>() is { } item)
        {
            item.FlipX();
            Debug.Log($"Decoration: mirrored ({(item.flipping ? "flipped" : "as drawn")})");
        }
        BakingManagers.Play(s => s.click);
    }

    public void ClickZoomIn() => HoldClicked();
    public void ClickZoomOut() => HoldClicked();
    public void ClickRotateLeft() => HoldClicked();
    public void ClickRotateRight() => HoldClicked();

    private void HoldClicked()
    {
        // The scaling or turning happened during the hold, in ToolEditDrawItem.Update; the click
        // only restarts the idle count and plays the sound.
        timeCount = 0;
        BakingManagers.Play(s => s.click);
    }

    // ------------------------------------------------------------------ open and close
    public void OnClickItemDraw(GameObject? obj)
    {
        if (obj is not null && obj)
        {
            // The target is replaced before Show, which takes its starting point and the order
            // icon from it.
            target = obj.transform;
            targetRect = RectTransform.Of(obj);
            Show();
        }
        else Hide();
    }

    public void Show()
    {
        timeCount = 0;
        // Selecting another item while the toolbar is open changes the target and restarts the
        // idle count, but the buttons stay where they are.
        if (isShow) return;
        Bind();
        isShow = true;
        var from = TargetScreen();
        foreach (var (b, rest, main) in Buttons())
        {
            if (!b) continue;
            var rt = b!.rectTransform;
            // Tweens left from a quick close are stopped first, or the old fade and shrink would
            // compete with the new ones.
            rt.DOKill();
            b.transform.DOKill();
            b.image?.DOKill();
            // The screen point is used directly as the button's position and only Z is kept. With
            // no target or main camera the flight starts from (0, 0).
            b.transform.position = new Vector3(from.X, from.Y, b.transform.position.Z);
            rt.DOAnchorPos(new Vector2(rest.X, rest.Y), timeShow).SetEase(Ease.OutCubic).Forget();
            b.image?.DOFade(1f, timeShow).SetEase(Ease.OutCubic).Forget();
            b.transform.DOScale(Vector3.One, main ? timeShow : timeHide).SetEase(Ease.OutCubic).Forget();
        }
        // Reads where the item stands now, so index 0 gives the back icon. ClickChangeIndex maps 0
        // to the front icon because it reads the index just before the item moves.
        if (target.Alive()) SetIndexIcon(target!.GetSiblingIndex() == 0 ? backIconSprite : frontIconSprite);
        BakingManagers.Play(s => s.openPopupNormal);
        Debug.Log("Decoration: the edit toolbar opens");
    }

    public void Hide()
    {
        // The pulse is stopped while target is still known, and the target is cleared even when
        // the toolbar is already closed, so gestures lose it too.
        if (target.Alive()) target!.gameObject.GetComponent<ItemDraw>()?.StopPulse();
        target = null;
        targetRect = null;
        if (demoScript) demoScript!.target = null;
        if (!isShow) return;
        // Cleared before the event is posted, so a listener that calls Hide again returns at the
        // check above instead of posting a second time.
        isShow = false;
        // In the Drawing state nothing is posted, so closing the toolbar does not end drawing.
        if (State != StateDesignCake.Drawing) this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        foreach (var (b, _, main) in Buttons())
        {
            if (!b) continue;
            b!.image?.DOKill();
            b.transform.DOKill();
            // Hide starts no move: the buttons shrink and fade, and the next Show repositions
            // them. Only the fade time depends on main; the shrink takes timeHide for all of them.
            b.image?.DOFade(0f, main ? timeHide : timeShow).SetEase(Ease.OutCubic).Forget();
            b.transform.DOScale(Vector3.Zero, timeHide).SetEase(Ease.OutCubic).Forget();
        }
        Debug.Log("Decoration: the edit toolbar closes");
    }

    /// <summary>The idle tick, once a second: five ticks without a touch close the toolbar.</summary>
    public void UpdateCheckHide()
    {
        // A held mouse button or finger pauses the count here without resetting it.
        if (Input.GetMouseButton(0) || Input.touchCount > 0) return;
        timeCount++;
        // Ticks keep their own rhythm, so the wait is between four and five seconds: if Show
        // resets the count 0.3 s after a tick, the fifth tick comes 4.7 s later. The count goes on
        // rising while closed, where Hide finds isShow false and stops early.
        if (timeCount >= IdleTicks) Hide();
    }

    protected override void Update()
    {
        // Checked each frame, so a touch that falls between two ticks still restarts the count.
        if (isShow && Input.touchCount > 0) timeCount = 0;
    }

    /// <summary>The target's screen point in the local space of <see cref="canvas"/>.</summary>
    public Vector3 GetPos()
    {
        var s = TargetScreen();
        // Without a canvas the raw screen point is returned, unconverted.
        if (canvas is null || !canvas) return new Vector3(s, 0);
        var local = canvas.transform.InverseTransformPoint(new Vector3(s, 0));
        return local;
    }

    private Vector2 TargetScreen()
    {
        // Zero stands for "no position", and callers cannot tell it from a target at the screen's
        // corner.
        if (!target.Alive()) return Vector2.Zero;
        var cam = Camera.main;
        if (cam is null) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(target!.position);
        return new Vector2(p.X, p.Y);
    }

    public void OnChangeStateDesignCakeManager(StateDesignCake s)
    {
        // EditImage is the one state that leaves the toolbar open.
        if (s != StateDesignCake.EditImage) Hide();
    }

    public void OnClickStampItemUnlock(GameObject? obj) => Hide();
    public void OnClickCloseMenuEditItemDraw() { }
}
