using System.Diagnostics;

namespace CakeGame.Engine;

/// <summary>Hands a folder or a web link to the desktop (the file manager, the browser).</summary>
public interface IDesktopOpener
{
    /// <summary>True when there is a desktop to hand things to.</summary>
    bool IsAvailable { get; }
    /// <summary>Opens an existing folder. False when nothing was started.</summary>
    bool OpenFolder(string path);
    /// <summary>Opens an http or https link. False when nothing was started.</summary>
    bool OpenUrl(string url);
}

/// <summary>
/// Opens folders and links with xdg-open. Arguments always go through an argument list, never a
/// shell string, so a name with spaces, quotes or semicolons stays one harmless argument.
/// </summary>
public sealed class DesktopOpener : IDesktopOpener
{
    private readonly string? _tool;
    private readonly bool _hasDisplay;
    private readonly Func<ProcessStartInfo, bool> _start;

    private static readonly Lazy<DesktopOpener> s_default = new(() =>
        new DesktopOpener(FindOnPath("xdg-open"), HasDisplay(Environment.GetEnvironmentVariable)));

    /// <summary>The opener of this desktop: xdg-open from PATH, usable only with a display.</summary>
    public static DesktopOpener Default => s_default.Value;

    /// <param name="toolPath">Full path of xdg-open, or null when it is missing.</param>
    /// <param name="hasDisplay">Whether a graphical session is present.</param>
    /// <param name="start">Starts the process (tests record instead); null starts it for real.</param>
    public DesktopOpener(string? toolPath, bool hasDisplay, Func<ProcessStartInfo, bool>? start = null)
    {
        _tool = toolPath;
        _hasDisplay = hasDisplay;
        _start = start ?? StartDetached;
    }

    public bool IsAvailable => _tool is not null && _hasDisplay;

    public bool OpenFolder(string path)
    {
        if (!IsAvailable || string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return false;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        if (!Directory.Exists(full)) return false;
        // A full path starts with '/', so it can never be read as an option of the tool.
        return Launch(full);
    }

    public bool OpenUrl(string url)
    {
        if (!IsAvailable || !IsWebLink(url)) return false;
        return Launch(new Uri(url).AbsoluteUri);
    }

    /// <summary>Only absolute http and https links without control characters are opened.</summary>
    public static bool IsWebLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (var ch in url) if (char.IsControl(ch)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    private bool Launch(string argument)
    {
        var psi = new ProcessStartInfo(_tool!) { UseShellExecute = false };
        psi.ArgumentList.Add(argument);
        try { return _start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Could not start {_tool}: {e.Message}");
            return false;
        }
    }

    private static bool StartDetached(ProcessStartInfo psi)
    {
        // Not waited for: the desktop's program lives on its own. The runtime reaps the child.
        using var p = Process.Start(psi);
        return p is not null;
    }

    /// <summary>A graphical session is present (X11 or Wayland).</summary>
    public static bool HasDisplay(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    /// <summary>The full path of an executable found on PATH, or null.</summary>
    public static string? FindOnPath(string tool, string? pathVariable = null)
    {
        var path = pathVariable ?? Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue; // a relative PATH entry could pick up a stranger's file
            var candidate = Path.Combine(dir, tool);
            try
            {
                if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { }
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & anyExecute) != 0;
    }
}
