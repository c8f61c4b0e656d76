using System.Diagnostics;

namespace CakeGame.Engine;

/// <summary>The user's own folders on the desktop.</summary>
public static class UserFolders
{
    private static readonly Lazy<string> s_pictures = new(() =>
        PicturesFolder(Environment.GetEnvironmentVariable, RunXdgUserDir, HomeFolder()));

    /// <summary>The pictures folder: $XDG_PICTURES_DIR, else what xdg-user-dir reports, else ~/Pictures.
    /// Looked up once per process.</summary>
    public static string Pictures => s_pictures.Value;

    /// <summary>The lookup itself, with its inputs given (tests).</summary>
    /// <param name="env">Reads an environment variable.</param>
    /// <param name="xdgUserDir">Runs "xdg-user-dir PICTURES" and returns its output, or null when the tool is missing.</param>
    /// <param name="home">The home folder.</param>
    public static string PicturesFolder(Func<string, string?> env, Func<string?> xdgUserDir, string home)
    {
        var fromEnv = env("XDG_PICTURES_DIR")?.Trim();
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathRooted(fromEnv) && !fromEnv.Contains('\0')) return fromEnv;

        var reported = xdgUserDir()?.Trim();
        // xdg-user-dir answers with the home folder itself when no pictures folder is configured;
        // dropping pictures loose into home would be rude, so that answer counts as none.
        if (!string.IsNullOrEmpty(reported) && Path.IsPathRooted(reported) && !reported.Contains('\0')
            && !SamePath(reported, home))
            return reported;

        return Path.Combine(home, "Pictures");
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(a.TrimEnd('/'), b.TrimEnd('/'), StringComparison.Ordinal);

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static string? RunXdgUserDir()
    {
        var tool = DesktopOpener.FindOnPath("xdg-user-dir");
        if (tool is null) return null;
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p is null) return null;
            _ = p.StandardError.ReadToEndAsync(); // drained so a chatty tool cannot block on a full pipe
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
