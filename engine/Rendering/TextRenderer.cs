namespace CakeGame.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in the world at its object's transform. <see cref="fontSize"/> is in pixels of the
/// reference screen (at 100 pixels per unit a size of 50 is half a unit tall); the block is placed
/// around the object's position by <see cref="alignment"/>.
/// </summary>
public class TextRenderer : Renderer
{
    private string? _fontPath;
    private Font? _font;
    private TextMotion _motion;

    public string text { get; set; } = "";
    /// <summary>Content path of the font ("Fonts/Title"); null or missing: the default font.</summary>
    public string? fontPath { get => _fontPath; set { _fontPath = value; _font = null; } }
    public Font? font { get => _font ??= Content.LoadFont(_fontPath); set => _font = value; }
    public float fontSize { get; set; } = 48f;
    public Color color { get; set; } = Color.White;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public float lineSpacing { get; set; } = 1f;
    public Color outlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in font pixels (0 = none).</summary>
    public float outlineWidth { get; set; }
    public float pixelsPerUnit { get; set; } = 100f;

    public override void Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        var style = new TextStyle
        {
            Size = fontSize,
            Color = color,
            Anchor = alignment,
            LineSpacing = lineSpacing,
            OutlineColor = outlineColor,
            OutlineWidth = outlineWidth,
            UnitsPerPixel = 1f / Math.Max(pixelsPerUnit, 1e-3f),
            Moving = _motion.Moving(fontSize),
        };
        context.DrawText(text, font, transform.localToWorldMatrix, style, currentMaterial);
    }
}

/// <summary>Tells a text whose drawn size changes from draw to draw (a label scaling in, a size tween) from one at
/// rest. Text at rest is rasterised at its own size; moving text borrows a coarse raster size, so an animation does
/// not build glyphs for every size it passes. The first draw counts as at rest, so a still screen never changes;
/// but a first draw smaller than the smallest moving raster counts as moving (a label appearing as it starts to grow
/// would otherwise make a raster of its own at a size nobody sees again), coming to rest two draws later if it stays,
/// and so does the first draw of a label known to grow in (one whose glyphs were made ahead for its moving sizes).</summary>
internal struct TextMotion
{
    private float _last;
    private int _steady;

    /// <summary>Moving: the size differs from the last draw's, or has held for fewer than two draws since it did
    /// (a frame drawn twice in a tween is not taken for its end).</summary>
    public bool Moving(float size, bool firstMoves = false)
    {
        if (_last == 0f)
        {
            _last = size;
            _steady = firstMoves || size < RenderContext.MinMovingRasterSize ? 0 : SteadyDraws;
            return _steady < SteadyDraws;
        }
        if (MathF.Abs(size - _last) > MathF.Abs(size) * 1e-4f) { _last = size; _steady = 0; return true; }
        if (_steady < SteadyDraws) _steady++;
        return _steady < SteadyDraws;
    }

    private const int SteadyDraws = 2;
}
