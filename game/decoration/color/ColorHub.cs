namespace CakeGame;

/// <summary>
/// The heart of a colour picker: keeps the selected colour (floats, 0..1) and tells the game about it.
/// Body-colour mode paints the selected floor while the finger moves and keeps three quick colours as a
/// short history; paint mode gives the brush its colour when the finger lets go of the picker and follows
/// colours picked elsewhere (the recent-colour slots).
/// </summary>
public sealed class ColorHub : Component
{
    public bool isToolBodyCake;
    public Button? btColor1, btColor2, btColor3;
    public Color color3;
    public string Name = "";
    public Vector4 defaultSelectedColor = Vector4.One;
    public readonly ColorEvent onColorChange = new();
    private Vector4 _selectedColor;
    private bool _hasSelection;
    private int _paintedSinceRelease;

    public static readonly Color QuickColor1 = new(146, 226, 179, 255), QuickColor2 = new(223, 139, 146, 255), QuickColor3 = new(223, 213, 140, 255);

    private Action<object?>? _onPaint;

    public Vector4 selectedColor
    {
        get => _selectedColor;
        set => Select(value);
    }

    /// <summary>The selection rule: a colour already selected (in 8-bit steps) changes nothing; a clear one
    /// is kept but shown nowhere; an opaque one in body mode paints the selected floor.</summary>
    private void Select(Vector4 v, bool paintBody = true)
    {
        if (_hasSelection && ColorMath.Same32(v, _selectedColor)) return;
        _hasSelection = true;
        _selectedColor = v;
        this.PostEvent(EventID.OnHideSliderScale);
        if (v.W <= 0) return;
        onColorChange.Invoke(v);
        if (paintBody && ColorMath.ToColor32(v).A == 255 && isToolBodyCake)
        {
            var c = ColorMath.ToColor32(v);
            _paintedSinceRelease++;
            this.PostEvent(EventID.OnChangeColorBodyCake, new Color(c.R, c.G, c.B, (byte)255));
        }
    }

    protected override void Start()
    {
        // The hub starts when its tool first opens, with a floor already selected: the default colour is
        // shown, not painted on that floor.
        Select(defaultSelectedColor, paintBody: false);
        _onPaint = p => { if (p is Color c) OnChangeColorPaint(c); };
        this.RegisterListener(EventID.OnChangeColorPaint, _onPaint);
        if (isToolBodyCake && (btColor1 is null || btColor2 is null || btColor3 is null))
            Debug.LogWarning($"Colour picker '{Name}': a body-colour hub without all three quick buttons keeps no history");
        Quick(btColor1, QuickColor1, ClickButtonColor1);
        Quick(btColor2, QuickColor2, ClickButtonColor2);
        Quick(btColor3, QuickColor3, ClickButtonColor3);
        if (ImageOf(btColor3) is { } i3) color3 = i3.color;
    }

    protected override void OnDestroy()
    {
        if (_onPaint is not null) this.RemoveListener(EventID.OnChangeColorPaint, _onPaint);
    }

    private static void Quick(Button? b, Color c, Action click)
    {
        if (b is null || !b) return;
        b.onClick.AddListener(click);
        if (ImageOf(b) is { } img) img.color = c;
    }

    private static Image? ImageOf(Button? b) => b is null || !b ? null : b.image ?? b.GetComponent<Image>();

    // ------------------------------------------------------------------ setters the picker widgets call
    public void setR(float v) => selectedColor = new Vector4(v, _selectedColor.Y, _selectedColor.Z, _selectedColor.W);
    public void setG(float v) => selectedColor = new Vector4(_selectedColor.X, v, _selectedColor.Z, _selectedColor.W);
    public void setB(float v) => selectedColor = new Vector4(_selectedColor.X, _selectedColor.Y, v, _selectedColor.W);
    public void setA(float v) => selectedColor = new Vector4(_selectedColor.X, _selectedColor.Y, _selectedColor.Z, v);
    public void setR(Vector4 c) => setR(c.X);
    public void setG(Vector4 c) => setG(c.Y);
    public void setB(Vector4 c) => setB(c.Z);
    public void setA(Vector4 c) => setA(c.W);

    /// <summary>Hue, saturation or value replaced; the result is opaque.</summary>
    public void setH(float v) { var h = ColorMath.RgbToHsv(_selectedColor); selectedColor = ColorMath.HsvToRgb(v, h.Y, h.Z); }
    public void setS(float v) { var h = ColorMath.RgbToHsv(_selectedColor); selectedColor = ColorMath.HsvToRgb(h.X, v, h.Z); }
    public void setV(float v) { var h = ColorMath.RgbToHsv(_selectedColor); selectedColor = ColorMath.HsvToRgb(h.X, h.Y, v); }
    public void setH(Vector4 c) => setH(ColorMath.RgbToHsv(c).X);
    public void setS(Vector4 c) => setS(ColorMath.RgbToHsv(c).Y);
    public void setV(Vector4 c) => setV(ColorMath.RgbToHsv(c).Z);

    /// <summary>The hub of this name among those on the same object.</summary>
    public ColorHub? getColorHub(string name)
    {
        foreach (var hub in GetComponents<ColorHub>())
            if (hub.Name == name) return hub;
        return null;
    }

    // ------------------------------------------------------------------ quick colours
    public void ClickButtonColor1() => PostQuick(btColor1);
    public void ClickButtonColor2() => PostQuick(btColor2);
    public void ClickButtonColor3() => PostQuick(btColor3);

    private void PostQuick(Button? b)
    {
        if (!isToolBodyCake || ImageOf(b) is not { } img) return;
        this.PostEvent(EventID.OnChangeColorBodyCake, img.color);
    }

    /// <summary>
    /// The finger let go of the picker. Body mode: an opaque colour that differs from the newest quick colour
    /// joins the history (button 1 takes 2, 2 takes 3, 3 the colour let go of). Paint mode: an opaque colour
    /// becomes the brush colour.
    /// </summary>
    public void Release()
    {
        var c = ColorMath.ToColor32(_selectedColor);
        Debug.Log($"Colour picker '{Name}': let go at #{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2} after {_paintedSinceRelease} floor colours");
        _paintedSinceRelease = 0;
        if (c.A != 255) return;
        var opaque = new Color(c.R, c.G, c.B, (byte)255);
        if (!isToolBodyCake) { this.PostEvent(EventID.OnChangeColorPaint, opaque); return; }
        Image? i1 = ImageOf(btColor1), i2 = ImageOf(btColor2), i3 = ImageOf(btColor3);
        if (i1 is null || i2 is null || i3 is null) { Debug.LogWarning($"Colour picker '{Name}': no quick buttons to keep the colour in"); return; }
        if (i3.color == opaque) return;
        i1.color = i2.color;
        i2.color = i3.color;
        i3.color = opaque;
        color3 = opaque;
    }

    /// <summary>A paint colour picked elsewhere: a paint-mode hub selects it (without posting it again).</summary>
    public void OnChangeColorPaint(Color c)
    {
        if (isToolBodyCake) return;
        selectedColor = ColorMath.ToVector(c);
    }
}
