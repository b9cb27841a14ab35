using System.Runtime.InteropServices;

namespace Roamtown.Platform;

/// <summary>
/// The build and system facts a phone's system would answer: build fields, 64-bit ABIs, the low-RAM flags, system
/// properties and memory. Calls may throw, as a system bridge can; callers turn that into a negative answer.
/// </summary>
public interface IHardwareProfile
{
    /// <summary>"BRAND", "MANUFACTURER", "MODEL", "DEVICE", "SOC_MANUFACTURER", "SOC_MODEL"; null when the system lacks it.</summary>
    string? GetBuildField(string name);

    /// <summary>The 64-bit ABIs the system runs; empty or null on a 32-bit system.</summary>
    IReadOnlyList<string>? Supported64BitAbis();

    bool IsLowRamDevice();

    bool HasSystemFeature(string feature);

    string GetSystemProperty(string key, string defaultValue);

    bool GetSystemPropertyBoolean(string key, bool defaultValue);

    /// <summary>Device memory in MB (0 when unknown).</summary>
    int MemoryMb { get; }

    /// <summary>A short name for logs: "desktop" or the simulated profile's name.</summary>
    string Name { get; }
}

public static class HardwareProfile
{
    private static IHardwareProfile? s_current;

    static HardwareProfile() => StaticState.Register(() => s_current = null);

    public static IHardwareProfile Current => Volatile.Read(ref s_current) ?? DesktopHardwareProfile.Shared;

    /// <summary>Replaces the facts (a simulated phone); null restores the real desktop.</summary>
    public static void Use(IHardwareProfile? profile) => Volatile.Write(ref s_current, profile);
}

/// <summary>This machine's real facts: the OS and its architecture, memory from the runtime.</summary>
public sealed class DesktopHardwareProfile : IHardwareProfile
{
    public static readonly DesktopHardwareProfile Shared = new();

    public string Name => "desktop";

    public int MemoryMb => SystemMemory.TotalMb();

    public string? GetBuildField(string name) => name switch
    {
        "BRAND" => OsFamily(),
        "MANUFACTURER" => "desktop",
        "MODEL" => RuntimeInformation.OSDescription,
        "DEVICE" => RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant(),
        "SOC_MANUFACTURER" => "",
        "SOC_MODEL" => RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant(),
        _ => null,
    };

    public IReadOnlyList<string>? Supported64BitAbis() =>
        Environment.Is64BitOperatingSystem ? [RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()] : [];

    public bool IsLowRamDevice() => false;

    public bool HasSystemFeature(string feature) => false;

    public string GetSystemProperty(string key, string defaultValue) => defaultValue;

    public bool GetSystemPropertyBoolean(string key, bool defaultValue) => defaultValue;

    private static string OsFamily() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "desktop";
}

/// <summary>A phone's facts as a data record (a profile of the simulated devices table).</summary>
public sealed class HardwareProfileData
{
    public string name = "";
    public string brand = "";
    public string manufacturer = "";
    public string model = "";
    public string device = "";
    public string socManufacturer = "";
    public string socModel = "";
    public int memoryMb;
    public string[]? abis64;
    public bool isLowRamDevice;
    public bool hasRamLowFeature;
    public Dictionary<string, string>? props;
}

/// <summary>A simulated phone. <see cref="FailingCalls"/> makes chosen calls throw, as a broken system bridge would.</summary>
public sealed class SimulatedHardwareProfile(HardwareProfileData data) : IHardwareProfile
{
    public const string LowRamFeature = "android.hardware.ram.low";

    /// <summary>Names of calls that throw: "build", "abis", "lowram", "feature", "props".</summary>
    public HashSet<string> FailingCalls { get; } = new(StringComparer.Ordinal);

    public HardwareProfileData Data => data;

    public string Name => string.IsNullOrEmpty(data.name) ? data.model : data.name;

    public int MemoryMb => data.memoryMb;

    public string? GetBuildField(string name)
    {
        Fail("build");
        return name switch
        {
            "BRAND" => data.brand,
            "MANUFACTURER" => data.manufacturer,
            "MODEL" => data.model,
            "DEVICE" => data.device,
            "SOC_MANUFACTURER" => data.socManufacturer,
            "SOC_MODEL" => data.socModel,
            _ => null,
        };
    }

    public IReadOnlyList<string>? Supported64BitAbis()
    {
        Fail("abis");
        return data.abis64;
    }

    public bool IsLowRamDevice()
    {
        Fail("lowram");
        return data.isLowRamDevice;
    }

    public bool HasSystemFeature(string feature)
    {
        Fail("feature");
        return feature == LowRamFeature && data.hasRamLowFeature;
    }

    public string GetSystemProperty(string key, string defaultValue)
    {
        Fail("props");
        return data.props is not null && data.props.TryGetValue(key, out var v) && v is not null ? v : defaultValue;
    }

    public bool GetSystemPropertyBoolean(string key, bool defaultValue)
    {
        Fail("props");
        if (data.props is null || !data.props.TryGetValue(key, out var v) || v is null) return defaultValue;
        return v is "1" or "y" or "yes" or "on" || bool.TryParse(v, out bool b) && b;
    }

    private void Fail(string call)
    {
        if (FailingCalls.Contains(call)) throw new InvalidOperationException("system bridge call '" + call + "' failed");
    }
}

/// <summary>The simulated phones table (data file "device_profiles").</summary>
public sealed class HardwareProfileTable
{
    public List<HardwareProfileData> profiles = new();

    public HardwareProfileData? Find(string name) =>
        profiles?.FirstOrDefault(p => p is not null && string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase));
}
