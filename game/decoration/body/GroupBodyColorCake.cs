namespace CakeGame;

/// <summary>
/// The seven floor overlays. While the colour tool is open their colliders are on and a press on a floor
/// selects it; the other tools switch the colliders off and leave the colours as they are.
/// </summary>
public sealed class GroupBodyColorCake : Component
{
    public BodyCakeColor? shortBody, roundBody, weding1Body, weding2Body, flatBody, roundBody2, cylinderBody;

    private Action<object?>? _onSetBody;

    public BodyCakeColor? PartOf(TypeBodyColorCake kind) => kind switch
    {
        TypeBodyColorCake.Short => shortBody,
        TypeBodyColorCake.Circle => roundBody,
        TypeBodyColorCake.Wedding1 => weding1Body,
        TypeBodyColorCake.Wedding2 => weding2Body,
        TypeBodyColorCake.Flat => flatBody,
        TypeBodyColorCake.Circle3Floor => roundBody2,
        _ => cylinderBody,
    };

    /// <summary>The floor selected when the colour tool opens.</summary>
    public BodyCakeColor? DefaultPart(TypeCake type) => type switch
    {
        TypeCake.CakeShort => shortBody,
        TypeCake.CakeRotund => roundBody,
        TypeCake.Cake3Floor => cylinderBody,
        TypeCake.CakeWedding => weding2Body,
        _ => null,
    };

    protected override void Start()
    {
        _onSetBody = OnSetBodyCake;
        this.RegisterListener(EventID.OnSetBodyCake, _onSetBody);
    }

    protected override void OnDestroy()
    {
        if (_onSetBody is not null) this.RemoveListener(EventID.OnSetBodyCake, _onSetBody);
    }

    public void OnSetBodyCake(object? param) { }

    /// <summary>Shows the overlays of the current cake type with their colliders on (the colour tool opened).</summary>
    public void Show(bool isShow)
    {
        if (!isShow) return;
        foreach (var f in BodyFloors.OfCake(BakingManagers.CakeType))
        {
            var part = PartOf(f.Color);
            if (part is null || !part) continue;
            part.gameObject.SetActive(true);
            if (part.GetComponent<BoxCollider2D>() is { } box) box.enabled = true;
        }
    }

    public void HideBoxcollider2d()
    {
        foreach (var f in BodyFloors.All)
            if (PartOf(f.Color) is { } part && part && part.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
    }

    protected override void Update()
    {
        Vector2 screen;
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began) screen = Input.GetTouch(0).position;
        else if (Input.GetMouseButtonDown(0)) { var m = Input.mousePosition; screen = new Vector2(m.X, m.Y); }
        else return;
        var part = PartAt(screen);
        if (part is not null) this.PostEvent(EventID.OnSelectBodyColorCake, part);
    }

    /// <summary>The floor under a screen point whose collider is on; none over a panel (the picker lies over the table).</summary>
    public BodyCakeColor? PartAt(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var w = cam.ScreenToWorldPoint(screen);
        var p = new Vector2(w.X, w.Y);
        foreach (var f in BodyFloors.All)
        {
            var part = PartOf(f.Color);
            if (part is null || !part || !part.gameObject.activeInHierarchy) continue;
            if (part.GetComponent<BoxCollider2D>() is not { enabled: true } box || !box.OverlapPoint(p)) continue;
            // The table's double-tap sheet lies under everything and is no panel.
            if (!TouchController_Quo.OnEmptyTable(screen)) return null;
            return part;
        }
        return null;
    }
}
