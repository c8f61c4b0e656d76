namespace CakeGame.Engine;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// A label in its rect: font by content path (the default font when missing), size in canvas units,
/// <see cref="alignment"/> inside the rect, word wrap at the rect's width, best fit (the largest size
/// between <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/> that fits the rect) and
/// line spacing. Glyphs are rasterised at the size they cover on the target, so text stays crisp on any
/// screen; while that size changes (a popup scaling in) they come from a few shared sizes, scaled. An <see cref="Outline"/> or <see cref="Shadow"/> on the object draws behind the letters.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private string? _fontPath;
    private Font? _font;
    private bool _fontResolved;

    // Last layout, reused while nothing it depends on changed.
    private string? _cacheText;
    private float _cacheW = -1, _cacheH = -1, _cacheSize, _cacheSpacing;
    private bool _cacheWrap, _cacheFit;
    private int _cacheMin, _cacheMax;
    private Font? _cacheFont;
    private string _layoutText = "";
    private int _layoutSize;
    private int _layoutLines;
    private TextMotion _motion;

    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>Content path of the font ("Fonts/font/FS_Ahkio-Regular"); null: the default font.</summary>
    public string? fontPath { get => _fontPath; set { _fontPath = value; _font = null; _fontResolved = false; } }
    public Font? font
    {
        get
        {
            if (!_fontResolved) { _font ??= Content.LoadFont(_fontPath); _fontResolved = true; }
            return _font;
        }
        set { _font = value; _fontResolved = value is not null; }
    }
    public int fontSize { get; set; } = 40;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Its first draw is taken as moving, drawn from the shared moving rasters as a motion is, not given a
    /// raster of its own size: for a label shown already in motion (its tweens start in the frame it appears). Making it
    /// ready to grow in or for a range of sizes sets it; a label sharing another's glyphs (a pooled copy) sets it itself.
    /// Under the smallest moving raster such a label is always drawn from it, scaled down.</summary>
    public bool firstDrawMoves { get; set; }

    public Text() => raycastTarget = false;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int cachedFontSize { get { Layout(); return _layoutSize; } }
    /// <summary>The text as drawn, with the wrap's line breaks.</summary>
    public string wrappedText { get { Layout(); return _layoutText; } }
    public int lineCount { get { Layout(); return _layoutLines; } }

    public float preferredWidth => Measure(_text, fontSize).X;
    public float preferredHeight
    {
        get
        {
            var w = rectTransform.rect.width;
            var lines = horizontalOverflow == HorizontalWrapMode.Wrap && w > 0 ? Wrap(_text, fontSize, w) : _text;
            return Measure(lines, fontSize).Y;
        }
    }

    private Vector2 Measure(string s, float size)
    {
        if (s.Length == 0) return new Vector2(0, LineHeight(size));
        var f = font;
        if (f is not null) return f.Measure(s, size, lineSpacing);
        // No font on this machine: a rough estimate keeps layout sane.
        var lines = s.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * size * 0.55f, size * 1.2f * (1 + (lines.Length - 1) * lineSpacing));
    }

    private float LineHeight(float size) => font?.LineHeight(size) ?? size * 1.2f;

    private float Width(string s, float size) => s.Length == 0 ? 0 : Measure(s, size).X;

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> (words first, letters for a word too long).</summary>
    public string Wrap(string source, float size, float maxWidth)
    {
        if (source.Length == 0) return source;
        // One line that fits is its own layout (a counter changing every frame makes no garbage).
        if (source[0] != ' ' && source.IndexOf('\n') < 0 && Width(source, size) <= maxWidth + 0.01f) return source;
        var sb = new System.Text.StringBuilder(source.Length + 8);
        var paragraphs = source.Split('\n');
        for (int pi = 0; pi < paragraphs.Length; pi++)
        {
            if (pi > 0) sb.Append('\n');
            string line = "";
            foreach (var word in paragraphs[pi].Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (Width(candidate, size) <= maxWidth + 0.01f) { line = candidate; continue; }
                if (line.Length > 0) { sb.Append(line).Append('\n'); line = ""; }
                // A single word wider than the line: break it between letters.
                string rest = word;
                while (rest.Length > 1 && Width(rest, size) > maxWidth + 0.01f)
                {
                    int n = rest.Length - 1;
                    while (n > 1 && Width(rest[..n], size) > maxWidth + 0.01f) n--;
                    sb.Append(rest[..n]).Append('\n');
                    rest = rest[n..];
                }
                line = rest;
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    private void Layout()
    {
        var r = rectTransform.rect;
        var f = font;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (_cacheText == _text && _cacheW == r.width && _cacheH == r.height && _cacheSize == fontSize && _cacheWrap == wrap
            && _cacheFit == resizeTextForBestFit && _cacheMin == resizeTextMinSize && _cacheMax == resizeTextMaxSize
            && _cacheSpacing == lineSpacing && ReferenceEquals(_cacheFont, f))
            return;
        _cacheText = _text; _cacheW = r.width; _cacheH = r.height; _cacheSize = fontSize; _cacheWrap = wrap;
        _cacheFit = resizeTextForBestFit; _cacheMin = resizeTextMinSize; _cacheMax = resizeTextMaxSize; _cacheSpacing = lineSpacing; _cacheFont = f;

        int size = Math.Max(1, fontSize);
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            size = lo;
            // Largest size that fits: binary search (fit is monotonic in size).
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, r)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        _layoutSize = size;
        _layoutText = wrap && r.width > 0 ? Wrap(_text, size, r.width) : _text;
        _layoutLines = _layoutText.Length == 0 ? 0 : LineBreaks(_layoutText) + 1;
    }

    private static int LineBreaks(string s)
    {
        int n = 0;
        foreach (var c in s) if (c == '\n') n++;
        return n;
    }

    private bool Fits(int size, Rect r)
    {
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var s = wrap && r.width > 0 ? Wrap(_text, size, r.width) : _text;
        var m = Measure(s, size);
        return m.X <= r.width + 0.01f && m.Y <= r.height + 0.01f;
    }

    public override void PopulateMesh(UIMesh mesh) { }

    /// <summary>Has the glyphs of <paramref name="content"/> made at the next drawn frame (behind a curtain), for every
    /// size this label will show it at: at rest, and, for a label that grows in (<paramref name="growBy"/> 1 or more),
    /// moving up to <paramref name="growBy"/> times that (a popup scaling in from nothing, a pop past its size). At rest
    /// is where it stands, with the objects of <paramref name="atRest"/> at their given scales (a popup's body made at
    /// scale zero to grow in). Its layout is made too: when the label is given that text in play, nothing is laid out
    /// or rasterised anew. The label itself is not changed.</summary>
    public void PrepareGlyphs(string content, float growBy = 0f, params (Transform transform, Vector3 scale)[] atRest)
    {
        if (string.IsNullOrEmpty(content)) return;
        GameRuntime.Current.GetSystem<UISystem>().QueueGlyphs(new GlyphsAhead(this, content, float.IsFinite(growBy) ? growBy : 0f, 0f, atRest));
    }

    /// <summary>As <see cref="PrepareGlyphs(string, float, ValueTuple{Transform, Vector3}[])"/> for a label shown at rest
    /// first and then moving only between <paramref name="from"/> and <paramref name="to"/> times that size (a score label
    /// shrinking as it rises): its rest raster and the few moving rasters of that range, none of the sizes it never
    /// reaches. Its first draw stays at rest, as for any label.</summary>
    public void PrepareGlyphsBetween(string content, float from, float to)
    {
        if (string.IsNullOrEmpty(content) || !float.IsFinite(from) || !float.IsFinite(to) || from <= 0f || to < from) return;
        GameRuntime.Current.GetSystem<UISystem>().QueueGlyphs(new GlyphsAhead(this, content, to, from, Array.Empty<(Transform, Vector3)>()));
    }

    /// <summary>Has every character of <paramref name="characters"/> made at the next drawn frame, each beside each (the
    /// font spaces every pair its own way), at the size this label is drawn at with its text then: a counter or a
    /// score that shows any string of them meets nothing new in play. When it moves, between <paramref name="from"/>
    /// and <paramref name="to"/> times that size too (1 and 1: at rest only), and its first draw is taken as moving
    /// (<see cref="firstDrawMoves"/>): a score shows already rising. Its text is not changed.</summary>
    public void PrepareCharacters(string characters, float from = 1f, float to = 1f)
    {
        if (string.IsNullOrEmpty(characters) || !float.IsFinite(from) || !float.IsFinite(to) || from <= 0f || to < from) return;
        bool moves = from != 1f || to != 1f;
        firstDrawMoves |= moves;
        GameRuntime.Current.GetSystem<UISystem>().QueueGlyphs(
            new GlyphsAhead(this, EachBesideEach(characters), moves ? to : 0f, moves ? from : 0f, Array.Empty<(Transform, Vector3)>(), AsGiven: true));
    }

    /// <summary>One line per character, that character beside every other in turn ("0001..0910" for the first digit):
    /// every ordered pair of them stands side by side on some line.</summary>
    internal static string EachBesideEach(string characters)
    {
        var sb = new System.Text.StringBuilder(characters.Length * (characters.Length * 2 + 1));
        for (int i = 0; i < characters.Length; i++)
        {
            if (i > 0) sb.Append('\n');
            for (int j = 0; j < characters.Length; j++) sb.Append(characters[i]).Append(characters[j]);
        }
        return sb.ToString();
    }

    /// <summary>What a label has made ahead: <see cref="GrowBy"/> as given, and, when <see cref="MovesFrom"/> is over 0,
    /// moving only from that share of its rest size up to <see cref="GrowBy"/> times it. <see cref="AsGiven"/>: the
    /// content's lines are made as they stand, at the size of the label's own text, not laid out as its text.</summary>
    internal readonly record struct GlyphsAhead(Text Text, string Content, float GrowBy, float MovesFrom, (Transform transform, Vector3 scale)[] AtRest, bool AsGiven = false);

    internal void MakeGlyphs(UIDrawContext context, in GlyphsAhead ahead)
    {
        var shown = _text;
        var scales = new Vector3[ahead.AtRest.Length];
        for (int i = 0; i < scales.Length; i++)
        {
            var t = ahead.AtRest[i].transform;
            if (t is null || t.gameObject.IsDestroyed) continue;
            scales[i] = t.localScale;
            t.localScale = ahead.AtRest[i].scale;
        }
        if (!ahead.AsGiven || _text.Length == 0) _text = ahead.Content;
        try
        {
            Layout();
            var f = font;
            if (f is null) return;
            float s = context.PixelScale(DrawnAt(rectTransform.rect));
            // Still at scale nothing: nothing tells its size.
            if (s <= 1e-3f) return;
            float size = _layoutSize * s;
            var lines = ahead.AsGiven ? ahead.Content : _layoutText;
            if (ahead.MovesFrom > 0f)
            {
                context.render.PrepareGlyphs(lines, f, size, size * ahead.GrowBy, size * ahead.MovesFrom);
                return;
            }
            bool growsIn = ahead.GrowBy >= 1f;
            context.render.PrepareGlyphs(lines, f, size, growsIn ? size * ahead.GrowBy : 0f);
            firstDrawMoves |= growsIn;
        }
        finally
        {
            _text = shown;
            for (int i = scales.Length - 1; i >= 0; i--)
                if (ahead.AtRest[i].transform is { } t && !t.gameObject.IsDestroyed) t.localScale = scales[i];
        }
    }

    // The point of the rect the text is placed around, in the world.
    private Matrix DrawnAt(Rect r)
    {
        int a = (int)alignment, col = a % 3, row = a / 3;
        float x = col switch { 0 => r.xMin, 1 => r.center.X, _ => r.xMax };
        float y = row switch { 0 => r.yMax, 1 => r.center.Y, _ => r.yMin };
        return Matrix.CreateTranslation(x, y, 0) * transform.localToWorldMatrix;
    }

    public override void DrawUI(UIDrawContext context, float alpha)
    {
        if (_text.Length == 0) return;
        Layout();
        var f = font;
        if (f is null) return;
        var world = DrawnAt(rectTransform.rect);
        float s = context.PixelScale(world);
        var c = drawColor;
        c.A = (byte)MathF.Round(c.A * alpha);
        if (c.A == 0) return;
        var style = new TextStyle
        {
            Size = _layoutSize * s,
            Color = c,
            Anchor = alignment,
            LineSpacing = lineSpacing,
            UnitsPerPixel = 1f / s,
            // Under the smallest moving raster a label made ready for its motion is drawn from it (scaled down), at rest or not.
            Moving = _motion.Moving(_layoutSize * s, firstDrawMoves) || (firstDrawMoves && _layoutSize * s < RenderContext.MinMovingRasterSize),
        };
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow { enabled: true } fx) continue;
            var ec = fx.effectColor;
            ec.A = (byte)MathF.Round(ec.A * alpha * (color.A / 255f));
            if (fx is Outline)
            {
                style.OutlineColor = ec;
                style.OutlineWidth = MathF.Max(MathF.Abs(fx.effectDistance.X), MathF.Abs(fx.effectDistance.Y)) * s;
            }
            else
            {
                style.ShadowColor = ec;
                style.ShadowOffset = fx.effectDistance * s;
            }
        }
        context.render.DrawText(_layoutText, f, world, style);
    }
}

/// <summary>A copy of the graphic drawn behind it, offset by <see cref="effectDistance"/> (x right, y up).</summary>
public class Shadow : Component
{
    public Color effectColor { get; set; } = new Color(0, 0, 0, 128);
    public Vector2 effectDistance { get; set; } = new(2, -2);
    /// <summary>Multiply the graphic's own alpha into the effect's.</summary>
    public bool useGraphicAlpha { get; set; } = true;

    internal virtual void DrawCopies(UIDrawContext ctx, Texture? texture, UIMesh mesh, in Matrix world, float alpha) =>
        ctx.DrawMesh(texture, mesh, world, alpha, effectColor, effectDistance);
}

/// <summary>Copies of the graphic drawn around it (a border): for texts, a ring of the outline colour.</summary>
public sealed class Outline : Shadow
{
    public Outline() => effectColor = new Color(0, 0, 0, 200);

    internal override void DrawCopies(UIDrawContext ctx, Texture? texture, UIMesh mesh, in Matrix world, float alpha)
    {
        var d = effectDistance;
        ctx.DrawMesh(texture, mesh, world, alpha, effectColor, new Vector2(d.X, d.Y));
        ctx.DrawMesh(texture, mesh, world, alpha, effectColor, new Vector2(-d.X, d.Y));
        ctx.DrawMesh(texture, mesh, world, alpha, effectColor, new Vector2(d.X, -d.Y));
        ctx.DrawMesh(texture, mesh, world, alpha, effectColor, new Vector2(-d.X, -d.Y));
    }
}
