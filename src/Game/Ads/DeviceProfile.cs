/*
 * Answers questions about the device's memory, system flavour and identity by asking the current
 * hardware profile afresh on each call; nothing is cached, so the methods can be called in any
 * order. The low-memory and Go checks each combine several signals, any one of which is enough.
 * GetBuildInfo gathers the identity strings, and IsBlocklistedForHeavy matches them against the
 * lists in the ads settings. An unknown fact becomes false, 0 or an empty string, and the
 * comparisons are written so that such a value matches nothing.
 */
using System.Globalization;
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>
/// The device facts the choice of ad stack rests on. Every system call that throws counts as a negative answer.
/// </summary>
public static class DeviceProfile
{
    public const string LowRamFeature = "android.hardware.ram.low";

    public sealed record BuildInfo(string Brand, string Manufacturer, string Model, string Device, string SocManufacturer, string SocModel)
    {
        /// <summary>
        /// The memory figure is read when the text is built, not when the record was created.
        /// </summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}/{1} {2} ({3}) SoC:{4} {5} RAM:{6}MB",
            Brand, Manufacturer, Model, Device, SocManufacturer, SocModel, MemoryMb());
    }

    private static IHardwareProfile Facts => HardwareProfile.Current;

    public static bool IsAndroidLowRamFlag()
    {
        // The two sources have separate try blocks so that a throw from the first still lets the
        // second answer.
        try
        {
            if (Facts.IsLowRamDevice()) return true;
        }
        catch (Exception) { }
        try
        {
            return Facts.HasSystemFeature(LowRamFeature);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool IsAndroidOS32Bit()
    {
        try
        {
            var abis = Facts.Supported64BitAbis();
            // No list and an empty list both mean no 64-bit support. A throw gives false instead,
            // so an unanswered question is not taken for a 32-bit system.
            return abis is null || abis.Count == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static int MemoryMb()
    {
        try { return Facts.MemoryMb; }
        catch (Exception) { return 0; }
    }

    public static bool IsLowRamDeviceMb(int thresholdMb)
    {
        int mb = MemoryMb();
        // Zero stands for unknown memory and must not count as low. With a threshold of 3000, 2048
        // gives true, while 3000 and 0 give false.
        return mb > 0 && mb < thresholdMb;
    }

    public static bool IsAndroidGoHeuristic()
    {
        // One try covers all three signals: a throw at any of them ends the check with false and
        // the later ones are not asked.
        try
        {
            var f = Facts;
            if (Lower(f.GetSystemProperty("ro.build.characteristics", "")).Contains("go", StringComparison.Ordinal)) return true;
            if (f.GetSystemPropertyBoolean("ro.config.low_ram", false)) return true;
            return Lower(f.GetSystemProperty("ro.product.name", "")).Contains("go", StringComparison.Ordinal);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static BuildInfo GetBuildInfo()
    {
        // The four fields are filled in order, so if one read throws, those before it keep their
        // values and the rest stay empty.
        string brand = "", manufacturer = "", model = "", device = "";
        try
        {
            var f = Facts;
            brand = f.GetBuildField("BRAND") ?? "";
            manufacturer = f.GetBuildField("MANUFACTURER") ?? "";
            model = f.GetBuildField("MODEL") ?? "";
            device = f.GetBuildField("DEVICE") ?? "";
        }
        catch (Exception) { }
        // Older systems lack the chip fields: read apart, so their absence costs nothing else.
        return new BuildInfo(brand, manufacturer, model, device, Field("SOC_MANUFACTURER"), Field("SOC_MODEL"));
    }

    private static string Field(string name)
    {
        try { return Facts.GetBuildField(name) ?? ""; }
        catch (Exception) { return ""; }
    }

    public static bool IsBlocklistedForHeavy(AdsSettings s, out string reason)
    {
        // The first matching rule wins and supplies the reason; the reason stays empty when the
        // result is false.
        reason = "";
        var info = GetBuildInfo();
        if (ContainsAny(info.Model, s.blocklistModelsContains))
        {
            reason = "model contains '" + info.Model + "'";
            return true;
        }
        if (EqualsAny(info.Model, s.blocklistExactModels))
        {
            reason = "model exact '" + info.Model + "'";
            return true;
        }
        if (ContainsAny(info.Manufacturer, s.blocklistManufacturersContains))
        {
            reason = "brand '" + info.Manufacturer + "'";
            return true;
        }
        if (ContainsAny(info.SocModel, s.blocklistSocModelsContains))
        {
            reason = "SoC '" + info.SocModel + "'";
            return true;
        }
        return false;
    }

    private static string Lower(string? s) => (s ?? "").ToLowerInvariant();

    private static bool ContainsAny(string value, string[]? fragments)
    {
        if (fragments is null || string.IsNullOrEmpty(value)) return false;
        string v = Lower(value);
        foreach (var f in fragments)
        {
            // Empty fragments are skipped because every string contains the empty string, and one
            // blank entry would block all devices. Both sides are lowercased, so "a03" matches the
            // model "SM-A032F".
            if (!string.IsNullOrEmpty(f) && v.Contains(Lower(f), StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static bool EqualsAny(string value, string[]? models)
    {
        if (models is null || string.IsNullOrEmpty(value)) return false;
        foreach (var m in models)
        {
            // The whole model must match, ignoring case: "sm-a032f" equals "SM-A032F", but
            // "SM-A032" does not.
            if (!string.IsNullOrEmpty(m) && string.Equals(value, m, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
