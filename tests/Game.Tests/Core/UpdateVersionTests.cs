/*
 * Tests the conversion of an older build's unlock and quest flags into the newer car, key and
 * current-quest entries. Each test fills Prefs first, then Run adds the component and steps one
 * frame, after which the store is read back. The stored version code decides whether a conversion
 * takes place, so running again with the same code must leave later progress alone.
 */
using System.Text.Json;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Core;

public class UpdateVersionTests
{
    private static readonly string[] NewKeys =
        [.. Enumerable.Range(1, 4).SelectMany(i => new[] { "KeyUnlocked_" + i, "CarUnlocked_" + i }), "CurrentQuest"];

    /// <summary>A store as an older build left it: integer keys from a JSON object.</summary>
    internal static void LoadStore(string fixture)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var p in doc.RootElement.EnumerateObject()) Prefs.SetInt(p.Name, p.Value.GetInt32());
    }

    private static void Run(EngineTestHost host, int code = 2)
    {
        new SceneObject("Bootstrap").AddComponent<UpdateVersion>(u => u.newVersionCode = code);
        host.Step();
    }

    /// <summary>
    /// Collects only the keys that exist, so the comparison also fails when the conversion writes
    /// an entry it should not.
    /// </summary>
    private static Dictionary<string, int> NewValues() =>
        NewKeys.Where(Prefs.HasKey).ToDictionary(k => k, k => Prefs.GetInt(k));

    /// <summary>
    /// Completing old quests 0, 1, 2 and 3 leads to current quest 2, 4, 7 and 10, and the highest
    /// completed one decides: 3 together with 1 gives 10. Unlocks from quests and from old keys are
    /// merged, as in the last row, where quest 2 gives 1 and 3 and the key adds 2. A quest of -1
    /// means that CurrentQuest must stay absent.
    /// </summary>
    [Theory]
    [InlineData(new string[0], -1, new int[0])]
    [InlineData(new[] { "Key_3_Unlocked" }, -1, new[] { 2 })]
    [InlineData(new[] { "Key_1_Unlocked", "Key_7_Unlocked" }, -1, new[] { 1, 4 })]
    [InlineData(new[] { "Quest_0_Completed" }, 2, new[] { 1 })]
    [InlineData(new[] { "Quest_1_Completed" }, 4, new[] { 1 })]
    [InlineData(new[] { "Quest_2_Completed" }, 7, new[] { 1, 3 })]
    [InlineData(new[] { "Quest_3_Completed", "Quest_1_Completed" }, 10, new[] { 1, 3, 4 })]
    [InlineData(new[] { "Quest_2_Completed", "Key_3_Unlocked" }, 7, new[] { 1, 2, 3 })]
    public void Old_flags_convert_to_owned_cars_and_the_current_quest(string[] oldFlags, int quest, int[] unlocked)
    {
        using var host = new EngineTestHost();
        foreach (var f in oldFlags) Prefs.SetInt(f, 1);
        Prefs.SetInt("Key_5_Unlocked", 0); // a stored false is no unlock
        Run(host);

        var expected = unlocked.SelectMany(i => new[] { ("KeyUnlocked_" + i, 1), ("CarUnlocked_" + i, 1) }).ToDictionary(p => p.Item1, p => p.Item2);
        if (quest >= 0) expected["CurrentQuest"] = quest;
        Assert.Equal(expected.OrderBy(p => p.Key), NewValues().OrderBy(p => p.Key));
        Assert.Equal(2, Prefs.GetInt("VersionCode"));
        foreach (var f in oldFlags) Assert.Equal(1, Prefs.GetInt(f)); // old keys stay
    }

    [Fact]
    public void The_older_builds_store_converts_once_and_a_second_run_changes_nothing()
    {
        using var host = new EngineTestHost(sqlitePrefs: true);
        LoadStore("debug_prefs_old_build.json");
        Run(host);
        Assert.Equal(7, Prefs.GetInt("CurrentQuest"));
        Assert.Equal(1, Prefs.GetInt("CarUnlocked_2"));
        Assert.Equal(1250, Prefs.GetInt("moneys"));

        // Progress made since: a later quest, and a key the player gave up. The same build must not redo the conversion.
        Prefs.SetInt("CurrentQuest", 8);
        Prefs.DeleteKey("CarUnlocked_3");
        Run(host);
        Assert.Equal(8, Prefs.GetInt("CurrentQuest"));
        Assert.False(Prefs.HasKey("CarUnlocked_3"));

        // A newer build converts again.
        Run(host, code: 3);
        // The old flags are still stored, so the repeated conversion works from them and replaces
        // the later quest 8 with 7.
        Assert.Equal(7, Prefs.GetInt("CurrentQuest"));
        Assert.Equal(3, Prefs.GetInt("VersionCode"));
    }
}
