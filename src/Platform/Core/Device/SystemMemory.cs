/*
 * Finds total memory in whole megabytes, asking the runtime first and /proc/meminfo only when that
 * yields nothing, and keeps a positive result for later calls.
 */
using System.Globalization;

namespace Roamtown.Platform;

internal static class SystemMemory
{
    private static int _cachedMb;

    internal static int TotalMb()
    {
        // Zero means unknown, so a failed probe is repeated on the next call.
        if (_cachedMb > 0)
            return _cachedMb;
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes <= 0)
            bytes = FromProcMeminfo();
        // Rounds down: 24576000 kB becomes 24000 MB, and anything under 1 MB becomes 0.
        _cachedMb = (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
        return _cachedMb;
    }

    private static long FromProcMeminfo()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                // "MemTotal:       24576000 kB"
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : 0;
            }
        }
        catch (Exception)
        {
            // Not Linux, or /proc hidden: memory stays unknown (0).
        }
        return 0;
    }
}
