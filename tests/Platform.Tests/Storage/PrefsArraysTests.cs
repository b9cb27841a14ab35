/*
 * Checks how PrefsArrays packs int arrays into the strings that Prefs stores, and how it falls
 * back to defaults when a stored value cannot be used. Each test runs on a new memory backend,
 * which the constructor installs and Dispose swaps out again.
 */
namespace Roamtown.Platform.Tests.Storage;

public sealed class PrefsArraysTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the backend that was
    /// active before the swap.
    /// </summary>
    private readonly IPrefsBackend _previous = Prefs.Backend;

    public PrefsArraysTests() => Prefs.Use(new MemoryPrefsBackend());

    public void Dispose() => Prefs.Use(_previous);

    [Theory]
    [InlineData("AQEAAAACAAAA", new[] { 1, 2 })]
    [InlineData("AQ==", new int[0])]
    [InlineData("Af////8AAACA", new[] { -1, int.MinValue })]
    [InlineData("AXhWNBI=", new[] { 0x12345678 })]
    public void The_text_form_is_base64_of_type_byte_1_and_little_endian_ints(string text, int[] values)
    {
        // The length follows from the layout: two ints take 1 + 2 * 4 = 9 bytes, which base64
        // turns into 12 characters without padding.
        Assert.Equal(text, PrefsArrays.EncodeIntArray(values));
        Assert.Equal(values, PrefsArrays.DecodeIntArray(text));
    }

    [Fact]
    public void Stored_arrays_are_read_back_padded_but_never_cut()
    {
        PrefsArrays.SetIntArray("propUnitStr", [1, 2]);
        Assert.Equal("AQEAAAACAAAA", Prefs.GetString("propUnitStr"));

        Assert.Equal([1, 2, 9, 9], PrefsArrays.GetIntArray("propUnitStr", 9, 4));
        // The requested length is a minimum: asking for 1 still returns both stored values.
        Assert.Equal([1, 2], PrefsArrays.GetIntArray("propUnitStr", 9, 1));
        Assert.Equal([7, 7, 7], PrefsArrays.GetIntArray("absentStr", 7, 3));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AgEAAAA=")] // type byte 2
    [InlineData("AQEAAA==")] // 1 + 3 bytes
    [InlineData("")]
    public void A_malformed_array_reads_as_defaults_with_one_warning(string stored)
    {
        // The warning is given once per key, so a fresh key keeps this count independent of the
        // other cases.
        string key = "bad_" + Guid.NewGuid().ToString("N");
        Prefs.SetString(key, stored);
        using LogCapture log = Log.Capture();

        Assert.Equal([0, 0], PrefsArrays.GetIntArray(key, 0, 2));
        Assert.Equal([0, 0], PrefsArrays.GetIntArray(key, 0, 2));

        Assert.Null(PrefsArrays.DecodeIntArray(stored));
        Assert.Equal(1, log.Count(LogLevel.Warning, key));
    }

    [Fact]
    public void A_key_of_another_kind_reads_as_defaults()
    {
        Prefs.SetInt("coinsStr", 5);
        // The int under this key is not converted to text; the string read misses and the defaults
        // fill the array.
        Assert.Equal([-1, -1], PrefsArrays.GetIntArray("coinsStr", -1, 2));
    }
}
