/*
 * Loads pictures and text from disk for the more-games wall, switches groups of its buttons and
 * reports whether the network is usable. The loaders turn a missing file, or an I/O or access
 * error, into null, so callers test the result instead of catching. A picture passes its checks
 * from cheapest to dearest: file length, header size, then the decoded texture.
 */
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>Small helpers of the more-games wall.</summary>
public static class Utils
{
    public const long MaxImageBytes = 8L * 1024 * 1024;
    public const int MaxImageSide = 4096;

    /// <summary>The image at <paramref name="filePath"/>; null when it is missing, too big or unreadable.</summary>
    public static Texture? LoadTexture2DFromFile(string filePath)
    {
        try
        {
            // The existence test must come first, because FileInfo.Length throws for a missing
            // file. A file of exactly 8,388,608 bytes still passes.
            var info = new FileInfo(filePath);
            if (!info.Exists) return null;
            if (info.Length > MaxImageBytes) { Debug.LogWarning($"More games: '{filePath}' is over {MaxImageBytes} bytes; no texture"); return null; }
            var bytes = File.ReadAllBytes(filePath);
            // An image names its size up front: refuse a huge one before anything is decoded.
            if (HeaderSize(bytes) is { } size && (size.w > MaxImageSide || size.h > MaxImageSide))
            {
                Debug.LogWarning($"More games: '{filePath}' is larger than {MaxImageSide}x{MaxImageSide}; no texture");
                return null;
            }
            var texture = Texture.FromImage(bytes, Path.GetFileNameWithoutExtension(filePath));
            if (texture is null) { Debug.LogWarning($"More games: '{filePath}' is not a PNG or JPEG picture; no texture"); return null; }
            // Repeats the limit on the decoded size, since HeaderSize returns null when no codec
            // recognises the bytes and the earlier check is then skipped.
            if (texture.width > MaxImageSide || texture.height > MaxImageSide)
            {
                Debug.LogWarning($"More games: '{filePath}' is larger than {MaxImageSide}x{MaxImageSide}; no texture");
                return null;
            }
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"More games: could not read '{filePath}': {e.Message}");
            return null;
        }
    }

    private static (long w, long h)? HeaderSize(byte[] b)
    {
        using var data = SkiaSharp.SKData.CreateCopy(b);
        using var codec = SkiaSharp.SKCodec.Create(data);
        return codec is null ? null : (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>The whole file as text; null when it is missing or unreadable.</summary>
    public static string? LoadTextAssetFromFile(string filePath)
    {
        // A missing file gives null without a log line, while an empty one gives an empty string.
        try { return File.Exists(filePath) ? File.ReadAllText(filePath) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"More games: could not read '{filePath}': {e.Message}");
            return null;
        }
    }

    public static void DisableButtons(Button?[] butons)
    {
        // Null entries are skipped, but a null array throws.
        foreach (var b in butons) if (b) b!.interactable = false;
    }

    public static void EnableButtons(Button?[] butons)
    {
        foreach (var b in butons) if (b) b!.interactable = true;
    }

    /// <summary>
    /// Asked afresh on each call; CAKEGAME_OFFLINE=1 makes it false without consulting the system.
    /// True does not prove that any server answers.
    /// </summary>
    public static bool CheckIfInternet() => Reachability.Current.IsNetworkAvailable;
}
