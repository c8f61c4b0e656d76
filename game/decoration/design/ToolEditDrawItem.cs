/*
 * Turns a held toolbar button into a steady change of the selected item's transform. Events supply
 * and clear itemDraw, the pointer handlers set and clear _pressed, and Update applies one small
 * step per frame while both are present. Delete is handled in OnPointerDown instead, and also
 * closes the ToolEditStamp toolbar and resets the design state.
 */
namespace CakeGame;

/// <summary>
/// One hold button of the edit toolbar: zoom and rotate act every frame while it is held, delete acts
/// on the press. The zoom stops exactly at the selected item's own limits.
/// </summary>
public sealed class ToolEditDrawItem : Component, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? itemDraw;
    public TypeButtonEdit type;
    public bool _pressed;
    public float maxZoomIn = 2f;
    /// <summary>
    /// The smallest scale allowed, despite the name; selecting an item overwrites it with that
    /// item's minZoomOut.
    /// </summary>
    public float maxZoomOut = 0.2f;
    public float speedRotate = 40f;
    public ToolEditStamp? toolEditStamp;

    private Action<object?>? _onClickItemDraw, _onClose;

    protected override void Awake()
    {
        _onClickItemDraw = p => OnClickItemDraw(p as GameObject);
        _onClose = _ => OnClickCloseMenuEditItemDraw();
        this.RegisterListener(EventID.OnClickItemDraw, _onClickItemDraw);
        this.RegisterListener(EventID.OnClickCloseMenuEditItemDraw, _onClose);
    }

    protected override void Start() => toolEditStamp ??= transform.parent?.gameObject.GetComponent<ToolEditStamp>();

    protected override void OnDestroy()
    {
        if (_onClickItemDraw is not null) this.RemoveListener(EventID.OnClickItemDraw, _onClickItemDraw);
        if (_onClose is not null) this.RemoveListener(EventID.OnClickCloseMenuEditItemDraw, _onClose);
    }

    private ItemDraw? Item => itemDraw is not null && itemDraw ? itemDraw.GetComponent<ItemDraw>() : null;

    public void OnPointerDown(PointerEventData e)
    {
        _pressed = true;
        // Restarts the toolbar's idle count at the press, before any click is raised.
        if (toolEditStamp) toolEditStamp!.timeCount = 0;
        if (type == TypeButtonEdit.Delete && Item is { } item) Delete(item);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_pressed && type != TypeButtonEdit.Delete && Item is { } item)
            Debug.Log($"Decoration: {type} held, scale {item.transform.localScale.X:0.00}, turned {item.transform.localEulerAngles.Z:0}");
        _pressed = false;
    }

    /// <summary>Removes the item, gives its zone the place back, and makes every holder forget it.</summary>
    private void Delete(ItemDraw item)
    {
        _pressed = false;
        // The zone's count is lowered while the item still exists, since the link to the zone is
        // read from the item.
        if (item.checkAddStamp) item.checkAddStamp!.SetNumberItem(-1);
        Debug.Log($"Decoration: '{item.image?.sprite?.name ?? item.name}' deleted");
        // This button listens to the event too, so itemDraw may already be null after this call;
        // the rest works on the item parameter.
        this.PostEvent(EventID.OnClickCloseMenuEditItemDraw);
        // Closed through the toolbar's own fold-in, so no "open" flag outlives the item.
        if (toolEditStamp) toolEditStamp!.Hide();
        // Posted here as well because Hide skips it when the toolbar is already closed or the
        // state is Drawing.
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        Input.simulateMouseWithTouches = true;
        Destroy(item.gameObject);
        itemDraw = null;
        BakingManagers.Play(s => s.deleteItem);
    }

    protected override void Update()
    {
        if (!_pressed || Item is not { } item) return;
        float dt = Time.deltaTime;
        var t = item.transform;
        float x = t.localScale.X;
        switch (type)
        {
            case TypeButtonEdit.ZoomIn:
                // Scale moves by one unit per second and is cut at the limit: from 1.99 with dt
                // 0.02 and a limit of 2, 2.01 becomes 2. An item already past the limit is left as
                // it is.
                if (x < maxZoomIn) SetScale(t, Math.Min(maxZoomIn, x + dt));
                break;
            case TypeButtonEdit.ZoomOut:
                if (x > maxZoomOut) SetScale(t, Math.Max(maxZoomOut, x - dt));
                break;
            case TypeButtonEdit.RotateLeft:
                t.Rotate(new Vector3(0, 0, speedRotate * dt));
                break;
            case TypeButtonEdit.RotateRight:
                t.Rotate(new Vector3(0, 0, -speedRotate * dt));
                break;
        }
    }

    private static void SetScale(Transform t, float s) => t.localScale = new Vector3(s, s, s);

    public void OnClickItemDraw(GameObject? obj)
    {
        itemDraw = obj is not null && obj ? obj : null;
        // Without an ItemDraw the old limits stay, which has no effect because Update leaves early
        // when Item is null.
        if (Item is { } item)
        {
            maxZoomIn = item.maxZoomIn;
            maxZoomOut = item.minZoomOut;
        }
    }

    public void OnClickCloseMenuEditItemDraw()
    {
        itemDraw = null;
        // Ends a hold in progress, so the button does not go on acting on the next item selected.
        _pressed = false;
    }

    public void HideObject(GameObject? obj)
    {
        if (obj is not null && obj) obj.SetActive(false);
    }
}
