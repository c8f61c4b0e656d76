using System.Globalization;
using System.Text.RegularExpressions;
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>
/// The downloaded material of one entry: its texture page, the atlas that names regions of it and the
/// rig whose attachments name those regions. Everything read is checked; a problem gives one log line,
/// and material that cannot be drawn gives none (the wall then falls back to its own template).
/// </summary>
public static partial class CrossPromotionMaterial
{
    public const long MaxTextBytes = 1024 * 1024;
    public const int MaxRegions = 1024;

    [GeneratedRegex("^[A-Za-z0-9_./-]{1,64}$")]
    private static partial Regex RegionName();

    /// <summary>The files of an anim: "<paramref name="folder"/>/Anim/anim" + ".png", ".atlas.txt" and ".json", anim in lower case.</summary>
    public static string FileStem(string folder, string anim) => Path.Combine(folder, anim, anim.ToLowerInvariant());

    /// <summary>A rig drawing from its own texture page, which its owner destroys when done with it.</summary>
    public sealed record Rig(SkeletonData Data, Texture Page);

    /// <summary>The entry's rig drawing from its own page; null when the page, atlas or rig is missing or unreadable.</summary>
    public static Rig? Load(string folder, string anim)
    {
        var stem = FileStem(folder, anim);
        var page = Utils.LoadTexture2DFromFile(stem + ".png");
        if (page is null)
        {
            // A page that is there but unusable has said why already.
            if (!File.Exists(stem + ".png")) Debug.LogWarning($"More games: '{anim}' has no texture page");
            return null;
        }
        page.name = anim.ToLowerInvariant();
        var atlasText = ReadCapped(stem + ".atlas.txt");
        var regions = atlasText is null ? Absent<Dictionary<string, Sprite>>(stem + ".atlas.txt", anim, "atlas") : ParseAtlas(atlasText, page, anim);
        var rigText = regions is null ? null : ReadCapped(stem + ".json");
        var rig = regions is null ? null : rigText is null ? Absent<SkeletonData>(stem + ".json", anim, "rig") : ParseRig(rigText, regions, anim);
        if (rig is not null) return new Rig(rig, page);
        EngineObject.Destroy(page);
        return null;
    }

    /// <summary>
    /// Regions of <paramref name="page"/>, one a line: "name x y w h [pivotX pivotY]", x and y the region's
    /// top-left corner in pixels from the page's top-left, w and h its size, the pivot normalised inside it
    /// (0.5 0.5 by default). Blank lines and lines starting with '#' are skipped; a bad line is dropped
    /// with a log line. Null when no region is left.
    /// </summary>
    public static Dictionary<string, Sprite>? ParseAtlas(string text, Texture page, string anim)
    {
        var regions = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var problem = ParseRegion(line, page, out var name, out var sprite);
            if (problem is null && regions.ContainsKey(name)) problem = $"region '{name}' is named twice";
            if (problem is null && regions.Count >= MaxRegions) problem = $"more than {MaxRegions} regions";
            if (problem is not null)
            {
                Debug.LogWarning($"More games: atlas of '{anim}', line {lineNo}: {problem}; line dropped");
                continue;
            }
            regions[name] = sprite!;
        }
        if (regions.Count > 0) return regions;
        Debug.LogWarning($"More games: atlas of '{anim}' names no region");
        return null;
    }

    private static string? ParseRegion(string line, Texture page, out string name, out Sprite? sprite)
    {
        sprite = null;
        var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        name = f[0];
        if (f.Length != 5 && f.Length != 7) return "expected 'name x y w h [pivotX pivotY]'";
        if (!RegionName().IsMatch(name)) return "the name is not [A-Za-z0-9_./-]{1,64}";
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(f[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return $"'{f[i + 1]}' is not a whole number of pixels";
        int x = n[0], y = n[1], w = n[2], h = n[3];
        if (w == 0 || h == 0) return "the region is empty";
        if ((long)x + w > page.width || (long)y + h > page.height)
            return $"the region {x},{y} {w}x{h} leaves the {page.width}x{page.height} page";
        var pivot = new Vector2(0.5f, 0.5f);
        if (f.Length == 7)
        {
            if (!float.TryParse(f[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var px) ||
                !float.TryParse(f[6], NumberStyles.Float, CultureInfo.InvariantCulture, out var py) ||
                !(px >= 0 && px <= 1 && py >= 0 && py <= 1))
                return "the pivot is not two numbers from 0 to 1";
            pivot = new Vector2(px, py);
        }
        // Sprites count rows from the bottom; the atlas counts them from the top as image editors do.
        sprite = Sprite.Create(page, new Rect(x, page.height - y - h, w, h), pivot, name: name);
        return null;
    }

    /// <summary>The rig, drawing from <paramref name="regions"/>; null (with a line) when it does not read,
    /// lacks "idle" or "action", or names a region the atlas lacks.</summary>
    public static SkeletonData? ParseRig(string json, Dictionary<string, Sprite> regions, string anim)
    {
        SkeletonData data;
        try { data = SkeletonData.Parse(json, anim.ToLowerInvariant()); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"More games: rig of '{anim}' is unreadable: {e.Message}");
            return null;
        }
        foreach (var needed in new[] { CrossPromotionManager._animIdle, CrossPromotionManager._animAction })
            if (data.FindAnimation(needed) is null)
            {
                Debug.LogWarning($"More games: rig of '{anim}' has no '{needed}' animation");
                return null;
            }
        foreach (var path in AttachmentPaths(data))
            if (!regions.ContainsKey(path))
            {
                Debug.LogWarning($"More games: rig of '{anim}' shows '{MoreGame.OneLine(path)}', which its atlas lacks");
                return null;
            }
        data.Sprites = path => regions.GetValueOrDefault(path);
        return data;
    }

    // Every sprite path the rig can show: skin entries, and attachment names no skin maps (they name a region themselves).
    private static IEnumerable<string> AttachmentPaths(SkeletonData data)
    {
        var mapped = new HashSet<(string slot, string name)>();
        foreach (var skin in data.Skins.Values)
            foreach (var (slot, attachments) in skin)
                foreach (var (name, path) in attachments)
                {
                    mapped.Add((slot, name));
                    yield return path;
                }
        foreach (var slot in data.Slots)
            if (slot.Attachment is { } a && !mapped.Contains((slot.Name, a))) yield return a;
        foreach (var animation in data.Animations.Values)
            foreach (var tl in animation.Timelines)
                if (tl.Kind == TimelineKind.Attachment)
                    foreach (var k in tl.Keys)
                        if (k.Name is { } a && !mapped.Contains((data.Slots[tl.Target].Name, a))) yield return a;
    }

    // A file that is there but unreadable has said why already.
    private static T? Absent<T>(string file, string anim, string what) where T : class
    {
        if (!File.Exists(file)) Debug.LogWarning($"More games: '{anim}' has no {what}");
        return null;
    }

    private static string? ReadCapped(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Exists && info.Length > MaxTextBytes)
            {
                Debug.LogWarning($"More games: '{file}' is over {MaxTextBytes} bytes");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        return Utils.LoadTextAssetFromFile(file);
    }
}
