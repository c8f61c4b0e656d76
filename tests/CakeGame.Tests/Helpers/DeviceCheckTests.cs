/*
 * Checks ReadSystems, which judges whether a device is good and writes a report of its figures,
 * and the DeviceInfo code that reads those figures. BuildProbe replaces the probe's readDevice
 * with fixed figures before the first step, since the start reads the device, sets the verdict,
 * fills the report and settles which probe is the instance. The text parsers are tested directly
 * on samples of the Linux cpuinfo and meminfo formats, so they do not depend on the machine.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Helpers;

public class DeviceCheckTests
{
    /// <summary>
    /// The reader and the text are set inside Build, before the probe starts, because the start
    /// already uses them. With no text given, the report is kept only in the probe's sys.
    /// </summary>
    private static ReadSystems BuildProbe(CoreTestRuntime t, DeviceInfo info, string name = "Probe", Text? text = null) =>
        t.Runtime.Build(() =>
        {
            var probe = new GameObject(name).AddComponent<ReadSystems>();
            probe.readDevice = () => info;
            probe.text = text;
            return probe;
        });

    /// <summary>
    /// The figures are cores, MHz, memory, graphics memory and shader level. The first three pass
    /// at their threshold (4, 1500, 2000), the last two only above it (1000, 45); each failing row
    /// spoils one figure and keeps the others at the edge, so it proves that threshold alone.
    /// </summary>
    [Theory]
    [InlineData(4, 1500, 2000, 1001, 46, true)]   // every figure exactly at its threshold
    [InlineData(8, 3200, 16000, 2048, 50, true)]
    [InlineData(4, 1500, 2000, 1000, 46, false)]  // graphics memory must be above 1000
    [InlineData(4, 1500, 2000, 1001, 45, false)]  // shader level must be above 45
    [InlineData(3, 1500, 2000, 1001, 46, false)]
    [InlineData(4, 1499, 2000, 1001, 46, false)]
    [InlineData(4, 1500, 1999, 1001, 46, false)]
    [InlineData(4, 0, 2000, 1001, 46, false)]     // frequency unknown
    public void TheVerdictFollowsTheThresholds(int cores, int mhz, int memory, int graphics, int shader, bool good)
    {
        using var t = new CoreTestRuntime();
        var probe = BuildProbe(t, new DeviceInfo(cores, mhz, memory, graphics, shader));
        t.Step();
        // The stored field, the method and the static rule must agree, whichever of them a caller
        // uses.
        Assert.Equal(good, probe.isGoodDevice);
        Assert.Equal(good, probe.IsGoodDevice());
        Assert.Equal(good, ReadSystems.MeetsThresholds(new DeviceInfo(cores, mhz, memory, graphics, shader)));
    }

    [Fact]
    public void TheReportKeepsEveryLabelButOnlyTheJudgedFigures()
    {
        using var t = new CoreTestRuntime();
        var text = t.Runtime.Build(() => new GameObject("Report").AddComponent<Text>());
        var probe = BuildProbe(t, new DeviceInfo(6, 2400, 7800, 2048, 50), text: text);
        t.Step();

        // Each entry is the label, " :", the value and a space before the line break. The five
        // judged figures are filled in and the other labels stay with n/a, so the layout is
        // compared as a whole, down to the trailing space.
        const string expected =
            "deviceModel :n/a \nbatteryLevel :n/a \nbatteryStatus :n/a \ndeviceName :n/a \ndeviceType :n/a" +
            " \ndeviceUniqueIdentifier :n/a \ngraphicsDeviceID :n/a \ngraphicsDeviceName :n/a \ngraphicsDeviceType :n/a" +
            " \ngraphicsDeviceVendor :n/a \ngraphicsDeviceVendorID :n/a \ngraphicsDeviceVersion :n/a \ngraphicsMemorySize :2048" +
            " \ngraphicsPixelFillrate :n/a \ngraphicsShaderLevel :50 \nmaxCubemapSize :n/a \nmaxTextureSize :n/a" +
            " \nnpotSupport :n/a \noperatingSystem :n/a \noperatingSystemFamily :n/a \nprocessorCount :6" +
            " \nprocessorFrequency :2400 \nprocessorType :n/a \nsystemMemorySize :7800 \n";
        Assert.Equal(expected, probe.sys);
        Assert.Equal(expected, text.text);
        Assert.Equal("n/a", probe.deviceModel);
        Assert.Same(probe, ReadSystems.instance);
    }

    [Fact]
    public void TheRealMachineReportNamesNothingPersonal()
    {
        // Reads the real machine, so only what holds on any computer is asserted: the processor
        // count .NET reports, and some memory.
        var info = DeviceInfo.ReadThisMachine();
        Assert.Equal(Environment.ProcessorCount, info.processorCount);
        Assert.True(info.systemMemorySize > 0);
        var report = ReadSystems.BuildReport(info);
        // Names of up to three letters are skipped, since they could turn up inside a label by
        // chance.
        foreach (var personal in new[] { Environment.MachineName, Environment.UserName })
            if (personal.Length > 3) Assert.DoesNotContain(personal, report, StringComparison.OrdinalIgnoreCase);
        // Split gives one piece more than there are separators, so the length less one is the
        // number of labels.
        Assert.Equal(24, report.Split(" :").Length - 1);
        Assert.Contains($" \nprocessorCount :{info.processorCount} ", report);
    }

    [Fact]
    public void ALaterProbeDestroysItselfAndLeavesTheFirst()
    {
        using var t = new CoreTestRuntime();
        var first = BuildProbe(t, new DeviceInfo(4, 1500, 2000, 1001, 46), "First");
        t.Step();
        SceneManager.Register("HelpersTests.Probe.Next", _ =>
        {
            var copy = new GameObject("Copy").AddComponent<ReadSystems>();
            // These figures fail every threshold, so if the copy took over, the verdict read
            // through the first probe's test would no longer fit.
            copy.readDevice = () => new DeviceInfo(1, 1, 1, 1, 1);
        });
        t.Runtime.LoadSceneNow("HelpersTests.Probe.Next");
        // The extra frames let the copy start, find an instance already there and be gone. The
        // first probe must live through the scene change.
        t.Run(2);

        Assert.Same(first, ReadSystems.instance);
        Assert.True(first.isGoodDevice);
        Assert.Null(GameObject.Find("Copy"));
        Assert.NotNull(GameObject.Find("First"));
    }

    [Fact]
    public void AProbeThatCannotReadTheMachineJudgesItNotGood()
    {
        using var t = new CoreTestRuntime();
        var probe = t.Runtime.Build(() =>
        {
            var p = new GameObject("Probe").AddComponent<ReadSystems>();
            // The reader fails as a missing system file would. The probe has to catch it, log the
            // message and stay at not good instead of letting the exception out of its start.
            p.readDevice = () => throw new IOException("no /proc");
            return p;
        });
        t.Step();
        Assert.False(probe.isGoodDevice);
        Assert.True(t.Logged(LogLevel.Warning, "no /proc"));
    }

    /// <summary>
    /// The highest value among the cores counts, not the first, as an idle core may report a low
    /// clock. Decimals are cut off: 3400.512 gives 3400 where rounding would give 3401. A missing
    /// or unreadable value gives 0, which the verdict treats as too slow.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\ncpu MHz\t\t: 800.000\nprocessor\t: 1\ncpu MHz\t\t: 3400.512\n", 3400)]
    [InlineData("processor\t: 0\nBogoMIPS\t: 50.00\n", 0)]
    [InlineData("cpu MHz\t\t: garbage\n", 0)]
    public void CpuInfoGivesTheFastestCore(string cpuinfo, int mhz) =>
        Assert.Equal(mhz, DeviceInfo.ParseCpuInfoMHz(cpuinfo));

    /// <summary>
    /// The file counts in kB, so the total is divided by 1024 and cut: 16314480 / 1024 = 15932.1
    /// gives 15932. Without a MemTotal line the result is 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16314480 kB\nMemFree:         1000 kB\n", 15932)]
    [InlineData("MemFree:         1000 kB\n", 0)]
    public void MemInfoGivesTheTotal(string meminfo, int mb) =>
        Assert.Equal(mb, DeviceInfo.ParseMemInfoMB(meminfo));
}
