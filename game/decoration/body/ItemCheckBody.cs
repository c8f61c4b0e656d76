namespace CakeGame;

/// <summary>
/// The drop target of one floor: armed from the press on a pattern until that touch ends, it glows green
/// while the dragged pattern (at the lifted point) is over it and fits its floor, red when it does not, and
/// applies a fitting pattern dropped on it.
/// </summary>
public sealed class ItemCheckBody : Component
{
    public TypeBodyCake typeBodyCake;
    public Color colorSelectTrue = new(0, 255, 0, 255);
    public Color colorSelectFail = new(255, 0, 0, 255);
    public Color colorNotSelect = new(0, 0, 0, 0);
    public SpriteRenderer? spriteRenderer;
    public ItemBodyCake? itemBodyCake;
    public BoxCollider2D? boxCollider2D;
    public Vector3 mousePos;
    public Vector2 mousePos2D;
    public bool hit;
    public Touch touch;

    private Action<object?>? _onSelect;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        boxCollider2D ??= GetComponent<BoxCollider2D>();
        if (spriteRenderer) spriteRenderer!.color = colorNotSelect;
        if (boxCollider2D) boxCollider2D!.enabled = false;
        _onSelect = p => OnSelectItemBodyCake(p as ItemBodyCake);
        this.RegisterListener(EventID.OnSelectItemBodyCake, _onSelect);
    }

    protected override void OnDestroy()
    {
        if (_onSelect is not null) this.RemoveListener(EventID.OnSelectItemBodyCake, _onSelect);
    }

    public void OnSelectItemBodyCake(ItemBodyCake? item)
    {
        itemBodyCake = item;
        if (boxCollider2D) boxCollider2D!.enabled = item is not null;
    }

    /// <summary>A pattern of this kind fits this floor.</summary>
    private bool Fits => itemBodyCake is not null && itemBodyCake.typeBodyCake == typeBodyCake;

    protected override void Update()
    {
        if (itemBodyCake is null || Input.touchCount < 1) return;
        if (!itemBodyCake) { OnSelectItemBodyCake(null); return; }
        touch = Input.GetTouch(Input.touchCount - 1);
        hit = HitsMe(touch.position);
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary)
            Tint(hit ? Fits ? colorSelectTrue : colorSelectFail : colorNotSelect);
        else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Tint(colorNotSelect);
            if (hit && Fits) this.PostEvent(EventID.OnSetBodyCake, itemBodyCake);
            else if (hit) Debug.Log($"Body patterns: a {itemBodyCake.typeBodyCake} pattern does not fit the {typeBodyCake} floor");
            OnSelectItemBodyCake(null);
        }
    }

    private void Tint(Color c)
    {
        if (spriteRenderer) spriteRenderer!.color = c;
    }

    /// <summary>Whether the dragged picture (the lifted point of the finger) is over this floor.</summary>
    private bool HitsMe(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null || boxCollider2D is null || !boxCollider2D) return false;
        mousePos = cam.ScreenToWorldPoint(CheckAddStampManager.Lifted(screen));
        mousePos2D = new Vector2(mousePos.X, mousePos.Y);
        return boxCollider2D.OverlapPoint(mousePos2D);
    }
}
