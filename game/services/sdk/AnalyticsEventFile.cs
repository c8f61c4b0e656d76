using System.Text.Json;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Analytics events as JSON lines ({"time": UTC, "name": ..., "params": {...}}). The file is capped:
/// a line that would take it past the cap first moves it to "events.1.jsonl" (replacing the older
/// one), so at most two files of the cap's size exist.
/// </summary>
public sealed class AnalyticsEventFile
{
    private bool _warnedSize, _warnedDisk, _warnedLink;
    // The data folder: the file lives in its "analytics" folder.
    private readonly string _root;

    public AnalyticsEventFile(string path, long maxBytes)
    {
        FilePath = path;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        _root = Path.GetDirectoryName(folder) ?? folder;
        RotatedPath = Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));
        MaxBytes = Math.Max(256, maxBytes);
    }

    public string FilePath { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    public void Append(SentEvent e)
    {
        var line = Encode(e);
        if (line.Length > MaxBytes)
        {
            Warn(ref _warnedSize, $"analytics event '{e.Name}' is larger than the file cap; not recorded");
            return;
        }
        // An append follows links: one planted on the way would lead the events out of the data folder.
        if (DataPaths.FindLink(_root, FilePath) is { } link)
        {
            Warn(ref _warnedLink, $"analytics file not written: '{link}' is a symbolic link");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + line.Length > MaxBytes)
                System.IO.File.Move(FilePath, RotatedPath, overwrite: true);
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn(ref _warnedDisk, $"cannot write the analytics file {FilePath}: {ex.Message}");
        }
    }

    public static byte[] Encode(SentEvent e)
    {
        using var ms = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", e.Name);
            w.WriteStartObject("params");
            foreach (var p in e.Parameters)
            {
                switch (p.Kind)
                {
                    case CloudValueKind.Text: w.WriteString(p.Name, p.Text); break;
                    case CloudValueKind.Long: w.WriteNumber(p.Name, p.Long); break;
                    case CloudValueKind.Double when double.IsFinite(p.Double): w.WriteNumber(p.Name, p.Double); break;
                    // JSON has no NaN or infinity; keep the value readable instead of losing the line.
                    default: w.WriteString(p.Name, p.Double.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private static void Warn(ref bool warned, string message)
    {
        // One warning per kind of problem is enough; a broken disk would otherwise flood the log.
        if (warned) return;
        warned = true;
        Debug.LogWarning(message);
    }
}
