using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>How a piece of text is drawn. Colours are straight alpha.</summary>
public struct TextStyle
{
    public float Size;
    public Color Color;
    public TextAnchor Anchor;
    /// <summary>Line advance as a multiple of the font's line height (1 = normal).</summary>
    public float LineSpacing;
    public Color OutlineColor;
    /// <summary>Outline thickness in font pixels; 0 = none.</summary>
    public float OutlineWidth;
    public Color ShadowColor;
    /// <summary>Shadow offset in font pixels (x right, y up); zero = none.</summary>
    public Vector2 ShadowOffset;
    /// <summary>World units per font pixel: 0.01 in the world at 100 pixels per unit, 1 on screen.</summary>
    public float UnitsPerPixel;
    /// <summary>The size changes from draw to draw (a label scaling in): glyphs come from the few coarse raster
    /// sizes of <see cref="RenderContext.MovingRasterSize"/> instead of one raster for every size passed.</summary>
    public bool Moving;

    public static TextStyle Of(float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        new() { Size = size, Color = color, Anchor = anchor, LineSpacing = 1f, UnitsPerPixel = 1f };
}

/// <summary>One corner of a triangle for <see cref="RenderContext.DrawTriangles"/>; uv v = 0 is the texture's bottom.</summary>
public struct RenderVertex
{
    public Vector3 Position;
    public Vector2 UV;
    public Color Color;
    public RenderVertex(Vector3 position, Vector2 uv, Color color) { Position = position; UV = uv; Color = color; }
}

/// <summary>
/// The drawing surface of one frame, handed to <see cref="Renderer.Draw"/> and to overlay passes.
///
/// Coordinates are those of the current space: world units after <see cref="UseCamera"/>, target
/// pixels (origin bottom-left, y up) after <see cref="UseScreenSpace"/>. Colours passed in are
/// straight-alpha tints; texture pixels are premultiplied; blending is MonoGame's premultiplied
/// alpha blend. Draws are batched; the batch flushes on texture, sampler, clip or space changes.
/// Clip rectangles are in target pixels (bottom-left origin) and nest by intersection.
///
/// The target is the game's screen (the reference size); where it lands on the device's surface is
/// the output rectangle, so a window draws straight at its own size, with bars around, and every
/// space, clip and clear is scaled there. With no output rectangle the target fills the surface.
/// </summary>
public sealed class RenderContext
{
    private const int MaxVertices = 8192;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private int _vertexCount, _indexCount;
    private Texture2D? _batchTexture;
    private bool _batchOpaque;
    private SamplerState _batchSampler = SamplerState.LinearClamp;
    private BlendState _batchBlend = BlendState.AlphaBlend;
    // Multiply for premultiplied sources: dst * (src + 1 - srcAlpha), so a clear source leaves dst as it is; dst alpha kept.
    private readonly BlendState _multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly Stack<Rectangle> _clips = new();
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly FontAdapter _fontAdapter;
    private readonly GlyphsOnly _glyphsOnly;
    private Matrix _worldToClip = Matrix.Identity;
    private Rectangle _output;
    private float _outScaleX = 1f, _outScaleY = 1f;
    private static readonly HashSet<string> s_warned = new();

    public GraphicsDevice GraphicsDevice { get; }
    /// <summary>Size of the current target in pixels.</summary>
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }
    /// <summary>The camera of the current space, null in screen space.</summary>
    public Camera? Camera { get; private set; }
    /// <summary>The current viewport in target pixels (bottom-left origin).</summary>
    public Rect Viewport { get; private set; }
    public Matrix WorldToClip => _worldToClip;
    /// <summary>Draw calls issued since <see cref="Begin"/> (the benchmark reports it).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Of those, drawn without blending (opaque backdrops).</summary>
    public int OpaqueDrawCalls { get; private set; }
    /// <summary>Hears every quad, triangle batch and clear of the frame (benchmarks); null costs nothing.</summary>
    public IDrawRecorder? Recorder { get; set; }

    internal RenderContext(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Color.White });
        _fontAdapter = new FontAdapter(this);
        _glyphsOnly = new GlyphsOnly(this);
    }

    /// <summary>Starts a frame of the given target size, drawn over <paramref name="output"/> of the
    /// bound surface (surface pixels, top-left origin; the whole target when null).</summary>
    internal void Begin(int targetWidth, int targetHeight, Rectangle? output = null)
    {
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        _output = output ?? new Rectangle(0, 0, targetWidth, targetHeight);
        _outScaleX = (float)_output.Width / Math.Max(1, targetWidth);
        _outScaleY = (float)_output.Height / Math.Max(1, targetHeight);
        DrawCalls = OpaqueDrawCalls = 0;
        _clips.Clear();
        // A frame left mid-region (a pass that threw) starts clean.
        _reordering = false;
        _vertexCount = _indexCount = _runVertexStart = _runIndexStart = 0;
        _reorder?.Discard();
        _batchBlend = BlendState.AlphaBlend;
        Recorder?.BeginFrame(_output);
        UseScreenSpace();
    }

    internal void End()
    {
        Flush();
        _clips.Clear();
        GraphicsDevice.RasterizerState = _scissorOff;
    }

    // ------------------------------------------------------------------ spaces
    /// <summary>World units through a camera, in the camera's viewport.</summary>
    public void UseCamera(Camera camera)
    {
        var vp = camera.PixelRectOn(TargetWidth, TargetHeight);
        SetSpace(camera.WorldToClip(vp.height <= 0 ? 1 : vp.width / vp.height), vp, camera);
    }

    /// <summary>Target pixels over the whole target, origin bottom-left, y up.</summary>
    public void UseScreenSpace()
    {
        var m = Matrix.CreateOrthographicOffCenter(0, TargetWidth, 0, TargetHeight, -1, 1);
        m.M33 = 0; m.M43 = 0.5f; // flat z: nothing is clipped by depth
        SetSpace(m, new Rect(0, 0, TargetWidth, TargetHeight), null);
    }

    /// <summary>Any space: a world-to-clip matrix and a viewport in target pixels.</summary>
    public void SetSpace(Matrix worldToClip, Rect viewportPixels, Camera? camera = null)
    {
        Flush();
        _worldToClip = worldToClip;
        Camera = camera;
        Viewport = viewportPixels;
        var r = ToOutput(viewportPixels.xMin, viewportPixels.yMin, viewportPixels.xMax, viewportPixels.yMax);
        GraphicsDevice.Viewport = new Viewport(r.X, Math.Max(0, r.Y), Math.Max(1, r.Width), Math.Max(1, r.Height));
    }

    /// <summary>A rectangle of target pixels (bottom-left origin) on the surface (top-left origin), rounded to whole pixels.</summary>
    private Rectangle ToOutput(float xMin, float yMin, float xMax, float yMax)
    {
        int x0 = _output.X + (int)MathF.Round(xMin * _outScaleX), x1 = _output.X + (int)MathF.Round(xMax * _outScaleX);
        int yTop = _output.Y + (int)MathF.Round((TargetHeight - yMax) * _outScaleY);
        int yBottom = _output.Y + (int)MathF.Round((TargetHeight - yMin) * _outScaleY);
        return new Rectangle(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    /// <summary>Clears the current viewport to a colour (straight alpha); the rest of the surface is kept.</summary>
    public void Clear(Color color)
    {
        Flush();
        var d = GraphicsDevice;
        var premul = Premultiply(color);
        Recorder?.Clear(premul);
        // A clear fills the whole surface unless the scissor holds it to the viewport.
        d.RasterizerState = _scissorOn;
        d.ScissorRectangle = d.Viewport.Bounds;
        d.Clear(ClearOptions.Target, premul, 1f, 0);
        d.RasterizerState = _scissorOff;
    }

    // ------------------------------------------------------------------ clipping
    /// <summary>Restricts drawing to a rectangle of target pixels (bottom-left origin), inside the current clip.</summary>
    public void PushClip(Rect targetPixels)
    {
        Break();
        var r = ToOutput(MathF.Floor(targetPixels.xMin), MathF.Floor(targetPixels.yMin), MathF.Ceiling(targetPixels.xMax), MathF.Ceiling(targetPixels.yMax));
        if (_clips.Count > 0) r = Rectangle.Intersect(r, _clips.Peek());
        _clips.Push(r);
    }

    public void PopClip()
    {
        Break();
        if (_clips.Count > 0) _clips.Pop();
    }

    public int ClipDepth => _clips.Count;

    /// <summary>How the following draws mix with what is drawn already; a change flushes the batch.
    /// Whoever switches to <see cref="BlendMode.Multiply"/> switches back.</summary>
    public void UseBlend(BlendMode mode)
    {
        var state = mode == BlendMode.Multiply ? _multiply : BlendState.AlphaBlend;
        if (ReferenceEquals(state, _batchBlend)) return;
        Break();
        _batchBlend = state;
    }

    /// <summary>Target pixels of a point of the current space (for clip rectangles of world things).</summary>
    public Vector2 ToTargetPixels(Vector3 position)
    {
        var c = Vector4.Transform(new Vector4(position, 1), _worldToClip);
        return new Vector2(Viewport.x + (c.X * 0.5f + 0.5f) * Viewport.width, Viewport.y + (c.Y * 0.5f + 0.5f) * Viewport.height);
    }

    // ------------------------------------------------------------------ drawing
    /// <summary>A sprite with its pivot at the world matrix's origin.</summary>
    public void DrawSprite(Sprite sprite, in Matrix world, Color tint, bool flipX = false, bool flipY = false, Material? material = null)
    {
        NewElement();
        var tex = sprite.texture;
        if (tex.IsDestroyed || Streaming(tex)) return;
        var b = sprite.drawBounds;
        float x0 = b.xMin, x1 = b.xMax, y0 = b.yMin, y1 = b.yMax;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        sprite.GetUV(out float u0, out float vTop, out float u1, out float vBottom);
        var color = Tint(tint, material);
        var gpu = tex.GetGpuTexture(GraphicsDevice);
        var bl = Vector3.Transform(new Vector3(x0, y0, 0), world);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0), world);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0), world);
        var br = Vector3.Transform(new Vector3(x1, y0, 0), world);
        var uvBL = new Vector2(u0, vBottom);
        var uvTL = new Vector2(u0, vTop);
        var uvTR = new Vector2(u1, vTop);
        var uvBR = new Vector2(u1, vBottom);
        if (material is not null && material.Look.HasOverlay)
        {
            ref readonly var look = ref material.Look;
            EmitQuad(gpu, SamplerFor(tex), bl, tl, tr, br, uvBL, uvTL, uvTR, uvBR, look.BasePass(color));
            EmitQuad(OverlayMasks.Get(tex, GraphicsDevice), SamplerFor(tex), bl, tl, tr, br, uvBL, uvTL, uvTR, uvBR, look.OverlayPass(color));
            return;
        }
        EmitQuad(gpu, SamplerFor(tex), bl, tl, tr, br, uvBL, uvTL, uvTR, uvBR, color, sprite.isOpaque && color.A == 255);
    }

    /// <summary>Set while a capture draws: a picture that is kept (a snapshot, a screenshot, a GIF frame)
    /// must hold everything on screen, so a page still on its way in is finished at once instead.</summary>
    internal bool CompleteStreamingPages;

    /// <summary>A page still on its way in is skipped (counted as drawn, so it is not let go of).</summary>
    private bool Streaming(Texture tex)
    {
        if (!tex.Streaming || CompleteStreamingPages) return false;
        tex.Drawn = true;
        return true;
    }

    // GPU texture coordinates here: v = 0 at the top row.
    private void EmitQuad(Texture2D texture, SamplerState sampler, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br,
        Vector2 uvBL, Vector2 uvTL, Vector2 uvTR, Vector2 uvBR, Color color, bool opaque = false)
    {
        Prepare(texture, sampler, 4, 6, opaque);
        int v = _vertexCount;
        _vertices[v + 0] = new VertexPositionColorTexture(bl, color, uvBL);
        _vertices[v + 1] = new VertexPositionColorTexture(tl, color, uvTL);
        _vertices[v + 2] = new VertexPositionColorTexture(tr, color, uvTR);
        _vertices[v + 3] = new VertexPositionColorTexture(br, color, uvBR);
        AddQuadIndices(v);
    }

    private void RecordQuad(int v) => RecordQuad(v, v + 1, v + 2, v + 3);

    private void RecordQuad(int bl, int tl, int tr, int br)
    {
        var vs = _vertices;
        Recorder!.Quad(_batchTexture!, _batchSampler, ToSurface(vs[bl].Position), ToSurface(vs[tl].Position), ToSurface(vs[tr].Position),
            ToSurface(vs[br].Position), vs[bl].TextureCoordinate, vs[tr].TextureCoordinate, vs[bl].Color, _batchOpaque);
    }

    // Meshes of UI elements are quads as two triangles (a, b, c) (a, c, d): those are heard as quads.
    private void RecordTriangles(int v, ReadOnlySpan<int> indices)
    {
        int i = 0, others = 0;
        for (; i + 6 <= indices.Length; i += 6)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (indices[i + 3] == a && indices[i + 4] == c) RecordQuad(v + a, v + b, v + c, v + indices[i + 5]);
            else others += 2;
        }
        others += (indices.Length - i) / 3;
        if (others > 0) Recorder!.Triangles(_batchTexture!, others);
    }

    // Where a point of the current space lands on the surface (pixels, top-left origin).
    private Vector2 ToSurface(Vector3 position)
    {
        var c = Vector4.Transform(new Vector4(position, 1), _worldToClip);
        var vp = GraphicsDevice.Viewport;
        return new Vector2(vp.X + (c.X * 0.5f + 0.5f) * vp.Width, vp.Y + (0.5f - c.Y * 0.5f) * vp.Height);
    }

    /// <summary>A textured quad with free corners (lower-left, upper-left, upper-right, lower-right) and
    /// UVs (v = 0 at the texture's bottom). A null texture draws solid colour.</summary>
    public void DrawQuad(Texture? texture, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br,
        Vector2 uvBL, Vector2 uvTL, Vector2 uvTR, Vector2 uvBR, Color tint, Material? material = null)
    {
        NewElement();
        if (texture is { IsDestroyed: true } || (texture is not null && Streaming(texture))) return;
        var gpu = texture?.GetGpuTexture(GraphicsDevice) ?? _white;
        var color = Tint(tint, material);
        var sampler = texture is null ? SamplerState.PointClamp : SamplerFor(texture);
        if (material is not null && material.Look.HasOverlay)
        {
            ref readonly var look = ref material.Look;
            if (texture is null) color = look.Flat(color); // a solid fill: the lerp is exact in one pass
            else
            {
                EmitQuad(gpu, sampler, bl, tl, tr, br, Flip(uvBL), Flip(uvTL), Flip(uvTR), Flip(uvBR), look.BasePass(color));
                gpu = OverlayMasks.Get(texture, GraphicsDevice);
                color = look.OverlayPass(color);
            }
        }
        EmitQuad(gpu, sampler, bl, tl, tr, br, Flip(uvBL), Flip(uvTL), Flip(uvTR), Flip(uvBR), color);
    }

    /// <summary>A texture region (UV rect, v = 0 at the bottom) stretched over a rectangle of the current space.</summary>
    public void DrawTexture(Texture? texture, Rect destination, Rect uv, Color tint, Material? material = null) =>
        DrawQuad(texture,
            new Vector3(destination.xMin, destination.yMin, 0), new Vector3(destination.xMin, destination.yMax, 0),
            new Vector3(destination.xMax, destination.yMax, 0), new Vector3(destination.xMax, destination.yMin, 0),
            new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMin, uv.yMax), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMax, uv.yMin),
            tint, material);

    /// <summary>A solid rectangle of the current space.</summary>
    public void FillRect(Rect rect, Color color) => DrawTexture(null, rect, new Rect(0, 0, 1, 1), color);

    /// <summary>Indexed triangles (radial fills, meshes). Vertex colours are straight tints. <paramref name="opaque"/>:
    /// the texture's pixels under the triangles are all opaque (a backdrop), so where the colours are too they
    /// are written without blending, which costs a software GL a read of every pixel less.</summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Material? material = null, bool opaque = false)
    {
        NewElement();
        if (vertices.Length == 0 || indices.Length < 3) return;
        if (vertices.Length > MaxVertices || indices.Length > _indices.Length) throw new ArgumentException("Too many vertices for one draw");
        if (texture is { IsDestroyed: true } || (texture is not null && Streaming(texture))) return;
        foreach (int idx in indices)
            if ((uint)idx >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {idx} of {vertices.Length} vertices");
        var gpu = texture?.GetGpuTexture(GraphicsDevice) ?? _white;
        var sampler = texture is null ? SamplerState.PointClamp : SamplerFor(texture);
        bool overlay = material is not null && material.Look.HasOverlay;
        // 0: plain; 1: base pass of an overlay; 2: its pass through the alpha mask; 3: solid fill with the overlay folded in.
        int mode = !overlay ? 0 : texture is null ? 3 : 1;
        if (opaque && (mode != 0 || texture is null)) opaque = false;
        for (int i = 0; opaque && i < vertices.Length; i++) opaque = Tint(vertices[i].Color, material).A == 255;
        EmitTriangles(gpu, sampler, vertices, indices, material, mode, opaque);
        if (mode == 1) EmitTriangles(OverlayMasks.Get(texture!, GraphicsDevice), sampler, vertices, indices, material, 2);
    }

    private void EmitTriangles(Texture2D texture, SamplerState sampler, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Material? material, int mode, bool opaque = false)
    {
        Prepare(texture, sampler, vertices.Length, indices.Length, opaque);
        int v = _vertexCount;
        for (int i = 0; i < vertices.Length; i++)
        {
            var c = Tint(vertices[i].Color, material);
            if (mode != 0)
            {
                ref readonly var look = ref material!.Look;
                c = mode switch { 1 => look.BasePass(c), 2 => look.OverlayPass(c), _ => look.Flat(c) };
            }
            _vertices[v + i] = new VertexPositionColorTexture(vertices[i].Position, c, Flip(vertices[i].UV));
        }
        for (int i = 0; i < indices.Length; i++) _indices[_indexCount++] = (short)(v + indices[i]);
        _vertexCount += vertices.Length;
        if (Recorder is not null) RecordTriangles(v, indices);
    }

    /// <summary>Text placed by <see cref="TextStyle.Anchor"/> around the origin of <paramref name="world"/>.
    /// A null font uses the default font; with no font at all nothing is drawn (logged once).</summary>
    public void DrawText(string text, Font? font, in Matrix world, in TextStyle style, Material? material = null)
    {
        NewElement();
        if (string.IsNullOrEmpty(text)) return;
        if (!float.IsFinite(style.Size)) { WarnOnce("textsize", $"Text drawn at size {style.Size} is not drawn"); return; }
        font ??= Font.Default;
        if (font is null) { WarnOnce("nofont", "No font available: text is not drawn"); return; }
        lock (font.Sync)
        {
            DrawTextLocked(text, font, world, style, material);
            font.SizeGlyphBuffers();
        }
    }

    private void DrawTextLocked(string text, Font font, in Matrix world, in TextStyle style, Material? material)
    {
        float wanted = Math.Max(1f, style.Size), size = style.Moving ? MovingRasterSize(wanted) : RasterSize(wanted), stretch = wanted / size;
        var f = font.RasterAt(size);
        // Lines are placed by the metrics of the size asked, whatever raster draws them, so a label that comes to
        // rest after moving keeps its baseline. In the raster's pixels, where the glyphs are laid out:
        var source = font.Source;
        source.GetMetricsForSize(size, out int rasterAscent, out _, out _);
        source.GetMetricsForSize(wanted, out int ascent, out _, out int wantedLineHeight);
        float lineHeight = wantedLineHeight / stretch, baseline = ascent / stretch - rasterAscent;
        float spacing = style.LineSpacing <= 0 ? 1f : style.LineSpacing;
        // Laid out in the raster's pixels, scaled up or down to the size asked for.
        float upp = (style.UnitsPerPixel <= 0 ? 1f : style.UnitsPerPixel) * stretch;
        // Most texts are one line: draw the string itself.
        string[]? lines = Font.Lines(text);
        int lineCount = lines?.Length ?? 1;
        float blockHeight = lineHeight * (1 + (lineCount - 1) * spacing);
        int col = (int)style.Anchor % 3, row = (int)style.Anchor / 3;
        // Top of the block relative to the origin, in font pixels with y down.
        float top = row switch { 0 => 0, 1 => -blockHeight / 2, _ => -blockHeight };
        // Font pixels (y down) -> local units (y up) -> world.
        var toWorld = Matrix.CreateScale(upp, -upp, 1) * world;

        void Pass(Vector2 offset, Color color)
        {
            offset /= stretch;
            var premul = Tint(color, material);
            // Glyphs are white coverage, so the overlay's lerp is exact in the vertex colour.
            if (material is not null && material.Look.HasOverlay) premul = material.Look.Flat(premul);
            _fontAdapter.Matrix = toWorld;
            for (int i = 0; i < lineCount; i++)
            {
                var line = lines is null ? text : lines[i];
                if (line.Length == 0) continue;
                float w = f.MeasureString(line).X;
                float left = col switch { 0 => 0, 1 => -w / 2, _ => -w };
                f.DrawText(_fontAdapter, line, new Vector2(left + offset.X, top + baseline + i * lineHeight * spacing - offset.Y), premul);
            }
        }

        if (style.ShadowOffset != Vector2.Zero && style.ShadowColor.A > 0) Pass(style.ShadowOffset, style.ShadowColor);
        if (style.OutlineWidth > 0 && style.OutlineColor.A > 0)
        {
            float o = style.OutlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Pass(new Vector2(MathF.Round(MathF.Cos(a) * o, 2), MathF.Round(MathF.Sin(a) * o, 2)), style.OutlineColor);
            }
        }
        Pass(Vector2.Zero, style.Color);
    }

    /// <summary>Makes the glyphs and kerning of <paramref name="text"/> for every raster it will be drawn from: at rest at
    /// <paramref name="restSize"/> pixels and, when <paramref name="upTo"/> is over 0, moving anywhere up to it (a label
    /// that scales in from nothing, or overshoots), or only from <paramref name="downTo"/> up when that is over 0 (a label
    /// that shrinks as it goes). Nothing is drawn; a label shown later in play then rasterises nothing new.</summary>
    public void PrepareGlyphs(string text, Font? font, float restSize, float upTo, float downTo = 0f)
    {
        if (string.IsNullOrEmpty(text) || !float.IsFinite(restSize) || !float.IsFinite(upTo) || !float.IsFinite(downTo)) return;
        font ??= Font.Default;
        if (font is null) return;
        lock (font.Sync)
        {
            PrepareRaster(text, font, RasterSize(Math.Max(1f, restSize)));
            if (upTo <= 0f) { font.SizeGlyphBuffers(); return; }
            float top = MovingRasterSize(Math.Max(restSize, upTo)), bottom = downTo > 0f ? MovingRasterSize(downTo) : 0f;
            for (int k = 0; ; k++)
            {
                // The same expression as the moving sizes themselves, so the rasters are the very ones drawn from.
                float raster = MathF.Min(MaxRasterSize, MinMovingRasterSize * MathF.Pow(2f, k / 4f));
                if (raster >= bottom * (1f - 1e-4f)) PrepareRaster(text, font, raster);
                if (raster >= top) break;
            }
            font.SizeGlyphBuffers();
        }
    }

    private void PrepareRaster(string text, Font font, float size)
    {
        var f = font.RasterAt(size);
        string[]? lines = Font.Lines(text);
        for (int i = 0; i < (lines?.Length ?? 1); i++)
        {
            var line = lines is null ? text : lines[i];
            if (line.Length == 0) continue;
            f.MeasureString(line);
            f.DrawText(_glyphsOnly, line, Vector2.Zero, Color.White);
        }
    }

    /// <summary>The size glyphs are rasterised at for text drawn at <paramref name="size"/> pixels. Glyphs are made
    /// per size, so a text whose size moves (a pulsing button) would rasterise new glyphs every frame: whole sizes
    /// stay as they are, others snap to whole pixels when small and to steps of 1/24 octave (under 3 %) above.</summary>
    internal static float RasterSize(float size)
    {
        if (size >= MaxRasterSize) return MaxRasterSize;
        float whole = MathF.Round(size);
        if (size < 24f || MathF.Abs(size - whole) < 0.01f) return Math.Max(1f, whole);
        return MathF.Pow(2f, MathF.Round(MathF.Log2(size) * 24f) / 24f);
    }

    /// <summary>The raster size for text whose size is changing: steps of a quarter octave up from 12 px, never below
    /// what is asked (glyphs are only scaled down, by a sixth at most, so they stay crisp). A popup scaling in passes
    /// a handful of them, the same for every label that moves, where every size it passed used to get a raster.</summary>
    internal static float MovingRasterSize(float size)
    {
        if (size <= MinMovingRasterSize) return MinMovingRasterSize;
        if (size >= MaxRasterSize) return MaxRasterSize;
        float step = MathF.Ceiling(MathF.Log2(size / MinMovingRasterSize) * 4f - 1e-3f);
        return MathF.Min(MaxRasterSize, MinMovingRasterSize * MathF.Pow(2f, step / 4f));
    }

    internal const float MinMovingRasterSize = 12f;
    /// <summary>Glyphs over this are drawn scaled up from it: a glyph must fit in one 1024 px atlas page.</summary>
    internal const float MaxRasterSize = 512f;

    /// <summary>Size in font pixels of text (the default font when null).</summary>
    public static Vector2 MeasureText(string text, Font? font, float size, float lineSpacing = 1f) =>
        (font ?? Font.Default)?.Measure(text, size, lineSpacing) ?? Vector2.Zero;

    /// <summary>Sends the batched triangles to the GPU (while reordering: everything recorded so far, in its drawing order).</summary>
    public void Flush()
    {
        if (_reordering)
        {
            CloseRun();
            _reorder!.Resolve(this);
        }
        else if (_indexCount > 0 && _batchTexture is not null)
            Draw(_batchTexture, _batchSampler, _batchBlend, _batchOpaque, _clips.Count > 0 ? _clips.Peek() : null, _vertices, _vertexCount, _indices, _indexCount);
        _vertexCount = _indexCount = 0;
    }

    // A change of texture, sampler, blend or clip: the batch so far is drawn, or, while reordering, closed as a run.
    private void Break()
    {
        if (_reordering) CloseRun();
        else Flush();
    }

    private void Draw(Texture2D texture, SamplerState sampler, BlendState blend, bool opaque, Rectangle? clip,
        VertexPositionColorTexture[] vertices, int vertexCount, short[] indices, int indexCount)
    {
        var d = GraphicsDevice;
        if (clip is { } c)
        {
            if (c.Width <= 0 || c.Height <= 0) return;
            d.RasterizerState = _scissorOn;
            d.ScissorRectangle = c;
        }
        else d.RasterizerState = _scissorOff;
        d.BlendState = opaque ? BlendState.Opaque : blend;
        if (opaque) OpaqueDrawCalls++;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = sampler;
        _effect.Projection = _worldToClip;
        // An upload (a page's first draw, new glyphs) binds its texture behind MonoGame's back, which then
        // takes the texture it last bound for still bound and skips binding it: the draw would sample the
        // uploaded texture instead. Cleared, the slot is bound again on every draw.
        d.Textures[0] = null;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
        DrawCalls++;
    }

    // ------------------------------------------------------------------ reordering
    private bool _reordering;
    private int _runVertexStart, _runIndexStart;
    private Reorder? _reorder;

    /// <summary>
    /// From here until <see cref="EndReorder"/> (or a change of space, a clear) draws are kept and sent in
    /// as few batches as keep the picture: a draw moves past earlier ones only where their screen bounds
    /// do not meet, so what overlaps stays in order. A list of many items, each drawn from several
    /// textures, then takes a few draw calls instead of several per item; draws wholly outside their
    /// clip or the viewport are dropped.
    /// </summary>
    public void BeginReorder()
    {
        Flush();
        _reorder ??= new Reorder();
        _reordering = true;
        _runVertexStart = _runIndexStart = 0;
    }

    /// <summary>Draws what was kept since <see cref="BeginReorder"/> and goes back to drawing in submission order.</summary>
    public void EndReorder()
    {
        if (!_reordering) return;
        Flush();
        _reordering = false;
    }

    // Each drawn element is a run of its own, so a run's bounds are one element's and not the span of
    // several neighbours that happen to share a texture.
    private void NewElement()
    {
        if (_reordering && _indexCount > _runIndexStart) CloseRun();
    }

    // The primitives added since the last break share one state: they become one run.
    private void CloseRun()
    {
        int indexCount = _indexCount - _runIndexStart;
        if (indexCount > 0 && _batchTexture is not null)
            _reorder!.Add(this, _runVertexStart, _vertexCount - _runVertexStart, _runIndexStart, indexCount);
        _runVertexStart = _vertexCount;
        _runIndexStart = _indexCount;
    }

    /// <summary>The kept runs of one reordering region and how they are sent.</summary>
    private sealed class Reorder
    {
        private struct Run
        {
            public int VertexStart, VertexCount, IndexStart, IndexCount, Key, Depth;
            public float X0, Y0, X1, Y1;
        }

        private struct Key
        {
            public Texture2D Texture;
            public SamplerState Sampler;
            public BlendState Blend;
            public bool Opaque, Clipped;
            public Rectangle Clip;
        }

        // Bounds grow by this much (surface pixels) each way: more than the rasteriser's rounding of a vertex
        // (1/256 px), so runs that may both reach a pixel centre are always found to meet.
        private const float Slack = 1f / 64;

        private Run[] _runs = new Run[256];
        private long[] _order = new long[256];
        private readonly List<Key> _keys = new(64);
        private int _count;
        private readonly VertexPositionColorTexture[] _outVertices = new VertexPositionColorTexture[MaxVertices];
        private readonly short[] _outIndices = new short[MaxVertices * 3];

        public void Add(RenderContext ctx, int vertexStart, int vertexCount, int indexStart, int indexCount)
        {
            bool clipped = ctx._clips.Count > 0;
            var clip = clipped ? ctx._clips.Peek() : Rectangle.Empty;
            // Bounds in surface pixels.
            var vp = ctx.GraphicsDevice.Viewport;
            var m = ctx._worldToClip;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var vs = ctx._vertices;
            for (int i = vertexStart; i < vertexStart + vertexCount; i++)
            {
                var p = vs[i].Position;
                float cw = p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44;
                if (!(cw > 0)) { x0 = y0 = float.MinValue; x1 = y1 = float.MaxValue; break; } // behind the eye: bounds unknown
                float cx = (p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41) / cw;
                float cy = (p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42) / cw;
                x0 = MathF.Min(x0, cx); x1 = MathF.Max(x1, cx);
                y0 = MathF.Min(y0, cy); y1 = MathF.Max(y1, cy);
            }
            float sx0 = vp.X + (x0 * 0.5f + 0.5f) * vp.Width - Slack, sx1 = vp.X + (x1 * 0.5f + 0.5f) * vp.Width + Slack;
            float sy0 = vp.Y + (0.5f - y1 * 0.5f) * vp.Height - Slack, sy1 = vp.Y + (0.5f - y0 * 0.5f) * vp.Height + Slack;
            // Only what lands inside the viewport and the clip is drawn.
            sx0 = MathF.Max(sx0, vp.X); sy0 = MathF.Max(sy0, vp.Y);
            sx1 = MathF.Min(sx1, vp.X + vp.Width); sy1 = MathF.Min(sy1, vp.Y + vp.Height);
            if (clipped)
            {
                sx0 = MathF.Max(sx0, clip.Left); sy0 = MathF.Max(sy0, clip.Top);
                sx1 = MathF.Min(sx1, clip.Right); sy1 = MathF.Min(sy1, clip.Bottom);
            }
            // A pixel is drawn when its centre is covered: a run holding no pixel centre (a popup scaled to
            // nothing, a sliver between two pixels) shows nothing.
            if (!(MathF.Floor(sx1 - 0.5f) >= MathF.Ceiling(sx0 - 0.5f) && MathF.Floor(sy1 - 0.5f) >= MathF.Ceiling(sy0 - 0.5f))) return;

            var key = new Key
            {
                Texture = ctx._batchTexture!, Sampler = ctx._batchSampler, Blend = ctx._batchBlend,
                Opaque = ctx._batchOpaque, Clipped = clipped, Clip = clip,
            };
            int k = 0;
            for (; k < _keys.Count; k++)
            {
                var o = _keys[k];
                if (ReferenceEquals(o.Texture, key.Texture) && ReferenceEquals(o.Sampler, key.Sampler) && ReferenceEquals(o.Blend, key.Blend)
                    && o.Opaque == key.Opaque && o.Clipped == key.Clipped && o.Clip == key.Clip) break;
            }
            if (k == _keys.Count) _keys.Add(key);

            // Drawn after every earlier run it meets; with the same state it may join that run's batch.
            int depth = 0;
            for (int j = 0; j < _count; j++)
            {
                ref readonly var r = ref _runs[j];
                if (r.X0 >= sx1 || sx0 >= r.X1 || r.Y0 >= sy1 || sy0 >= r.Y1) continue;
                depth = Math.Max(depth, r.Key == k ? r.Depth : r.Depth + 1);
            }
            if (_count == _runs.Length)
            {
                Array.Resize(ref _runs, _count * 2);
                Array.Resize(ref _order, _count * 2);
            }
            _runs[_count++] = new Run
            {
                VertexStart = vertexStart, VertexCount = vertexCount, IndexStart = indexStart, IndexCount = indexCount,
                Key = k, Depth = depth, X0 = sx0, Y0 = sy0, X1 = sx1, Y1 = sy1,
            };
        }

        public void Discard()
        {
            _count = 0;
            _keys.Clear();
        }

        /// <summary>Sends the kept runs by depth, then state, then submission order, joining neighbours of one state.</summary>
        public void Resolve(RenderContext ctx)
        {
            if (_count > 0)
            {
                for (int i = 0; i < _count; i++) _order[i] = ((long)_runs[i].Depth << 42) | ((long)_runs[i].Key << 21) | (long)i;
                Array.Sort(_order, 0, _count);
                int outV = 0, outI = 0, batchKey = -1;
                for (int n = 0; n < _count; n++)
                {
                    ref readonly var r = ref _runs[(int)(_order[n] & 0x1FFFFF)];
                    if (r.Key != batchKey && outI > 0)
                    {
                        Send(ctx, batchKey, outV, outI);
                        outV = outI = 0;
                    }
                    batchKey = r.Key;
                    Array.Copy(ctx._vertices, r.VertexStart, _outVertices, outV, r.VertexCount);
                    int shift = outV - r.VertexStart;
                    for (int i = 0; i < r.IndexCount; i++) _outIndices[outI + i] = (short)(ctx._indices[r.IndexStart + i] + shift);
                    outV += r.VertexCount;
                    outI += r.IndexCount;
                }
                if (outI > 0) Send(ctx, batchKey, outV, outI);
            }
            _count = 0;
            _keys.Clear();
            ctx._runVertexStart = ctx._runIndexStart = 0;
        }

        private void Send(RenderContext ctx, int key, int vertexCount, int indexCount)
        {
            var k = _keys[key];
            ctx.Draw(k.Texture, k.Sampler, k.Blend, k.Opaque, k.Clipped ? k.Clip : null, _outVertices, vertexCount, _outIndices, indexCount);
        }
    }

    // ------------------------------------------------------------------ internals
    private void Prepare(Texture2D texture, SamplerState sampler, int vertices, int indices, bool opaque = false)
    {
        opaque &= ReferenceEquals(_batchBlend, BlendState.AlphaBlend); // a multiply reads what lies beneath
        if (!ReferenceEquals(texture, _batchTexture) || !ReferenceEquals(sampler, _batchSampler) || opaque != _batchOpaque
            || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            if (_vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length) Flush();
            else Break();
            _batchTexture = texture;
            _batchSampler = sampler;
            _batchOpaque = opaque;
        }
    }

    private void AddQuadIndices(int v)
    {
        var ix = _indices;
        int i = _indexCount;
        ix[i] = (short)v; ix[i + 1] = (short)(v + 1); ix[i + 2] = (short)(v + 2);
        ix[i + 3] = (short)v; ix[i + 4] = (short)(v + 2); ix[i + 5] = (short)(v + 3);
        _indexCount += 6;
        _vertexCount += 4;
        if (Recorder is not null) RecordQuad(v);
    }

    private static Vector2 Flip(Vector2 uv) => new(uv.X, 1f - uv.Y);

    private static SamplerState SamplerFor(Texture t) => t.filterMode == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;

    private static Color Tint(Color straight, Material? material)
    {
        if (material is not null)
        {
            ref readonly var look = ref material.Look;
            if (look.Multiplies) straight = look.Apply(straight);
        }
        return Premultiply(straight);
    }

    internal static Color Premultiply(Color c)
    {
        int a = c.A;
        if (a == 255) return c;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    private static void WarnOnce(string key, string message)
    {
        lock (s_warned) if (!s_warned.Add(key)) return;
        Debug.LogWarning(message);
    }

    /// <summary>Takes FontStashSharp's glyph quads and draws none: the glyphs are on the atlas once asked for.</summary>
    private sealed class GlyphsOnly(RenderContext owner) : IFontStashRenderer2
    {
        public GraphicsDevice GraphicsDevice => owner.GraphicsDevice;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) { }
    }

    /// <summary>Receives FontStashSharp's glyph quads (font pixels, y down) and maps them through a matrix.</summary>
    private sealed class FontAdapter(RenderContext owner) : IFontStashRenderer2
    {
        public Matrix Matrix;
        public GraphicsDevice GraphicsDevice => owner.GraphicsDevice;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            owner.Prepare(texture, SamplerState.LinearClamp, 4, 6);
            int v = owner._vertexCount;
            var vs = owner._vertices;
            vs[v + 0] = Map(bottomLeft);
            vs[v + 1] = Map(topLeft);
            vs[v + 2] = Map(topRight);
            vs[v + 3] = Map(bottomRight);
            owner.AddQuadIndices(v);
        }

        private VertexPositionColorTexture Map(in VertexPositionColorTexture src) =>
            new(Vector3.Transform(new Vector3(src.Position.X, src.Position.Y, 0), Matrix), src.Color, src.TextureCoordinate);
    }
}

/// <summary>How a draw mixes with the picture beneath: the premultiplied alpha blend, or a multiply that
/// darkens what lies beneath by the source's colour (white leaves it as it is) and keeps its shading.</summary>
public enum BlendMode { Normal, Multiply }

/// <summary>Hears what a frame draws, in surface pixels (top-left origin): benchmarks replay it or count its fill.</summary>
public interface IDrawRecorder
{
    /// <summary>A frame starts; the screen lands on <paramref name="output"/> of the surface.</summary>
    void BeginFrame(Rectangle output);
    /// <summary>The current viewport is cleared to a premultiplied colour.</summary>
    void Clear(Color premultiplied);
    /// <summary>A textured quad: corners lower-left, upper-left, upper-right, lower-right; GPU UVs of the
    /// lower-left and upper-right corners; its premultiplied colour; whether it is drawn without blending.</summary>
    void Quad(Texture2D texture, SamplerState sampler, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBL, Vector2 uvTR, Color color, bool opaque);
    /// <summary>Triangles that are not quads (radial fills, meshes).</summary>
    void Triangles(Texture2D texture, int count);
}
