using System.Buffers.Binary;

namespace Roamtown.Platform;

/// <summary>
/// Integer arrays in the preferences store, as text: standard Base64 of a byte block whose first byte is the
/// array-type code 1 (32-bit integers), then each integer as 4 bytes, least significant first.
/// </summary>
public static class PrefsArrays
{
    public const byte IntArrayTypeCode = 1;

    private static readonly Lock _lock = new();
    private static readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// The stored array, padded with <paramref name="defaultValue"/> up to <paramref name="length"/> and
    /// returned whole when longer. An absent or malformed value reads as <paramref name="length"/> defaults.
    /// </summary>
    public static int[] GetIntArray(string key, int defaultValue, int length)
    {
        length = Math.Max(0, length);
        int[]? stored = null;
        if (Prefs.HasKey(key))
        {
            stored = DecodeIntArray(Prefs.GetString(key));
            if (stored is null)
                WarnOnce(key);
        }
        if (stored is not null && stored.Length >= length)
            return stored;

        var result = new int[length];
        int kept = stored?.Length ?? 0;
        stored?.CopyTo(result, 0);
        result.AsSpan(kept).Fill(defaultValue);
        return result;
    }

    public static void SetIntArray(string key, int[] values)
    {
        if (values is null)
        {
            Log.Warn($"[Prefs] SetIntArray(\"{key}\") with no array ignored.");
            return;
        }
        Prefs.SetString(key, EncodeIntArray(values));
        lock (_lock)
            _warnedKeys.Remove(key);
    }

    public static string EncodeIntArray(ReadOnlySpan<int> values)
    {
        byte[] block = new byte[1 + 4 * values.Length];
        block[0] = IntArrayTypeCode;
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1 + 4 * i), values[i]);
        return Convert.ToBase64String(block);
    }

    public static string EncodeIntArray(int[] values) => EncodeIntArray(values.AsSpan());

    /// <summary>The integers of a stored text, or null when it is not Base64 of a well-formed block.</summary>
    public static int[]? DecodeIntArray(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        byte[] block = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, block, out int size))
            return null;
        if (size < 1 || block[0] != IntArrayTypeCode || (size - 1) % 4 != 0)
            return null;
        var values = new int[(size - 1) / 4];
        for (int i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1 + 4 * i));
        return values;
    }

    private static void WarnOnce(string key)
    {
        lock (_lock)
        {
            if (!_warnedKeys.Add(key))
                return;
        }
        Log.Warn($"[Prefs] The integer array under \"{key}\" is malformed; using defaults.");
    }
}
