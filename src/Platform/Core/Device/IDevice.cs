using System.Globalization;

namespace Roamtown.Platform;

/// <summary>Facts about the machine the game runs on, and the one outward action it may take.</summary>
public interface IDevice
{
    SystemLanguage SystemLanguage { get; }

    bool IsRussian { get; }

    /// <summary>Memory the process may use, in MiB (the machine's, or a container's limit).</summary>
    int SystemMemoryMb { get; }

    bool IsPhone { get; }

    CultureInfo Culture { get; }

    /// <summary>The system asks the game to free memory. Raised on the main thread.</summary>
    event Action? LowMemory;

    /// <summary>Opens an absolute http or https address in the system browser; anything else is refused.</summary>
    bool OpenUrl(string url);
}
