using System.Runtime.InteropServices;
using SkiaSharp;

namespace CakeGame.Engine;

public enum PaintBrush { Ink, Pencil, Eraser }

/// <summary>
/// A painting layer: a premultiplied RGBA picture that SkiaSharp paints into in place (the layer is the
/// pixel array of <see cref="Texture"/>), so a stroke costs its dabs and the upload of the rectangle it
/// touched, nothing else. Strokes are round dabs spaced along the pointer's path: ink solid, pencil thinner,
/// lighter and grainy, the eraser clears to transparent. Each stroke keeps the tiles it changed (as they were
/// before it), so undo and redo swap whole strokes back and forth; the history is bounded. Positions are
/// layer pixels from the bottom-left, like texture pixels.
/// </summary>
public sealed class PaintCanvas : IDisposable
{
    public const int TileSize = 64;

    private readonly Texture _texture;
    private readonly GCHandle _pin;
    private readonly SKBitmap _bitmap;
    private readonly SKCanvas _canvas;
    private readonly SKPaint _paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly int _tilesX, _tilesY;
    private readonly List<Stroke> _undo = new(), _redo = new();
    private readonly Stack<Color[]> _pool = new();
    private readonly Color[] _swap = new Color[TileSize * TileSize];
    private Stroke? _stroke;
    private Vector2 _last;
    private float _toNextDab;
    private int _dx0, _dy0, _dx1, _dy1; // changed since the last upload, top-down, half-open
    private SKShader? _grain, _pencil;
    private Color _pencilColor;
    private readonly Stack<Stroke> _strokes = new();
    private bool _disposed;

    private sealed class Stroke
    {
        public readonly List<(int tile, Color[] saved)> Tiles = new();
        public readonly HashSet<int> Saved = new();
    }

    public PaintCanvas(int width, int height, string name = "paint layer")
    {
        _texture = new Texture(width, height) { name = name };
        var store = _texture.PixelStore;
        _pin = GCHandle.Alloc(store, GCHandleType.Pinned);
        _bitmap = new SKBitmap();
        _bitmap.InstallPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), _pin.AddrOfPinnedObject(), width * 4);
        _canvas = new SKCanvas(_bitmap);
        _tilesX = (width + TileSize - 1) / TileSize;
        _tilesY = (height + TileSize - 1) / TileSize;
        // One layer's worth of tile copies up front: painting never allocates while the finger moves.
        for (int i = 0; i < _tilesX * _tilesY; i++) _pool.Push(new Color[TileSize * TileSize]);
    }

    public int width => _texture.width;
    public int height => _texture.height;
    /// <summary>The layer as drawn; its changed region goes to the GPU at <see cref="Upload"/>.</summary>
    public Texture texture => _texture;

    public PaintBrush brush { get; set; } = PaintBrush.Ink;
    /// <summary>The ink line's width in layer pixels (the pencil draws about half as wide).</summary>
    public float lineSize { get; set; } = 24f;
    public Color lineColor { get; set; } = Color.Black;
    /// <summary>Strokes kept for undo; the oldest is let go of beyond it.</summary>
    public int historyLimit { get; set; } = 30;

    /// <summary>Raised when a stroke ends (its finger lifts, or it is cut short).</summary>
    public event Action? StrokeEnded;

    public bool IsPainting => _stroke is not null;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int UndoCount => _undo.Count;

    /// <summary>The pixel at (x, y) from the bottom-left (premultiplied).</summary>
    public Color GetPixel(int x, int y) => _texture.GetPixel(x, y);

    // ------------------------------------------------------------------ strokes
    /// <summary>Starts a stroke with a dab at <paramref name="p"/>; a point outside the layer starts nothing.</summary>
    public bool BeginStroke(Vector2 p)
    {
        if (_disposed) return false;
        if (_stroke is not null) EndStroke();
        if (p.X < 0 || p.Y < 0 || p.X >= width || p.Y >= height) return false;
        _stroke = _strokes.Count > 0 ? _strokes.Pop() : new Stroke();
        PreparePaint();
        _last = p;
        _toNextDab = 0;
        Dab(p);
        return true;
    }

    /// <summary>Continues the stroke to <paramref name="p"/>: dabs a fixed share of the line size apart, so a quick
    /// move between two samples still draws a continuous line.</summary>
    public void MoveStroke(Vector2 p)
    {
        if (_stroke is null) return;
        var d = p - _last;
        float len = d.Length();
        if (len <= 0) return;
        float step = Spacing;
        var dir = d / len;
        float at = step - _toNextDab;
        while (at <= len)
        {
            Dab(_last + dir * at);
            at += step;
        }
        _toNextDab = len - (at - step);
        _last = p;
    }

    public void EndStroke()
    {
        if (_stroke is null) return;
        var s = _stroke;
        _stroke = null;
        if (s.Tiles.Count > 0)
        {
            _undo.Add(s);
            foreach (var r in _redo) Return(r);
            _redo.Clear();
            while (_undo.Count > Math.Max(1, historyLimit)) { Return(_undo[0]); _undo.RemoveAt(0); }
        }
        else Return(s);
        StrokeEnded?.Invoke();
    }

    private float Radius => Math.Max(0.5f, (brush == PaintBrush.Pencil ? lineSize * 0.5f : lineSize) / 2f);
    private float Spacing => Math.Max(1f, Radius * 0.3f);

    private void PreparePaint()
    {
        _paint.Shader = null;
        _paint.BlendMode = SKBlendMode.SrcOver;
        var c = lineColor;
        switch (brush)
        {
            case PaintBrush.Eraser:
                _paint.BlendMode = SKBlendMode.Clear;
                _paint.Color = SKColors.White;
                break;
            case PaintBrush.Pencil:
                // Light dabs that build up along the line, through a fine noise: a grainy, softer line.
                _paint.Color = new SKColor(c.R, c.G, c.B, (byte)(c.A * 0.5f));
                if (_pencil is null || _pencilColor != c)
                {
                    _grain ??= SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 2, 7f);
                    _pencil?.Dispose();
                    using var flat = SKShader.CreateColor(_paint.Color);
                    _pencil = SKShader.CreateCompose(flat, _grain, SKBlendMode.DstIn);
                    _pencilColor = c;
                }
                _paint.Shader = _pencil;
                break;
            default:
                _paint.Color = new SKColor(c.R, c.G, c.B, c.A);
                break;
        }
    }

    private void Dab(Vector2 p)
    {
        float r = Radius;
        float cx = p.X, cy = height - p.Y; // Skia rows go down
        int x0 = Math.Max(0, (int)MathF.Floor(cx - r - 1)), x1 = Math.Min(width, (int)MathF.Ceiling(cx + r + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - r - 1)), y1 = Math.Min(height, (int)MathF.Ceiling(cy + r + 1));
        if (x1 <= x0 || y1 <= y0) return;
        SaveTiles(x0, y0, x1, y1);
        _canvas.DrawCircle(cx, cy, r, _paint);
        Changed(x0, y0, x1, y1);
    }

    private void SaveTiles(int x0, int y0, int x1, int y1)
    {
        var s = _stroke!;
        for (int ty = y0 / TileSize; ty <= (y1 - 1) / TileSize; ty++)
            for (int tx = x0 / TileSize; tx <= (x1 - 1) / TileSize; tx++)
            {
                int tile = ty * _tilesX + tx;
                if (!s.Saved.Add(tile)) continue;
                var buffer = _pool.Count > 0 ? _pool.Pop() : new Color[TileSize * TileSize];
                CopyTile(tile, buffer, toLayer: false);
                s.Tiles.Add((tile, buffer));
            }
    }

    private void Changed(int x0, int y0, int x1, int y1)
    {
        if (_dx1 <= _dx0) (_dx0, _dy0, _dx1, _dy1) = (x0, y0, x1, y1);
        else { _dx0 = Math.Min(_dx0, x0); _dy0 = Math.Min(_dy0, y0); _dx1 = Math.Max(_dx1, x1); _dy1 = Math.Max(_dy1, y1); }
    }

    /// <summary>The tile's rectangle in top-down rows.</summary>
    private (int x, int y, int w, int h) TileRect(int tile)
    {
        int tx = tile % _tilesX, ty = tile / _tilesX;
        int x = tx * TileSize, y = ty * TileSize;
        return (x, y, Math.Min(TileSize, width - x), Math.Min(TileSize, height - y));
    }

    private void CopyTile(int tile, Color[] buffer, bool toLayer)
    {
        var (x, y, w, h) = TileRect(tile);
        var store = _texture.PixelStore;
        for (int row = 0; row < h; row++)
        {
            var layer = store.AsSpan((y + row) * width + x, w);
            var saved = buffer.AsSpan(row * TileSize, w);
            if (toLayer) saved.CopyTo(layer); else layer.CopyTo(saved);
        }
        if (toLayer) Changed(x, y, x + w, y + h);
    }

    // ------------------------------------------------------------------ history
    /// <summary>Takes back the last stroke; nothing to take back does nothing.</summary>
    public bool Undo() => Swap(_undo, _redo);

    /// <summary>Puts back the stroke taken back last; after a new stroke there is none.</summary>
    public bool Redo() => Swap(_redo, _undo);

    // A stroke's tiles hold the other side of the change: swapping them with the layer undoes or redoes it.
    private bool Swap(List<Stroke> from, List<Stroke> to)
    {
        if (_stroke is not null) EndStroke();
        if (from.Count == 0) return false;
        var s = from[^1];
        from.RemoveAt(from.Count - 1);
        foreach (var (tile, saved) in s.Tiles)
        {
            CopyTile(tile, _swap, toLayer: false);
            CopyTile(tile, saved, toLayer: true);
            Array.Copy(_swap, saved, _swap.Length);
        }
        to.Add(s);
        return true;
    }

    /// <summary>Wipes the layer and its history.</summary>
    public void Clear()
    {
        if (_stroke is not null) { Return(_stroke); _stroke = null; }
        foreach (var s in _undo) Return(s);
        foreach (var s in _redo) Return(s);
        _undo.Clear();
        _redo.Clear();
        Array.Clear(_texture.PixelStore);
        Changed(0, 0, width, height);
    }

    private void Return(Stroke s)
    {
        foreach (var (_, buffer) in s.Tiles) _pool.Push(buffer);
        s.Tiles.Clear();
        s.Saved.Clear();
        _strokes.Push(s);
    }

    // ------------------------------------------------------------------ output
    /// <summary>Hands the region changed since the last call to the texture (uploaded at its next draw). Call once a frame.</summary>
    public void Upload()
    {
        if (_dx1 <= _dx0) return;
        _texture.MarkChangedTopDown(_dx0, _dy0, _dx1 - _dx0, _dy1 - _dy0);
        _texture.Apply();
        _dx0 = _dx1 = 0;
    }

    /// <summary>The width x height of the region waiting for <see cref="Upload"/> (0 when none).</summary>
    public (int width, int height) PendingUpload => _dx1 <= _dx0 ? (0, 0) : (_dx1 - _dx0, _dy1 - _dy0);

    /// <summary>A new texture of the layer as it is, transparent where nothing is painted. The caller owns it.</summary>
    public Texture ReadBack()
    {
        var copy = new Texture(width, height) { name = _texture.name + " (read back)" };
        _texture.PixelStore.AsSpan().CopyTo(copy.PixelStore);
        copy.MarkChangedTopDown(0, 0, width, height);
        return copy;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _canvas.Dispose();
        _bitmap.Dispose();
        _paint.Dispose();
        _grain?.Dispose();
        _pencil?.Dispose();
        if (_pin.IsAllocated) _pin.Free();
        if (GameRuntime.CurrentOrNull is not null) EngineObject.Destroy(_texture); else _texture.ReleaseGpu();
    }
}
