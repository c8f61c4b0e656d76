using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The few facts the device check judges a machine by. On the desktop they are read from the machine
/// itself; graphics memory and shader level have no portable query, so they are assumed from whether a
/// graphics device exists.
/// </summary>
public readonly record struct DeviceInfo(
    int processorCount,
    int processorFrequency,
    int systemMemorySize,
    int graphicsMemorySize,
    int graphicsShaderLevel)
{
    /// <summary>Assumed for any machine that opened a GL device (the game asks GL 3 class hardware).</summary>
    public const int DesktopGraphicsMemoryMB = 2048, DesktopShaderLevel = 50;
    /// <summary>Assumed without a graphics device: too little to count as a good device.</summary>
    public const int UnknownGraphicsMemoryMB = 512, UnknownShaderLevel = 30;

    /// <summary>Reads this machine. Anything that cannot be read counts as 0.</summary>
    public static DeviceInfo ReadThisMachine()
    {
        bool gl = GraphicsServices.IsAvailable;
        return new DeviceInfo(
            Environment.ProcessorCount,
            ReadProcessorMHz(),
            ReadSystemMemoryMB(),
            gl ? DesktopGraphicsMemoryMB : UnknownGraphicsMemoryMB,
            gl ? DesktopShaderLevel : UnknownShaderLevel);
    }

    private static int ReadProcessorMHz()
    {
        // The rated maximum first: "cpu MHz" is the current clock, which idles low on laptops.
        int best = 0;
        try
        {
            const string cpus = "/sys/devices/system/cpu";
            if (Directory.Exists(cpus))
                foreach (var dir in Directory.EnumerateDirectories(cpus, "cpu*"))
                {
                    var f = Path.Combine(dir, "cpufreq", "cpuinfo_max_freq");
                    if (File.Exists(f) && long.TryParse(File.ReadAllText(f).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long khz))
                        best = Math.Max(best, (int)Math.Min(khz / 1000, int.MaxValue));
                }
            if (best == 0 && File.Exists("/proc/cpuinfo")) best = ParseCpuInfoMHz(File.ReadAllText("/proc/cpuinfo"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Processor frequency unreadable: " + e.Message);
        }
        return best;
    }

    /// <summary>The highest "cpu MHz" of a /proc/cpuinfo text, rounded down; 0 when none is given.</summary>
    public static int ParseCpuInfoMHz(string cpuinfo)
    {
        double best = 0;
        foreach (var raw in cpuinfo.Split('\n'))
        {
            int colon = raw.IndexOf(':');
            if (colon < 0 || raw[..colon].Trim() != "cpu MHz") continue;
            if (double.TryParse(raw[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz) && mhz > best)
                best = mhz;
        }
        return (int)Math.Min(best, int.MaxValue);
    }

    /// <summary>"MemTotal" of a /proc/meminfo text in megabytes; 0 when absent.</summary>
    public static int ParseMemInfoMB(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            if (!raw.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = raw["MemTotal:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                return (int)Math.Min(kb / 1024, int.MaxValue);
        }
        return 0;
    }

    private static int ReadSystemMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes > 0) return (int)Math.Min(bytes / (1024 * 1024), int.MaxValue);
        try
        {
            if (File.Exists("/proc/meminfo")) return ParseMemInfoMB(File.ReadAllText("/proc/meminfo"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("System memory unreadable: " + e.Message);
        }
        return 0;
    }
}
