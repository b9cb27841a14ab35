using System.Globalization;

namespace Roamtown.Platform;

/// <summary>A settable device for tests. It applies the same address rule as the real one.</summary>
public sealed class FakeDevice : IDevice
{
    private readonly List<string> _openedUrls = [];

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public bool IsRussian => SystemLanguage == SystemLanguage.Russian;

    public int SystemMemoryMb { get; set; } = 8192;

    public bool IsPhone { get; set; }

    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;

    /// <summary>When false an admitted address is recorded but reported as not opened, as with no browser.</summary>
    public bool OpenSucceeds { get; set; } = true;

    /// <summary>Admitted addresses in normalised form, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public event Action? LowMemory;

    public void RaiseLowMemory() => LowMemory?.Invoke();

    public bool OpenUrl(string url)
    {
        if (!WebAddress.Admit(url, out string? address))
            return false;
        _openedUrls.Add(address);
        return OpenSucceeds;
    }
}
