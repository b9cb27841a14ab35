/*
 * Checks how race results are formatted, compared and stored. Records and completions are kept in
 * Prefs under keys ending in the race id, and RaceGui.RecordText turns a stored record into text
 * that depends on the race type.
 */
using Roamtown.Game.Racing;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Racing;

public class RaceRecordTests
{
    /// <summary>
    /// Hundredths are cut off, not rounded: as a float 3599.99 lies just below that value, so it
    /// reads .98. Minutes run on past 59 without an hours field, so 6000.25 seconds reads
    /// 100:00.25.
    /// </summary>
    [Theory]
    [InlineData(65.5f, "01:05.50")]
    [InlineData(0f, "00:00.00")]
    [InlineData(3599.99f, "59:59.98")]
    [InlineData(3600f, "60:00.00")]
    [InlineData(6000.25f, "100:00.25")]
    public void Times_read_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, RaceRecord.GetFormattedTime(seconds));

    [Fact]
    public void The_first_result_is_the_record_an_equal_one_is_not_and_better_depends_on_the_kind()
    {
        using var host = new EngineTestHost();
        Assert.Equal("N/A", RaceGui.RecordText(new RaceInfo { raceID = 3 }));
        // The flag says whether lower is better. With true, 69 beats 70 while 70 and 71 do not;
        // with false, 80 beats 69. The first result is accepted because nothing is stored yet.
        Assert.True(RaceRecord.SaveRecord(70f, true, 3));
        Assert.Equal(70f, Prefs.GetFloat("RaceTime_3"));
        Assert.False(RaceRecord.SaveRecord(70f, true, 3));
        Assert.False(RaceRecord.SaveRecord(71f, true, 3));
        Assert.True(RaceRecord.SaveRecord(69f, true, 3));
        Assert.True(RaceRecord.SaveRecord(80f, false, 3));
        Assert.Equal("Record: 01:20.00", "Record: " + RaceGui.RecordText(new RaceInfo { raceID = 3 }));
        RaceCompleted.Complete(3);
        Assert.Equal(1, Prefs.GetInt("RaceCompleted_3"));
        Assert.False(RaceCompleted.IsCompleted(4));
    }

    /// <summary>
    /// Both scores lie exactly halfway and go to the even neighbour, 2 and 4. The Drift type makes
    /// the record read as a plain number instead of a time.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    public void A_drift_record_shows_rounded_halves_to_even(float score, string shown)
    {
        using var host = new EngineTestHost();
        RaceRecord.Set(5, score);
        Assert.Equal(shown, RaceGui.RecordText(new RaceInfo { raceID = 5, raceType = RaceType.Drift }));
    }
}
