/*
 * Runs the launch prefetch, then loads each listed table by its declared type and expects no
 * nulls, warnings or duplicates.
 */
using Roamtown.Content;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.World;

public class SettingsTablesTests
{
    [Fact]
    public void Every_table_read_ahead_at_launch_is_a_shipped_table_of_that_type()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        SettingsTables.Prefetch();
        // The query is lazy: the loads run inside Assert.Empty, so the log check must follow it.
        var unread = SettingsTables.ReadAtStart
            .Where(t => typeof(Assets).GetMethod(nameof(Assets.LoadSettings))!.MakeGenericMethod(t.Type).Invoke(null, [t.Name]) is null)
            .Select(t => t.Name);
        Assert.Empty(unread);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(SettingsTables.ReadAtStart.Length, SettingsTables.ReadAtStart.Distinct().Count());
    }
}
