using SkiaSharp;

namespace CakeGame.Engine;

/// <summary>
/// PNG/JPEG encoding and decoding through SkiaSharp. Pixels are premultiplied RGBA in rows from the
/// TOP (the order image files and the GPU use); <see cref="Texture"/> turns them into its own
/// bottom-up view.
/// </summary>
public static class ImageCodec
{
    /// <summary>Decodes a PNG/JPEG/WebP/GIF (first frame) into premultiplied top-down RGBA; null when unreadable.</summary>
    public static unsafe Color[]? Decode(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        width = height = 0;
        if (encoded.IsEmpty) return null;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (info.Width <= 0 || info.Height <= 0) return null;
        var pixels = new Color[info.Width * info.Height];
        fixed (Color* p = pixels)
        {
            var result = codec.GetPixels(info, (IntPtr)p);
            if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput) return null;
        }
        width = info.Width;
        height = info.Height;
        return pixels;
    }

    public static byte[] EncodePng(ReadOnlySpan<Color> topDownPremultiplied, int width, int height) =>
        Encode(topDownPremultiplied, width, height, SKEncodedImageFormat.Png, 100);

    /// <summary>JPEG has no alpha: transparent parts come out as if laid over black.</summary>
    public static byte[] EncodeJpeg(ReadOnlySpan<Color> topDownPremultiplied, int width, int height, int quality = 75) =>
        Encode(topDownPremultiplied, width, height, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    private static unsafe byte[] Encode(ReadOnlySpan<Color> pixels, int width, int height, SKEncodedImageFormat format, int quality)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException($"Cannot encode {width}x{height} from {pixels.Length} pixels");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888,
            format == SKEncodedImageFormat.Jpeg ? SKAlphaType.Opaque : SKAlphaType.Premul);
        fixed (Color* p = pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, width * 4);
            using var data = pixmap.Encode(format, quality)
                ?? throw new InvalidOperationException($"Encoding {format} failed");
            return data.ToArray();
        }
    }

    /// <summary>A smooth (mipmapped linear) resize of premultiplied top-down pixels; safe on any thread.</summary>
    public static unsafe Color[] Scale(ReadOnlySpan<Color> topDownPremultiplied, int width, int height, int newWidth, int newHeight)
    {
        if (width <= 0 || height <= 0 || newWidth <= 0 || newHeight <= 0 || topDownPremultiplied.Length < width * height)
            throw new ArgumentException($"Cannot scale {width}x{height} ({topDownPremultiplied.Length} pixels) to {newWidth}x{newHeight}");
        var result = new Color[newWidth * newHeight];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var outInfo = new SKImageInfo(newWidth, newHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (Color* src = topDownPremultiplied)
        fixed (Color* dst = result)
        {
            using var source = new SKPixmap(info, (IntPtr)src, width * 4);
            using var image = SKImage.FromPixels(source);
            using var target = new SKPixmap(outInfo, (IntPtr)dst, newWidth * 4);
            if (image is null || !image.ScalePixels(target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)))
                throw new InvalidOperationException($"Scaling {width}x{height} to {newWidth}x{newHeight} failed");
        }
        return result;
    }

    /// <summary>Rasterises SVG text at <paramref name="scale"/> (1 = one SVG unit per pixel) into
    /// premultiplied top-down RGBA; null when the SVG cannot be read.</summary>
    public static Color[]? RasterizeSvg(string svgText, float scale, out int width, out int height) =>
        RasterizeSvg(svgText, scale, scale, out width, out height);

    /// <summary>As <see cref="RasterizeSvg(string, float, out int, out int)"/>, scaled on each axis on its own
    /// (a picture fitted to a whole number of pixels on both sides).</summary>
    public static unsafe Color[]? RasterizeSvg(string svgText, float scaleX, float scaleY, out int width, out int height)
    {
        width = height = 0;
        using var svg = new Svg.Skia.SKSvg();
        var picture = Picture(svg, svgText, scaleX, scaleY, out int w, out int h);
        if (picture is null) return null;
        var bounds = picture.CullRect;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new Color[w * h];
        fixed (Color* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, w * 4);
            if (surface is null) return null;
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scaleX, scaleY);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        width = w;
        height = h;
        return pixels;
    }

    /// <summary>The pixel size <see cref="RasterizeSvg"/> would give, without drawing; false when it would fail.</summary>
    public static bool MeasureSvg(string svgText, float scale, out int width, out int height)
    {
        using var svg = new Svg.Skia.SKSvg();
        return Picture(svg, svgText, scale, scale, out width, out height) is not null;
    }

    private static SKPicture? Picture(Svg.Skia.SKSvg svg, string svgText, float scaleX, float scaleY, out int w, out int h)
    {
        w = h = 0;
        SKPicture? picture;
        try { picture = svg.FromSvg(svgText); }
        catch (Exception) { return null; }
        if (picture is null) return null;
        var bounds = picture.CullRect;
        w = (int)MathF.Ceiling(bounds.Width * scaleX);
        h = (int)MathF.Ceiling(bounds.Height * scaleY);
        if (w <= 0 || h <= 0 || w > TexturePages.MaxSide || h > TexturePages.MaxSide) { w = h = 0; return null; }
        return picture;
    }

    public static Color Premultiply(Color straight)
    {
        int a = straight.A;
        return new Color((byte)((straight.R * a + 127) / 255), (byte)((straight.G * a + 127) / 255), (byte)((straight.B * a + 127) / 255), (byte)a);
    }

    public static Color Unpremultiply(Color premultiplied)
    {
        int a = premultiplied.A;
        if (a == 0) return new Color(0, 0, 0, 0);
        if (a == 255) return premultiplied;
        return new Color((byte)Math.Min(255, (premultiplied.R * 255 + a / 2) / a), (byte)Math.Min(255, (premultiplied.G * 255 + a / 2) / a),
            (byte)Math.Min(255, (premultiplied.B * 255 + a / 2) / a), (byte)a);
    }
}
