using System.Globalization;
using System.Text;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The persistent device probe: builds a device report once per run and decides whether the device is
/// a good one (the hub hides its heavier panels otherwise). The report keeps all its labels, but on the
/// desktop it carries only what the verdict needs; names, identifiers and the like read "n/a", so the
/// report never holds anything that identifies the player's machine.
/// </summary>
public sealed class ReadSystems : Component
{
    /// <summary>The one probe of the run; null before the boot scene woke it.</summary>
    public static ReadSystems instance => ManagerSlots.Get<ReadSystems>()!;

    public string sys = "";
    public bool isGoodDevice;
    /// <summary>Shows the report when set on the scene object.</summary>
    public Text? text;
    public string deviceModel = "";

    /// <summary>Where the probe's figures come from (tests give fixed ones).</summary>
    public Func<DeviceInfo> readDevice = DeviceInfo.ReadThisMachine;
    /// <summary>The figures the last verdict was made from.</summary>
    public DeviceInfo device;
    private bool _deviceRead;

    public const string NotAvailable = "n/a";

    public const int MinProcessorCount = 4;
    public const int MinProcessorFrequencyMHz = 1500;
    public const int MinSystemMemoryMB = 2000;
    /// <summary>Graphics memory must be above this.</summary>
    public const int GraphicsMemoryAboveMB = 1000;
    /// <summary>Shader level must be above this.</summary>
    public const int ShaderLevelAbove = 45;

    protected override void Awake()
    {
        if (instance == null)
        {
            ManagerSlots.Set(this);
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            // A later scene brought a copy: the first probe's verdict stands.
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        ReadDevice();
        deviceModel = NotAvailable;
        sys = BuildReport(device);
        if (text) text!.text = sys;
        IsGoodDevice();
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    /// <summary>Judges the device again, stores the verdict in <see cref="isGoodDevice"/> and returns it.</summary>
    public bool IsGoodDevice()
    {
        if (!_deviceRead) ReadDevice();
        isGoodDevice = MeetsThresholds(device);
        return isGoodDevice;
    }

    private void ReadDevice()
    {
        try { device = readDevice(); }
        catch (Exception e)
        {
            // A probe that cannot read the machine judges it by zeros: not a good device.
            Debug.LogWarning("Device figures unreadable: " + e.Message);
            device = default;
        }
        _deviceRead = true;
    }

    /// <summary>At least 4 cores, 1500 MHz and 2000 MB; more than 1000 MB of graphics memory and shader level 45.</summary>
    public static bool MeetsThresholds(in DeviceInfo d) =>
        d.processorCount >= MinProcessorCount
        && d.processorFrequency >= MinProcessorFrequencyMHz
        && d.systemMemorySize >= MinSystemMemoryMB
        && d.graphicsMemorySize > GraphicsMemoryAboveMB
        && d.graphicsShaderLevel > ShaderLevelAbove;

    /// <summary>The labels of the report, in order; each is followed by its value.</summary>
    public static readonly string[] ReportLabels =
    {
        "deviceModel :", " \nbatteryLevel :", " \nbatteryStatus :", " \ndeviceName :", " \ndeviceType :",
        " \ndeviceUniqueIdentifier :", " \ngraphicsDeviceID :", " \ngraphicsDeviceName :", " \ngraphicsDeviceType :",
        " \ngraphicsDeviceVendor :", " \ngraphicsDeviceVendorID :", " \ngraphicsDeviceVersion :", " \ngraphicsMemorySize :",
        " \ngraphicsPixelFillrate :", " \ngraphicsShaderLevel :", " \nmaxCubemapSize :", " \nmaxTextureSize :",
        " \nnpotSupport :", " \noperatingSystem :", " \noperatingSystemFamily :", " \nprocessorCount :",
        " \nprocessorFrequency :", " \nprocessorType :", " \nsystemMemorySize :",
    };

    /// <summary>The 24 labels with their values and a closing " \n". Only the judged figures are given.</summary>
    public static string BuildReport(in DeviceInfo d)
    {
        var sb = new StringBuilder(512);
        foreach (var label in ReportLabels)
        {
            sb.Append(label);
            sb.Append(label switch
            {
                " \ngraphicsMemorySize :" => Num(d.graphicsMemorySize),
                " \ngraphicsShaderLevel :" => Num(d.graphicsShaderLevel),
                " \nprocessorCount :" => Num(d.processorCount),
                " \nprocessorFrequency :" => Num(d.processorFrequency),
                " \nsystemMemorySize :" => Num(d.systemMemorySize),
                _ => NotAvailable,
            });
        }
        sb.Append(" \n");
        return sb.ToString();

        static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
