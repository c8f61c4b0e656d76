using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// A picture whose pixels live on the CPU and are uploaded to the GPU only when it is drawn, so
/// logic and tests can paint and read textures without a graphics device.
///
/// Pixels are premultiplied RGBA (<see cref="Color"/>, as MonoGame blends them: <c>Color.Red * 0.5f</c>
/// is half-transparent red). Coordinates follow the screen: (0, 0) is the BOTTOM-left pixel, and the
/// arrays of <see cref="GetPixels()"/>/<see cref="SetPixels(Color[])"/> list rows from the bottom row up,
/// left to right (index = x + y * width). Writes are seen by readers at once; <see cref="Apply"/> sends
/// the changed region to the GPU. A texture page of the content keeps its pixels only on the GPU once
/// uploaded and reads them again from its file if something asks for one; writing to it keeps them.
/// </summary>
public sealed class Texture : EngineObject
{
    private string _name = "Texture";
    // Stored top row first: the order of image files and of GPU uploads. Null while a texture that can
    // read its pixels again (a content page) has them only on the GPU.
    private Color[]? _store;
    private Func<Color[]?>? _reload;
    private Texture2D? _gpu;
    private Color[]? _staging;
    // A content page's pixels read ahead into a buffer it borrows (the buffer may be longer than the
    // page): uploaded from there, then handed back, so reading a scene's pages needs a few buffers, not
    // one array per page.
    private Color[]? _staged;
    private Action<Color[]>? _giveBack;
    // A content page drawn from S3TC blocks made at build time: the GPU gets the blocks (a quarter or an
    // eighth of the bytes), while everything that reads pixels still reads the plain page through
    // _reload. Null: the GPU gets the pixels. The blocks are held (own array, or the staged buffer) only
    // until they are up.
    private Func<Color[]?>? _readBlocks;
    private SurfaceFormat _blockFormat;
    private Color[]? _blocks;
    private bool _stagedBlocks; // _staged holds blocks, not pixels
    private bool _gpuStale = true;
    private int _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1; // top-down rows, half-open; empty when x1 <= x0
    private int _version;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height}");
        this.width = width;
        this.height = height;
        _store = new Color[width * height];
    }

    internal Texture(int width, int height, Color[] topDownPixels, string name)
    {
        this.width = width;
        this.height = height;
        _store = topDownPixels;
        _name = name;
    }

    /// <summary>A texture whose managed pixels (null: not read yet) are dropped once the GPU holds them and
    /// read again from <paramref name="reload"/> when something asks for them; the first write keeps them.</summary>
    internal Texture(int width, int height, Color[]? topDownPixels, string name, Func<Color[]?> reload)
    {
        this.width = width;
        this.height = height;
        _store = topDownPixels;
        _name = name;
        _reload = reload;
    }

    private Color[] Pixels
    {
        get => _store ??= _staged is not null && !_stagedBlocks ? CopyStaged() : Reload();
        set { _store = value; _reload = null; LeaveBlocks(); }
    }

    /// <summary>Where this texture's pixels would be read from when it holds none (a content page whose
    /// pixels are only on the GPU), for reading them on a worker; null when they are at hand here.</summary>
    internal Func<Color[]?>? ReadAgainOffThread => _store is null && (_staged is null || _stagedBlocks) ? _reload : null;

    private Color[] CopyStaged()
    {
        var px = new Color[width * height];
        Array.Copy(_staged!, px, px.Length);
        return px;
    }

    private Color[] Reload()
    {
        var px = _reload?.Invoke();
        if (px is null || px.Length != width * height)
        {
            Debug.LogWarning($"Texture '{_name}': its pixels could not be read again; it shows transparent");
            px = new Color[width * height];
        }
        return px;
    }

    /// <summary>Pixels read ahead (on a worker) for a texture that holds none yet; false when it no longer needs them.</summary>
    internal bool OfferPixels(Color[] topDown)
    {
        if (_store is not null || _reload is null || _readBlocks is not null || IsOnGpu || topDown.Length != width * height) return false;
        _store = topDown;
        return true;
    }

    /// <summary>Makes a content page's GPU copy from S3TC blocks (<see cref="SurfaceFormat.Dxt1"/> or
    /// <see cref="SurfaceFormat.Dxt5"/>), read by <paramref name="read"/> into an array of
    /// <see cref="BlockUnits"/> colours' worth of bytes; null from it (or a GL without S3TC) sends the
    /// pixels instead. Only for a page of whole 4x4 blocks that can read its pixels again.</summary>
    internal bool DrawFromBlocks(SurfaceFormat format, Func<Color[]?> read)
    {
        if (format is not (SurfaceFormat.Dxt1 or SurfaceFormat.Dxt5) || _reload is null || width % 4 != 0 || height % 4 != 0) return false;
        _blockFormat = format;
        _readBlocks = read;
        return true;
    }

    /// <summary>True while the GPU copy is (to be) made of blocks.</summary>
    internal bool DrawsFromBlocks => _readBlocks is not null;

    /// <summary>Colours' worth of bytes the blocks take (4 bytes each): a quarter of the pixels for DXT5, an eighth for DXT1.</summary>
    internal int BlockUnits => (width / 4) * (height / 4) * (_blockFormat == SurfaceFormat.Dxt1 ? 2 : 4);

    /// <summary>Blocks read ahead (on a worker) for a page drawn from blocks that holds none yet; false when it no longer needs them.</summary>
    internal bool OfferBlocks(Color[] blocks)
    {
        if (_readBlocks is null || _blocks is not null || _staged is not null || IsOnGpu || blocks.Length != BlockUnits) return false;
        _blocks = blocks;
        return true;
    }

    /// <summary>Pixels read ahead into a borrowed buffer for a texture that holds none yet: uploaded from
    /// it, then <paramref name="giveBack"/> gets it back (also when the texture is let go of first).
    /// False when the texture no longer needs them (the buffer stays the caller's).</summary>
    internal bool OfferStaged(Color[] buffer, Action<Color[]> giveBack) => OfferStaged(buffer, giveBack, blocks: false);

    /// <summary>As <see cref="OfferStaged(Color[], Action{Color[]})"/>, for the buffer holding either the
    /// page's pixels or (<paramref name="blocks"/>) its blocks; false when that is not what it draws from.</summary>
    internal bool OfferStaged(Color[] buffer, Action<Color[]> giveBack, bool blocks)
    {
        if (blocks != DrawsFromBlocks) return false;
        if (_staged is not null || _reload is null || IsOnGpu || buffer.Length < (blocks ? BlockUnits : width * height)) return false;
        if (blocks ? _blocks is not null : _store is not null) return false;
        _staged = buffer;
        _stagedBlocks = blocks;
        _giveBack = giveBack;
        return true;
    }

    /// <summary>Back to plain pixels on the GPU (the pixels were edited, or the blocks cannot be had).</summary>
    internal void DrawFromPixels() => LeaveBlocks();

    private void LeaveBlocks()
    {
        if (_readBlocks is null) return;
        _readBlocks = null;
        _blocks = null;
        if (_stagedBlocks) GiveBackStaged();
        if (_gpu is { Format: not SurfaceFormat.Color }) DropGpu();
    }

    /// <summary>The blocks to upload from: staged, read ahead, or read now; null (and plain pixels from then
    /// on, with one log line) when they cannot be read.</summary>
    private Color[]? BlockSource()
    {
        if (_staged is not null && _stagedBlocks) return _staged;
        if (_blocks is not null) return _blocks;
        var read = _readBlocks?.Invoke();
        if (read is not null && read.Length == BlockUnits) return _blocks = read;
        Debug.LogWarning($"Texture '{_name}': its compressed blocks could not be read; it goes up as plain pixels");
        LeaveBlocks();
        return null;
    }

    private void GiveBackStaged()
    {
        var b = _staged;
        var back = _giveBack;
        _staged = null;
        _stagedBlocks = false;
        _giveBack = null;
        if (b is not null) back?.Invoke(b);
    }

    /// <summary>True while a managed copy of the pixels is held (tests check pages drop theirs).</summary>
    internal bool HoldsPixels => _store is not null || _staged is not null || _blocks is not null;

    public override string name { get => _name; set => _name = value ?? ""; }
    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Bumped on every pixel change (caches of derived data notice edits).</summary>
    public int Version => _version;

    // ------------------------------------------------------------------ pixels
    private int Index(int x, int y) => (height - 1 - y) * width + x;

    /// <summary>The pixel at (x, y) from the bottom-left; positions outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y) => Pixels[Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1))];

    /// <summary>Sets one pixel; positions outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Pixels[Index(x, y)] = c;
        MarkDirty(x, y, 1, 1);
    }

    public Color[] GetPixels() => GetPixels(0, 0, width, height);

    /// <summary>A block of pixels, rows from the bottom up. The block must lie inside the texture.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(Pixels, Index(x, y + row), result, row * blockWidth, blockWidth);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, width, height, colors);

    /// <summary>Writes a block of pixels given rows from the bottom up.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"{colors.Length} colours for a {blockWidth}x{blockHeight} block");
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(colors, row * blockWidth, Pixels, Index(x, y + row), blockWidth);
        MarkDirty(x, y, blockWidth, blockHeight);
    }

    /// <summary>Bilinear sample at normalised (u, v) with v = 0 the bottom edge, clamped at the edges.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    /// <summary>The pixel array itself (top row first), for a painter that writes into it in place; tell the
    /// texture what changed with <see cref="MarkChangedTopDown"/>.</summary>
    internal Color[] PixelStore => Pixels;

    /// <summary>A block written in place, given in top-down rows: it is uploaded at the next <see cref="Apply"/>.</summary>
    internal void MarkChangedTopDown(int x, int top, int w, int h) => MarkDirty(x, height - (top + h), w, h);

    /// <summary>The raw pixels, top row first (the GPU and image-file order). For encoders and blits.</summary>
    public ReadOnlySpan<Color> TopDownPixels => Pixels;

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x},{y},{w},{h}) outside a {width}x{height} texture");
    }

    private void MarkDirty(int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return; // an empty block changes nothing and must not widen the upload
        _version++;
        _reload = null; // edited: these pixels exist nowhere else
        if (_readBlocks is not null)
        {
            // Its blocks are the old picture now: the whole picture goes up as pixels.
            LeaveBlocks();
            _gpuStale = true;
            _uploadedRows = 0;
        }
        int top = height - (y + h), bottom = height - y;
        if (_dirtyX1 <= _dirtyX0)
        {
            (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (x, top, x + w, bottom);
            return;
        }
        _dirtyX0 = Math.Min(_dirtyX0, x);
        _dirtyY0 = Math.Min(_dirtyY0, top);
        _dirtyX1 = Math.Max(_dirtyX1, x + w);
        _dirtyY1 = Math.Max(_dirtyY1, bottom);
    }

    /// <summary>Sends the pixels changed since the last upload to the GPU at the next draw (only that region).</summary>
    public void Apply() => _applyRequested = true;
    private bool _applyRequested;

    /// <summary>Unity's form; mipmaps are never made and the pixels always stay readable here.</summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable = false) => Apply();

    /// <summary>Width x height of the last region uploaded (tests and the benchmark read it).</summary>
    internal Rectangle LastUpload { get; private set; }
    /// <summary>Uploads to the GPU so far and the pixels they carried (tests check that edits upload only their block).</summary>
    internal int UploadCount { get; private set; }
    internal long UploadedPixels { get; private set; }

    private void CountUpload(Rectangle r)
    {
        LastUpload = r;
        UploadCount++;
        UploadedPixels += (long)r.Width * r.Height;
    }

    /// <summary>Copies all pixels (rows from the bottom up) into <paramref name="destination"/> without allocating;
    /// for code that rereads a whole picture often.</summary>
    public void GetPixels(Color[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Length < width * height)
            throw new ArgumentException($"{destination.Length} colours for a {width}x{height} texture");
        for (int row = 0; row < height; row++)
            Array.Copy(Pixels, Index(0, row), destination, row * width, width);
    }

    /// <summary>A new editable texture holding the pixels of the sprite's rectangle (whole pixels: the rect's
    /// edges are rounded to the nearest pixel), named after the sprite; a sprite stored smaller than it is
    /// drawn (or on a page set of a smaller resolution) gives its picture at full size.</summary>
    public static Texture FromSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var src = sprite.texture;
        // Stored below the resolution it is drawn at: the picture itself, drawn again at full size.
        if (src.Version == 0 && sprite.fullPicture?.Invoke() is { } full)
            return new Texture(full.width, full.height, full.pixels, sprite.name) { filterMode = src.filterMode };
        if (sprite.IsTrimmed) return FromTrimmed(sprite);
        var r = sprite.texelRect;
        int x0 = Math.Clamp((int)MathF.Round(r.xMin), 0, src.width), y0 = Math.Clamp((int)MathF.Round(r.yMin), 0, src.height);
        int x1 = Math.Clamp((int)MathF.Round(r.xMax), x0, src.width), y1 = Math.Clamp((int)MathF.Round(r.yMax), y0, src.height);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        // A degenerate rect still gives a usable 1x1 texture (of the clamped corner pixel) instead of throwing.
        x0 = Math.Min(x0, src.width - w);
        y0 = Math.Min(y0, src.height - h);
        var copy = new Texture(w, h) { name = sprite.name, filterMode = src.filterMode };
        copy.SetPixels(src.GetPixels(x0, y0, w, h));
        return copy;
    }

    /// <summary>A sprite stored without its transparent margins, copied out at its full size with them.</summary>
    private static Texture FromTrimmed(Sprite sprite)
    {
        var src = sprite.texture;
        var r = sprite.texelRect;
        var t = sprite.texelTextureRect;
        int w = Math.Max(1, (int)MathF.Round(r.width)), h = Math.Max(1, (int)MathF.Round(r.height));
        int tx = (int)MathF.Round(t.xMin), ty = (int)MathF.Round(t.yMin), tw = (int)MathF.Round(t.width), th = (int)MathF.Round(t.height);
        int dx = tx - (int)MathF.Round(r.xMin), dy = ty - (int)MathF.Round(r.yMin);
        var copy = new Texture(w, h) { name = sprite.name, filterMode = src.filterMode };
        tw = Math.Min(tw, w - dx);
        th = Math.Min(th, h - dy);
        if (tw > 0 && th > 0 && dx >= 0 && dy >= 0) copy.SetPixels(dx, dy, tw, th, src.GetPixels(tx, ty, tw, th));
        return copy;
    }

    /// <summary>Replaces size and content (a resize keeps nothing of the old picture).</summary>
    public bool Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) return false;
        width = newWidth;
        height = newHeight;
        Pixels = new Color[newWidth * newHeight];
        DropGpu();
        _version++;
        return true;
    }

    /// <summary>Resizes the picture on the CPU, bilinear (or nearest for <see cref="FilterMode.Point"/>).</summary>
    public void Resize(int newWidth, int newHeight, FilterMode filter = FilterMode.Bilinear)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        if (newWidth == width && newHeight == height) return;
        var result = new Color[newWidth * newHeight];
        for (int y = 0; y < newHeight; y++)
        {
            float v = (y + 0.5f) / newHeight;
            for (int x = 0; x < newWidth; x++)
            {
                float u = (x + 0.5f) / newWidth;
                var c = filter == FilterMode.Point
                    ? GetPixel((int)(u * width), (int)(v * height))
                    : GetPixelBilinear(u, v);
                result[(newHeight - 1 - y) * newWidth + x] = c;
            }
        }
        width = newWidth;
        height = newHeight;
        Pixels = result;
        DropGpu();
        _version++;
    }

    public Texture Clone() => new(width, height, (Color[])Pixels.Clone(), _name);

    // ------------------------------------------------------------------ files
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Pixels, width, height);
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpeg(Pixels, width, height, quality);

    /// <summary>Replaces size and pixels with a decoded PNG/JPEG; false (texture unchanged) when unreadable.</summary>
    public bool LoadImage(byte[]? data)
    {
        int w = 0, h = 0;
        var pixels = data is null ? null : ImageCodec.Decode(data, out w, out h);
        if (pixels is null)
        {
            Debug.LogWarning($"Texture '{name}': image data could not be decoded");
            return false;
        }
        SetDecoded(pixels, w, h);
        return true;
    }

    private void SetDecoded(Color[] pixels, int w, int h)
    {
        bool sameSize = w == width && h == height;
        width = w;
        height = h;
        Pixels = pixels;
        if (!sameSize) DropGpu();
        _gpuStale = true;
        _version++;
    }

    /// <summary>A texture from PNG/JPEG bytes; null when they are not an image.</summary>
    public static Texture? FromImage(byte[] data, string name = "Texture")
    {
        var pixels = ImageCodec.Decode(data, out int w, out int h);
        return pixels is null ? null : new Texture(w, h, pixels, name);
    }

    // ------------------------------------------------------------------ GPU side (graphics thread only)
    /// <summary>The GPU copy, created or refreshed as needed. Call on the graphics thread.</summary>
    /// <summary>Set by every draw; the content cache clears it at a scene change to find pages a scene never shows.</summary>
    internal bool Drawn;

    internal Texture2D GetGpuTexture(GraphicsDevice device)
    {
        Drawn = true;
        EnsureGpuCopy(device);
        if (_gpuStale && _uploadedRows > 0)
        {
            // Finish an upload begun in slices.
            int rows = height;
            UploadRows(device, ref rows);
            return _gpu;
        }
        if (_gpuStale)
        {
            if (_readBlocks is not null && BlockSource() is { } blocks) _gpu.SetData(0, null, blocks, 0, BlockUnits);
            else
            {
                EnsureGpuCopy(device); // blocks that could not be read: a plain copy instead
                if (_staged is not null && _store is null) _gpu.SetData(0, null, _staged, 0, width * height);
                else _gpu.SetData(Pixels);
            }
            CountUpload(new Rectangle(0, 0, width, height));
            UploadDone();
        }
        else if (_applyRequested)
        {
            _applyRequested = false;
            if (_dirtyX1 > _dirtyX0)
            {
                var r = new Rectangle(_dirtyX0, _dirtyY0, _dirtyX1 - _dirtyX0, _dirtyY1 - _dirtyY0);
                if (r.Width == width)
                    _gpu.SetData(0, r, Pixels, r.Y * width, r.Width * r.Height);
                else
                {
                    // One staging buffer per texture, kept: steady painting uploads without garbage.
                    int count = r.Width * r.Height;
                    if (_staging is null || _staging.Length < count) _staging = new Color[count];
                    var staging = _staging;
                    for (int row = 0; row < r.Height; row++)
                        Array.Copy(Pixels, (r.Y + row) * width + r.X, staging, row * r.Width, r.Width);
                    _gpu.SetData(0, r, staging, 0, count);
                }
                CountUpload(r);
                _dirtyX0 = _dirtyX1 = 0;
            }
        }
        else if (_reload is not null) _store = null; // read back for a mask or a copy: the GPU still has them
        return _gpu;
    }

    private int _uploadedRows;

    /// <summary>Sends up to <paramref name="rowBudget"/> more rows of a texture not yet on the GPU (a scene
    /// prepared behind the curtain uploads its pages over several frames); true when it is all there.</summary>
    internal bool UploadRows(GraphicsDevice device, ref int rowBudget)
    {
        EnsureGpuCopy(device);
        if (!_gpuStale) return true;
        int rows = Math.Min(rowBudget, height - _uploadedRows);
        if (rows <= 0) return false;
        if (_readBlocks is not null)
        {
            // Whole rows of blocks (the last one may be the page's last rows).
            rows = Math.Min((rows + 3) / 4 * 4, height - _uploadedRows);
            if (BlockSource() is { } blocks)
            {
                int perRow = BlockUnits / (height / 4);
                var br = new Rectangle(0, _uploadedRows, width, rows);
                _gpu.SetData(0, br, blocks, _uploadedRows / 4 * perRow, rows / 4 * perRow);
                CountUpload(br);
                rowBudget -= rows;
                _uploadedRows += rows;
                if (_uploadedRows < height) return false;
                UploadDone();
                return true;
            }
            EnsureGpuCopy(device); // blocks that could not be read: a plain copy instead, from its first row
        }
        var r = new Rectangle(0, _uploadedRows, width, rows);
        _gpu.SetData(0, r, _store ?? (_stagedBlocks ? null : _staged) ?? Pixels, _uploadedRows * width, width * rows);
        CountUpload(r);
        rowBudget -= rows;
        _uploadedRows += rows;
        if (_uploadedRows < height) return false;
        UploadDone();
        return true;
    }

    private void UploadDone()
    {
        Streaming = false;
        _gpuStale = false;
        _applyRequested = false;
        _dirtyX0 = _dirtyX1 = 0;
        _uploadedRows = 0;
        GiveBackStaged();
        _blocks = null;
        if (_reload is not null) _store = null; // the GPU has them; they can be read again if asked for
    }

    /// <summary>A content page read and uploaded in the background: not drawn until it is all on the GPU.</summary>
    internal bool Streaming;

    /// <summary>True when the GPU copy is complete and current.</summary>
    internal bool IsOnGpu => _gpu is { IsDisposed: false } && !_gpuStale;

    /// <summary>Frees the GPU copy and, for a texture that can read its pixels again, the managed copy too:
    /// content no loaded scene uses. A later draw brings it back.</summary>
    internal void Release()
    {
        Streaming = false;
        DropGpu();
        GiveBackStaged();
        _blocks = null;
        if (_reload is not null) _store = null;
    }

    /// <summary>The GPU copy, for code drawing with MonoGame directly. Graphics thread only.</summary>
    public Texture2D GetNativeTexture(GraphicsDevice device) => GetGpuTexture(device);

    /// <summary>Pixels read back from a render target land here (top-down, already premultiplied).</summary>
    internal void ReplaceFromGpu(Color[] topDown, int w, int h, int destX, int destY, bool exactSize)
    {
        if (exactSize && (w != width || h != height)) Reinitialize(w, h);
        for (int row = 0; row < h; row++)
        {
            int y = destY + (h - 1 - row); // bottom-up position of this top-down row
            if ((uint)y >= (uint)height) continue;
            int n = Math.Min(w, width - destX);
            if (n <= 0 || destX < 0) continue;
            Array.Copy(topDown, row * w, Pixels, Index(destX, y), n);
        }
        MarkDirty(Math.Max(0, destX), Math.Max(0, destY), Math.Min(w, width - Math.Max(0, destX)), Math.Min(h, height - Math.Max(0, destY)));
    }

    /// <summary>Reads a block (lower-left origin, pixels) of <see cref="RenderTexture.active"/> — or of the
    /// current frame when none is active — into this texture at (destX, destY). Call <see cref="Apply"/> after.</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var r = new Rectangle((int)MathF.Round(source.x), (int)MathF.Round(source.y), (int)MathF.Round(source.width), (int)MathF.Round(source.height));
        Color[] data;
        Rectangle clamped;
        if (RenderTexture.active is { } rt)
        {
            clamped = rt.ClampRect(r);
            data = rt.ReadTopDown(clamped);
        }
        else
        {
            var screen = ScreenCapture.RenderFrame();
            if (screen is null) return;
            clamped = screen.Value.Clamp(r);
            data = screen.Value.Crop(clamped);
        }
        ReplaceFromGpu(data, clamped.Width, clamped.Height, destX + (clamped.X - r.X), destY + (clamped.Y - r.Y), exactSize: false);
    }

    private void DropGpu()
    {
        var g = _gpu;
        _gpu = null;
        _gpuStale = true;
        _uploadedRows = 0;
        _dirtyX0 = _dirtyX1 = 0;
        if (g is null) return;
        Interlocked.Add(ref _gpuBytes, -BytesOf(g));
        if (GraphicsServices.IsAvailable) GraphicsServices.Shared.Release(g);
    }

    // A GPU texture of this size on this device, made afresh (its rows still to send) when there is none.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_gpu))]
    private void EnsureGpuCopy(GraphicsDevice device)
    {
        var format = _readBlocks is not null ? _blockFormat : SurfaceFormat.Color;
        if (_gpu is { IsDisposed: false } g && g.GraphicsDevice == device && g.Width == width && g.Height == height && g.Format == format) return;
        if (_readBlocks is not null && !SupportsBlocks(device))
        {
            LeaveBlocks();
            format = SurfaceFormat.Color;
        }
        if (_gpu is { } old)
        {
            Interlocked.Add(ref _gpuBytes, -BytesOf(old));
            old.Dispose();
        }
        _gpu = new Texture2D(device, width, height, false, format);
        Interlocked.Add(ref _gpuBytes, BytesOf(_gpu));
        _uploadedRows = 0;
        _gpuStale = true;
    }

    private static long BytesOf(Texture2D t) => t.Format switch
    {
        SurfaceFormat.Dxt1 => (long)(t.Width + 3) / 4 * ((t.Height + 3) / 4) * 8,
        SurfaceFormat.Dxt5 => (long)(t.Width + 3) / 4 * ((t.Height + 3) / 4) * 16,
        _ => (long)t.Width * t.Height * 4,
    };

    private static readonly object s_askLock = new();
    private static GraphicsDevice? s_askedDevice;
    private static bool s_deviceHasBlocks;

    /// <summary>True when the device's GL takes S3TC blocks (MonoGame's capabilities say); said once when it
    /// does not. Asked when a GPU copy is made, from the game's thread or the graphics thread.</summary>
    internal static bool SupportsBlocks(GraphicsDevice device)
    {
        lock (s_askLock) return AskDevice(device);
    }

    private static bool AskDevice(GraphicsDevice device)
    {
        if (ReferenceEquals(s_askedDevice, device)) return s_deviceHasBlocks;
        s_askedDevice = device;
        s_deviceHasBlocks = false;
        try
        {
            // MonoGame keeps its capabilities internal; they are read by name.
            const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            var caps = typeof(GraphicsDevice).GetProperty("GraphicsCapabilities", any)?.GetValue(device);
            s_deviceHasBlocks = caps?.GetType().GetProperty("SupportsS3tc", any)?.GetValue(caps) is true;
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MemberAccessException or InvalidOperationException) { }
        if (!s_deviceHasBlocks) Debug.Log("Texture pages: this GL takes no S3TC blocks; pages go up as plain pixels");
        return s_deviceHasBlocks;
    }

    private static long _gpuBytes;

    /// <summary>Bytes of texture pixels held on the GPU now (the start-up figures print it).</summary>
    public static long GpuBytes => Interlocked.Read(ref _gpuBytes);

    /// <summary>Frees the GPU copy; the CPU pixels stay (a later draw uploads again).</summary>
    public void ReleaseGpu() => DropGpu();

    /// <summary>Destroy(texture) frees the GPU copy and marks the texture gone.</summary>
    internal override void OnDestroyRequested()
    {
        DropGpu();
        GiveBackStaged();
        IsDestroyed = true;
    }
}
