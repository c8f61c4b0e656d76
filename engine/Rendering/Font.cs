using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using System.Reflection;
using StbTrueTypeSharp;

namespace CakeGame.Engine;

/// <summary>
/// A TrueType font usable at any size (glyphs are rasterised on demand by FontStashSharp).
/// <see cref="Default"/> is DejaVu Sans found on the system, or null when the machine has none.
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly object s_lock = new();
    private static Font? s_default;
    private static bool s_defaultSearched;
    private string _name;

    internal FontSystem System { get; }
    /// <summary>The font file as parsed: metrics at any size.</summary>
    internal IFontSource Source { get; private init; } = null!;
    public string? filePath { get; }
    public override string name { get => _name; set => _name = value ?? ""; }

    private Font(FontSystem system, string name, string? path)
    {
        System = system;
        _name = name;
        filePath = path;
    }

    /// <summary>A font from TTF/OTF bytes; null when they are not a font.</summary>
    public static Font? FromBytes(byte[] data, string name, string? path = null)
    {
        try
        {
            var settings = new FontSystemSettings { PremultiplyAlpha = true };
            // The library's own loader, kept hold of: its font source gives metrics at any size without a font per size.
            var loader = new SourceKeeper(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings
            {
                KernelWidth = settings.KernelWidth, KernelHeight = settings.KernelHeight, UseOldRasterizer = settings.StbTrueTypeUseOldRasterizer,
            }));
            settings.FontLoader = loader;
            var system = new FontSystem(settings);
            system.AddFont(data);
            // Fail early on garbage: measuring forces the font to be parsed.
            system.GetFont(16).MeasureString("A");
            var font = new Font(system, name, path) { Source = loader.Source! };
            font._stb = ParsedFont(font.Source);
            font._kernings = system.UseKernings;
            return font;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Font '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>DejaVu Sans from the system fonts; null (logged once) when it cannot be found.</summary>
    public static Font? Default
    {
        get
        {
            lock (s_lock)
            {
                if (s_defaultSearched) return s_default;
                s_defaultSearched = true;
                var path = FindSystemFont("DejaVuSans.ttf");
                if (path is null)
                {
                    Debug.LogWarning("No default font (DejaVuSans.ttf) found on this system; text is not drawn");
                    return null;
                }
                s_default = FromBytes(File.ReadAllBytes(path), "DejaVu Sans", path);
                return s_default;
            }
        }
    }

    /// <summary>Finds, reads and parses the default font on a worker and runs its glyph rasteriser once there, so
    /// the first text drawn does not pay for them (the search, the parse and the first compile of the font code
    /// were about 20 ms of the boot screen's first frame). Only the CPU side: glyphs still reach the atlas when
    /// they are first drawn, exactly as before. Whoever asks for <see cref="Default"/> meanwhile waits for it.</summary>
    public static Task WarmUpDefault() => Task.Run(static () =>
    {
        try
        {
            var font = Default;
            if (font is null) return;
            lock (font.Sync)
            {
                font.System.GetFont(WarmUpSize).MeasureString("Loading.");
                var source = font.Source;
                if (source.GetGlyphId('L') is not int id) return;
                source.GetGlyphMetrics(id, WarmUpSize, out _, out int x0, out int y0, out int x1, out int y1);
                int w = x1 - x0, h = y1 - y0;
                if (w <= 0 || h <= 0) return;
                var coverage = new byte[w * h];
                source.RasterizeGlyphBitmap(id, WarmUpSize, coverage, 0, w, h, w);
                GlyphRenderers.Default(coverage, new byte[w * h * 4], new GlyphRenderOptions { Size = new Point(w, h), PremultiplyAlpha = true });
            }
        }
        catch (Exception e)
        {
            // The first text then does this work itself, as it always could.
            Debug.LogWarning($"The default font was not made ready ahead ({e.Message}); the first text drawn reads it");
        }
    });

    private const float WarmUpSize = 32f;

    /// <summary>Looks for a font file by name in the usual system font folders.</summary>
    internal static string? FindSystemFont(string fileName)
    {
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) roots.Add(Path.Combine(home, ".local", "share", "fonts"));
        var winFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(winFonts)) roots.Add(winFonts);
        roots.Add("/System/Library/Fonts");
        roots.Add("/Library/Fonts");
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(root, fileName, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive })
                    .FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>Width and height in pixels of text at a size (lines split on '\n').</summary>
    public Vector2 Measure(string text, float size, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        lock (Sync) return MeasureLocked(text, size, lineSpacing);
    }

    /// <summary>FontStashSharp's glyph caches are not thread-safe; the game draws on one thread, but
    /// headless drawing runs on the graphics thread while layout measures elsewhere.</summary>
    internal object Sync => System;

    private Vector2 MeasureLocked(string text, float size, float lineSpacing)
    {
        size = Math.Max(1f, size);
        float w = 0;
        var lines = Lines(text);
        if (lines is null) w = Width(text, size);
        else
            foreach (var line in lines)
                if (line.Length > 0) w = Math.Max(w, Width(line, size));
        return new Vector2(w, LineHeightLocked(size) * (1 + ((lines?.Length ?? 1) - 1) * lineSpacing));
    }

    /// <summary>The width of one line as the font library measures it (the furthest pen position after a glyph's
    /// advance and the kerning before it), read from the parsed font: the library keeps a font object, glyph
    /// records and a kerning map for every size it measures at, which a best fit or a word wrap makes many of.</summary>
    private float Width(string line, float size)
    {
        if (_stb is null) return System.GetFont(size).MeasureString(line).X;
        var source = Source;
        float scale = StbTrueType.stbtt_ScaleForPixelHeight(_stb, size);
        float x = 0, right = 0;
        int previous = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int codepoint = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                codepoint = char.ConvertToUtf32(line[i], line[++i]);
            // A character the font lacks is drawn as a space, as the library does.
            if ((source.GetGlyphId(codepoint) ?? source.GetGlyphId(' ')) is not int id) continue;
            if (previous != 0 && _kernings) x += (int)(StbTrueType.stbtt_GetGlyphKernAdvance(_stb, previous, id) * scale);
            source.GetGlyphMetrics(id, size, out int advance, out _, out _, out _, out _);
            x += advance;
            if (x > right) right = x;
            previous = id;
        }
        return right;
    }

    /// <summary>The lines of a text of more than one, null for one line. A label's text lives across frames, so
    /// its lines are split once and kept with the string: measuring and drawing it again makes no garbage.</summary>
    internal static string[]? Lines(string text) =>
        text.Contains('\n') ? s_lines.GetValue(text, static t => t.Split('\n')) : null;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string[]> s_lines = new();

    /// <summary>The font whose glyphs are rasterised at <paramref name="rasterSize"/> for drawing (call under <see cref="Sync"/>).
    /// Each raster size keeps its own glyphs in the atlas for the run.</summary>
    internal DynamicSpriteFont RasterAt(float rasterSize)
    {
        _rasterSizes.Add(rasterSize);
        return System.GetFont(rasterSize);
    }

    /// <summary>Whether text has been drawn or made ready at <paramref name="rasterSize"/> with this font.</summary>
    internal bool HasRaster(float rasterSize) { lock (Sync) return _rasterSizes.Contains(rasterSize); }

    /// <summary>How many raster sizes text has been drawn at with this font.</summary>
    internal int RasterSizeCount { get { lock (Sync) return _rasterSizes.Count; } }

    private readonly HashSet<float> _rasterSizes = new();

    public float LineHeight(float size)
    {
        lock (Sync) return LineHeightLocked(Math.Max(1f, size));
    }

    // The library's font of a size takes its line height from these metrics when it is made.
    private float LineHeightLocked(float size)
    {
        Source.GetMetricsForSize(size, out _, out _, out int lineHeight);
        return lineHeight;
    }

    /// <summary>The parsed font behind the library's source, for kerning without its cache; null (measured by the
    /// library, with its garbage) when the library keeps it differently.</summary>
    private static StbTrueType.stbtt_fontinfo? ParsedFont(IFontSource source)
    {
        var info = source.GetType().GetField("_font", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(source) as StbTrueType.stbtt_fontinfo;
        if (info is null) Debug.LogWarning("The font library's parsed font was not found; text is measured through the library");
        return info;
    }

    private StbTrueType.stbtt_fontinfo? _stb;
    private bool _kernings;

    /// <summary>Gives a glyph atlas new to this font its glyph buffers at their working size (call under <see cref="Sync"/>,
    /// after drawing). The library grows them whenever a glyph larger than any before is drawn on that atlas, which
    /// in play is a frame that allocates a glyph's pixels twice; a larger glyph than this still grows them.</summary>
    internal void SizeGlyphBuffers()
    {
        var atlas = System.CurrentAtlas;
        if (atlas is null || ReferenceEquals(atlas, _sizedAtlas)) return;
        _sizedAtlas = atlas;
        if (s_coverage is null || s_colour is null) return;
        const int side = BufferGlyphSide;
        if (s_coverage.GetValue(atlas) is not byte[] coverage || coverage.Length < side * side) s_coverage.SetValue(atlas, new byte[side * side]);
        if (s_colour.GetValue(atlas) is not byte[] colour || colour.Length < (side + 4) * (side + 4) * 4)
            s_colour.SetValue(atlas, new byte[(side + 4) * (side + 4) * 4]);
    }

    /// <summary>The glyph side the buffers are made for: a 120 px label's widest letters.</summary>
    internal const int BufferGlyphSide = 160;
    private FontAtlas? _sizedAtlas;
    private static readonly FieldInfo? s_coverage = GlyphBuffer("_byteBuffer"), s_colour = GlyphBuffer("_colorBuffer");

    private static FieldInfo? GlyphBuffer(string name)
    {
        var f = typeof(FontAtlas).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance);
        if (f?.FieldType != typeof(byte[]))
        {
            Debug.LogWarning($"The font library's glyph buffer '{name}' was not found; its buffers grow as glyphs come");
            return null;
        }
        return f;
    }

    private sealed class SourceKeeper(IFontLoader inner) : IFontLoader
    {
        public IFontSource? Source;
        public IFontSource Load(byte[] data) => Source = inner.Load(data);
    }
}
