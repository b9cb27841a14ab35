using System.Diagnostics.CodeAnalysis;

namespace Roamtown.Platform;

/// <summary>The one rule for addresses handed to the system: absolute http or https with a host.</summary>
public static class WebAddress
{
    /// <summary>The normalised, escaped form of an acceptable address.</summary>
    public static bool TryNormalize(string? url, [NotNullWhen(true)] out string? normalized)
    {
        normalized = null;
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }
        normalized = uri.AbsoluteUri;
        return true;
    }

    /// <summary>Validates and logs a refusal; shared by the real device and the fake so they agree.</summary>
    internal static bool Admit(string? url, [NotNullWhen(true)] out string? normalized)
    {
        if (TryNormalize(url, out normalized))
            return true;
        // Outside text: escaped and cut, so it can neither forge a log line nor fill the log.
        Log.Warn($"[Device] Refused to open '{LogText.Escape(url)}': only absolute http and https addresses are opened.");
        return false;
    }
}
