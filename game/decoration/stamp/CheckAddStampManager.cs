namespace CakeGame;

/// <summary>
/// The drop test of an icon dragged out of the stamp list: tints the dragged picture over a zone and, on
/// release over a zone that takes it, adds the stamp there. Also holds the placed item under move, so
/// that only one item moves at a time.
/// </summary>
public sealed class CheckAddStampManager : Component
{
    public ItemDraw? itemDraw;
    public ItemStamp? itemStamp;
    public Camera? camera;
    public DesignCakeManager? designCakeManager;
    /// <summary>The placed item selected last (the one that keeps pulsing).</summary>
    public ItemDraw? selected;

    private static readonly Color Grey = new(128, 128, 128);
    private Action<object?>? _onDown, _onClickItemDraw;

    protected override void Start()
    {
        designCakeManager ??= FindObjectOfType<DesignCakeManager>();
        _onDown = p => { if (p is ItemStamp icon) OnPointerDownItemStamp(icon); };
        _onClickItemDraw = p => selected = p is GameObject go && go ? go.GetComponent<ItemDraw>() : null;
        this.RegisterListener(EventID.OnPointerDownItemStamp, _onDown);
        this.RegisterListener(EventID.OnClickItemDraw, _onClickItemDraw);
    }

    protected override void OnDestroy()
    {
        if (_onDown is not null) this.RemoveListener(EventID.OnPointerDownItemStamp, _onDown);
        if (_onClickItemDraw is not null) this.RemoveListener(EventID.OnClickItemDraw, _onClickItemDraw);
    }

    public void OnPointerDownItemStamp(ItemStamp icon) => itemStamp = icon;

    /// <summary>Whether the zone has room and its rule takes the icon's kind.</summary>
    public static bool CheckAddAble(ItemStamp icon, CheckAddStampItem zone) => zone.Accepts(icon.typeStamp);

    /// <summary>The lifted point of a screen position.</summary>
    public static Vector2 Lifted(Vector2 screen) => screen + new Vector2(0, ItemDraw.LiftPixels);

    protected override void Update()
    {
        if (Input.touchCount != 1) return;
        if (itemStamp is null || !itemStamp) { itemStamp = null; return; }
        var touch = Input.GetTouch(0);
        var cam = Camera.main;
        if (cam is null) return;
        var lifted = Lifted(touch.position);
        var w = cam.ScreenToWorldPoint(lifted);
        var zone = CheckAddStampItem.At(new Vector2(w.X, w.Y));
        var icon = itemStamp!;
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            if (icon.shadowImage) icon.shadowImage!.SetActive(false);
            if (icon.moveImage && zone is not null && icon.image)
                icon.image!.color = CheckAddAble(icon, zone) ? Color.White : Grey;
        }
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (icon.image) icon.image!.color = icon.isUnlock ? Color.White : Grey;
            if (icon.shadowImage) icon.shadowImage!.SetActive(true);
            itemStamp = null;
            if (zone is null) return;
            if (!zone.CheckAddAble())
            {
                Debug.Log($"Stamps: the {zone.typeStamp} zone is full; the drop is refused");
                BakingManagers.Play(s => s.itemStampNotImplant);
            }
            else if (!CheckAddAble(icon, zone))
            {
                Debug.Log($"Stamps: a {icon.typeStamp} stamp does not go in a {zone.typeStamp} zone; the drop is refused");
                // Only a real drag earns the refusal sound; a tap that ends over a zone stays quiet.
                if (icon.isPlaySoundDrag) BakingManagers.Play(s => s.itemStampNotImplant);
            }
            else
            {
                var drop = (camera ?? cam).ScreenToWorldPoint(lifted);
                icon.AddStamp(drop.X, drop.Y, zone, touch.position);
            }
        }
    }

    /// <summary>
    /// Whether a screen point lies over an interface panel. Placed stamps and the dragged picture are
    /// interface objects too, and so is the table's tap catcher, but a drop over them is a drop on the cake.
    /// </summary>
    public static bool IsOverPanel(Vector2 screen, GameObject? ignore) =>
        EventSystem.current.IsScreenPointOverUI(screen, go =>
            ReferenceEquals(go, ignore) || go.GetComponent<ItemDraw>() is not null || TouchController_Quo.IsTableLayer(go));
}
