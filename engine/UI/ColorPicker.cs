namespace CakeGame.Engine;

/// <summary>
/// Colours as floats (r, g, b, a in 0..1, a <see cref="Vector4"/>) and as 8-bit values, and hue, saturation
/// and value (each 0..1; hue 0 and 1 are both red).
/// </summary>
public static class ColorMath
{
    /// <summary>Rounds each channel to the nearest 8-bit step (clamped), never truncating 0.999 to 254.</summary>
    public static Color ToColor32(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Whether two float colours are the same colour on the screen: equal in 8-bit steps.</summary>
    public static bool Same32(Vector4 a, Vector4 b) => ToColor32(a) == ToColor32(b);

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>Hue, saturation and value of a colour (alpha ignored). A grey has hue 0, black saturation 0.</summary>
    public static Vector3 RgbToHsv(Vector4 c)
    {
        float r = Math.Clamp(c.X, 0, 1), g = Math.Clamp(c.Y, 0, 1), b = Math.Clamp(c.Z, 0, 1);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == r) h = (g - b) / d / 6f;
            else if (max == g) h = ((b - r) / d + 2f) / 6f;
            else h = ((r - g) / d + 4f) / 6f;
            if (h < 0) h += 1f;
        }
        return new Vector3(h, max <= 0 ? 0 : d / max, max);
    }

    public static Vector4 HsvToRgb(float h, float s, float v, float a = 1f)
    {
        h = Math.Clamp(h, 0, 1); s = Math.Clamp(s, 0, 1); v = Math.Clamp(v, 0, 1);
        float x = h * 6f;
        int i = (int)MathF.Floor(x) % 6;
        float f = x - MathF.Floor(x);
        if (h >= 1f) { i = 0; f = 0; }
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Vector4(v, t, p, a),
            1 => new Vector4(q, v, p, a),
            2 => new Vector4(p, v, t, a),
            3 => new Vector4(p, q, v, a),
            4 => new Vector4(t, p, v, a),
            _ => new Vector4(v, p, q, a),
        };
    }

    public static Vector4 HsvToRgb(Vector3 hsv, float a = 1f) => HsvToRgb(hsv.X, hsv.Y, hsv.Z, a);

    /// <summary>One channel of a colour, 0..1.</summary>
    public static float Channel(Vector4 c, ColorChannel channel) => channel switch
    {
        ColorChannel.R => c.X, ColorChannel.G => c.Y, ColorChannel.B => c.Z, ColorChannel.A => c.W,
        ColorChannel.H => RgbToHsv(c).X, ColorChannel.S => RgbToHsv(c).Y, _ => RgbToHsv(c).Z,
    };
}

public enum ColorChannel { R, G, B, A, H, S, V }

public sealed class ColorEvent : UnityEvent<Vector4> { }

/// <summary>
/// Base of the picker widgets: a solid-colour graphic drawn from vertex colours that the finger presses and
/// drags across. Each follows the picked colour through <see cref="Follow"/> without reporting it back, keeps
/// its own hue where the colour has none (a grey or black), and reports the end of a touch on it in
/// <see cref="onReleased"/>.
/// </summary>
public abstract class ColorPickerControl : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The colour shown, in hue, saturation and value.</summary>
    protected Vector3 hsv = new(0, 0, 1);
    protected Vector4 rgba = Vector4.One;

    /// <summary>The marker that sits at the picked place; it is anchored there (its offsets are kept).</summary>
    public RectTransform? handleRect { get; set; }
    public UnityEvent onReleased { get; } = new();
    /// <summary>Rows and columns of the gradient mesh: finer follows the colour space more closely.</summary>
    public int steps { get; set; } = 8;

    public float hue => hsv.X;
    public float saturation => hsv.Y;
    public float value => hsv.Z;

    /// <summary>Shows a colour picked elsewhere; reports nothing.</summary>
    public void Follow(Vector4 color)
    {
        var next = ColorMath.RgbToHsv(color);
        if (next.Z <= 0) { next.X = hsv.X; next.Y = hsv.Y; }   // black: hue and saturation are undefined
        else if (next.Y <= 0) next.X = hsv.X;                  // grey: hue is undefined
        hsv = next;
        rgba = color;
        Place();
    }

    protected void SetHsv(Vector3 next)
    {
        hsv = next;
        rgba = ColorMath.HsvToRgb(next, rgba.W);
        Place();
    }

    /// <summary>Where the marker sits, in shares of the rect (0..1 across, 0..1 up).</summary>
    protected abstract Vector2 MarkerAt { get; }

    /// <summary>A touch at a share of the rect (clamped to 0..1 each way).</summary>
    protected abstract void Pick(Vector2 share);

    private void Place()
    {
        if (handleRect is null || !handleRect) return;
        var at = MarkerAt;
        handleRect.anchorMin = handleRect.anchorMax = at;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
    public void OnPointerDown(PointerEventData eventData) => FromPointer(eventData.position);
    public void OnDrag(PointerEventData eventData) => FromPointer(eventData.position);
    public void OnPointerUp(PointerEventData eventData) => onReleased.Invoke();

    /// <summary>A finger at a screen point over (or dragged past) the widget.</summary>
    public void FromPointer(Vector2 screen)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screen, out var local)) return;
        var r = rectTransform.rect;
        Pick(new Vector2(r.width <= 0 ? 0 : Math.Clamp((local.X - r.x) / r.width, 0, 1),
            r.height <= 0 ? 0 : Math.Clamp((local.Y - r.y) / r.height, 0, 1)));
    }

    /// <summary>The colour at a share of the rect (0..1 across, 0..1 up).</summary>
    protected abstract Vector4 ColorAt(float u, float v);

    /// <summary>Cells across and up of the gradient mesh.</summary>
    protected abstract (int columns, int rows) Cells { get; }

    /// <summary>A grid of cells with a colour at every corner (no texture: the vertex colours are the picture).</summary>
    public override void PopulateMesh(UIMesh mesh)
    {
        var (columns, rows) = Cells;
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var tint = drawColor;
        int first = mesh.vertices.Count;
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= columns; x++)
            {
                float u = (float)x / columns, v = (float)y / rows;
                var c = ColorMath.ToColor32(ColorAt(u, v));
                c = new Color(c.R * tint.R / 255, c.G * tint.G / 255, c.B * tint.B / 255, c.A * tint.A / 255);
                mesh.AddVertex(new Vector2(r.x + u * r.width, r.y + v * r.height), new Vector2(u, v), c);
            }
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int a = first + y * (columns + 1) + x, b = a + columns + 1;
                mesh.AddTriangle(a, b, b + 1);
                mesh.AddTriangle(a, b + 1, a + 1);
            }
    }
}

/// <summary>The square of saturation (across) and value (up) at the current hue.</summary>
public sealed class SaturationValueField : ColorPickerControl
{
    /// <summary>A new saturation and value picked by the finger (the hue is the field's own).</summary>
    public UnityEvent<float, float> onValueChanged { get; } = new();

    /// <summary>Sets the hue shown (from the hue bar) without reporting.</summary>
    public void SetHue(float h) => SetHsv(new Vector3(Math.Clamp(h, 0, 1), hsv.Y, hsv.Z));

    protected override Vector2 MarkerAt => new(hsv.Y, hsv.Z);

    protected override void Pick(Vector2 share)
    {
        if (share.X == hsv.Y && share.Y == hsv.Z) return;
        SetHsv(new Vector3(hsv.X, share.X, share.Y));
        onValueChanged.Invoke(share.X, share.Y);
    }

    protected override (int columns, int rows) Cells => (steps, steps);
    protected override Vector4 ColorAt(float u, float v) => ColorMath.HsvToRgb(hsv.X, u, v);
}

/// <summary>The upright bar of hues, red at the bottom through the rainbow back to red at the top.</summary>
public sealed class HueBar : ColorPickerControl
{
    public UnityEvent<float> onValueChanged { get; } = new();

    protected override Vector2 MarkerAt => new(0.5f, hsv.X);

    protected override void Pick(Vector2 share)
    {
        if (share.Y == hsv.X) return;
        SetHsv(new Vector3(share.Y, hsv.Y, hsv.Z));
        onValueChanged.Invoke(share.Y);
    }

    protected override (int columns, int rows) Cells => (1, Math.Max(6, steps * 2));
    protected override Vector4 ColorAt(float u, float v) => ColorMath.HsvToRgb(v, 1, 1);
}

/// <summary>
/// A slider of one channel (R, G, B, A, H, S or V) from 0 on the left to 1 on the right, its track showing
/// what each place would give with the other channels as they are.
/// </summary>
public sealed class ColorChannelSlider : ColorPickerControl
{
    public ColorChannel channel { get; set; }
    public UnityEvent<float> onValueChanged { get; } = new();

    /// <summary>The channel's value in the colour shown, 0..1.</summary>
    public float channelValue => channel switch
    {
        ColorChannel.H => hsv.X, ColorChannel.S => hsv.Y, ColorChannel.V => hsv.Z,
        ColorChannel.R => rgba.X, ColorChannel.G => rgba.Y, ColorChannel.B => rgba.Z, _ => rgba.W,
    };

    protected override Vector2 MarkerAt => new(channelValue, 0.5f);

    protected override void Pick(Vector2 share)
    {
        float v = share.X;
        if (v == channelValue) return;
        switch (channel)
        {
            case ColorChannel.H: SetHsv(new Vector3(v, hsv.Y, hsv.Z)); break;
            case ColorChannel.S: SetHsv(new Vector3(hsv.X, v, hsv.Z)); break;
            case ColorChannel.V: SetHsv(new Vector3(hsv.X, hsv.Y, v)); break;
            default:
                var c = rgba;
                if (channel == ColorChannel.R) c.X = v; else if (channel == ColorChannel.G) c.Y = v; else if (channel == ColorChannel.B) c.Z = v; else c.W = v;
                Follow(c);
                break;
        }
        onValueChanged.Invoke(v);
    }

    protected override (int columns, int rows) Cells => (channel == ColorChannel.H ? Math.Max(6, steps * 2) : 1, 1);

    protected override Vector4 ColorAt(float u, float v)
    {
        var c = rgba;
        return channel switch
        {
            ColorChannel.R => new Vector4(u, c.Y, c.Z, 1),
            ColorChannel.G => new Vector4(c.X, u, c.Z, 1),
            ColorChannel.B => new Vector4(c.X, c.Y, u, 1),
            ColorChannel.A => new Vector4(c.X, c.Y, c.Z, u),
            ColorChannel.H => ColorMath.HsvToRgb(u, 1, 1),
            // At a low value every saturation looks black; the track stays readable.
            ColorChannel.S => ColorMath.HsvToRgb(hsv.X, u, Math.Max(hsv.Z, 0.25f)),
            _ => ColorMath.HsvToRgb(hsv.X, hsv.Y, u),
        };
    }
}

/// <summary>
/// The small number beside a channel: 0-255 for R, G, B and A, degrees for the hue, per cent for saturation
/// and value. It shows the picked colour; it takes no typing (the sliders set the numbers).
/// </summary>
public sealed class ColorValueField : Component
{
    public ColorChannel channel { get; set; }
    public Text? text { get; set; }
    private int _shown = -1;

    public static int Display(Vector4 c, ColorChannel channel) => channel switch
    {
        ColorChannel.H => (int)MathF.Round(ColorMath.RgbToHsv(c).X * 360f) % 360,
        ColorChannel.S => (int)MathF.Round(ColorMath.RgbToHsv(c).Y * 100f),
        ColorChannel.V => (int)MathF.Round(ColorMath.RgbToHsv(c).Z * 100f),
        _ => channel switch
        {
            ColorChannel.R => ColorMath.ToColor32(c).R, ColorChannel.G => ColorMath.ToColor32(c).G,
            ColorChannel.B => ColorMath.ToColor32(c).B, _ => ColorMath.ToColor32(c).A,
        },
    };

    public void Follow(Vector4 color)
    {
        int v = Display(color, channel);
        if (v == _shown) return; // a number string made only when the number changes
        _shown = v;
        var t = text ?? GetComponent<Text>();
        if (t is not null) t.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
