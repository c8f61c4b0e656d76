namespace CakeGame;

/// <summary>
/// The colour overlay of one floor: a white-ish mask of the floor multiplied over the sponge, so the floor
/// takes the colour and keeps its outline and shading. Only the selected floor takes a chosen colour; a
/// floor selected again shows the colour it has.
/// </summary>
public sealed class BodyCakeColor : Component
{
    public TypeBodyColorCake typeBodyColorCake;
    public bool isSelect;
    public SpriteColorOverlay? blendModeEffect;
    public Color color = new(0, 0, 0, 0);
    public PlateCake? plateCake;

    private Action<object?>? _onSelect, _onChange;

    // Listening from waking: the colour tool shows an overlay and selects it in the same frame, before it starts.
    protected override void Awake()
    {
        _onSelect = p => OnSelectBodyColorCake(p as BodyCakeColor);
        _onChange = p => { if (p is Color c) OnChangeColorBodyCake(c); };
        this.RegisterListener(EventID.OnSelectBodyColorCake, _onSelect);
        this.RegisterListener(EventID.OnChangeColorBodyCake, _onChange);
    }

    protected override void Start()
    {
        blendModeEffect ??= GetComponent<SpriteColorOverlay>();
        plateCake ??= FindObjectOfType<PlateCake>();
    }

    protected override void OnDestroy()
    {
        if (_onSelect is not null) this.RemoveListener(EventID.OnSelectBodyColorCake, _onSelect);
        if (_onChange is not null) this.RemoveListener(EventID.OnChangeColorBodyCake, _onChange);
    }

    /// <summary>The colour drawn over the floor now.</summary>
    public Color OverlayColor => blendModeEffect?.overlayColor ?? color;

    public void OnSelectBodyColorCake(BodyCakeColor? part)
    {
        bool was = isSelect;
        isSelect = ReferenceEquals(part, this);
        if (!isSelect) return;
        SetOverlay(color);
        if (!was) Debug.Log($"Body colours: the {typeBodyColorCake} floor is selected");
    }

    public void OnChangeColorBodyCake(Color c)
    {
        if (!isSelect) return;
        color = c;
        SetOverlay(c);
        plateCake?.HideWhenSelectBodyColor(typeBodyColorCake);
    }

    private void SetOverlay(Color c)
    {
        if (blendModeEffect) blendModeEffect!.overlayColor = c;
    }
}
