using System.Diagnostics;
using System.Globalization;

namespace Roamtown.Platform;

/// <summary>The real device on a desktop: language from the OS locale, memory from the runtime.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly Func<string, bool> _launcher;
    private readonly Func<string, string?> _environment;
    private readonly CultureInfo? _uiCulture;
    private SystemLanguage? _language;

    /// <param name="launcher">Opens an already validated address; the default starts the system browser.</param>
    /// <param name="environment">Reads an environment variable; injectable for tests.</param>
    /// <param name="uiCulture">The OS UI culture; defaults to <see cref="CultureInfo.CurrentUICulture"/>.</param>
    public DesktopDevice(Func<string, bool>? launcher = null, Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        _launcher = launcher ?? LaunchBrowser;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _uiCulture = uiCulture;
    }

    public SystemLanguage SystemLanguage => _language ??= DetectLanguage();

    public bool IsRussian => SystemLanguage == SystemLanguage.Russian;

    public int SystemMemoryMb => SystemMemory.TotalMb();

    public bool IsPhone => false;

    public CultureInfo Culture => CultureInfo.CurrentCulture;

    // A desktop OS sends no low-memory warning to applications.
    public event Action? LowMemory
    {
        add { }
        remove { }
    }

    public bool OpenUrl(string url)
    {
        if (!WebAddress.Admit(url, out string? address))
            return false;
        try
        {
            return _launcher(address);
        }
        catch (Exception ex)
        {
            Log.Warn($"[Device] Could not open '{address}': {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    private SystemLanguage DetectLanguage()
    {
        string culture = (_uiCulture ?? CultureInfo.CurrentUICulture).TwoLetterISOLanguageName;
        // POSIX order: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        string locale = OperatingSystem.IsWindows() ? "" : FirstSet("LC_ALL", "LC_MESSAGES", "LANG");
        if (culture == "ru" || locale.StartsWith("ru", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.Russian;
        if (culture == "en" || locale.StartsWith("en", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.English;
        return SystemLanguage.Other;
    }

    private string FirstSet(params ReadOnlySpan<string> names)
    {
        foreach (string name in names)
        {
            string? value = _environment(name);
            if (!string.IsNullOrEmpty(value))
                return value;
        }
        return "";
    }

    private static bool LaunchBrowser(string address)
    {
        var start = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? new ProcessStartInfo(address) { UseShellExecute = true }
            : new ProcessStartInfo("xdg-open") { UseShellExecute = false, ArgumentList = { address } };
        using Process? process = Process.Start(start);
        return process is not null;
    }
}
