/*
 * Checks how race standings are worked out, by setting racers' progress by hand and asking the
 * fixture's manager for the order. The first test turns a text row into racers on a
 * three-checkpoint course and compares the sorted names and places. The second gives two racers
 * one name and reads the text and final place of the one that finished. Both go in the order
 * InitializeProgress, CacheRacers, CalculatePositions.
 */
using System.Numerics;
using Roamtown.Game.Racing;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Racing;

/// <summary>The ranking: finished racers first by time, then laps, checkpoints and distance; ties keep the order added.</summary>
public class RacerPositionsTests
{
    /// <summary>Name, laps finished past, checkpoints passed in the lap, distance to the next checkpoint, finished with time.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        // racers "name:checkpoints passed:distance[:finish time]" → expected order
        { "A:1:10 B:2:50 C:1:5", "B C A" },
        { "A:4:10 B:2:1", "A B" },
        { "A:1:10 B:1:10", "A B" },
        { "A:6:0:70 B:6:0:65 C:5:1", "B A C" },
        { "A:0:100 B:6:0:90", "B A" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Racers_are_ranked_finished_first_by_time_then_by_progress(string racers, string expected)
    {
        using var f = new RaceFixture();
        var course = Enumerable.Range(0, 3).Select(i => new SceneObject("cp" + i)).ToList();
        for (int i = 0; i < 3; i++) course[i].Transform.Position = new Vector3(0, 0, 100f * i);
        var list = new List<Racer>();
        foreach (var entry in racers.Split(' '))
        {
            var p = entry.Split(':');
            var r = new SceneObject(p[0]).AddComponent<Racer>(x => x.racerName = p[0]);
            // Two laps of three checkpoints make the sixth pass the finish. In the row "A:4:10
            // B:2:1", A has one lap and one checkpoint, which beats B although B is nearer to its
            // next one.
            r.InitializeProgress(course, 2);
            for (int k = 0; k < int.Parse(p[1]); k++) r.Progress!.IncrementCheckpoint();
            // The offset from the checkpoint now due is along x only, so the distance equals the
            // number in the row. A checkpoint must still be returned after the sixth pass, or the
            // finished rows would throw here.
            r.Progress!.UpdateDistanceToCheckpoint(r.Progress.GetCurrentCheckpoint()!.Transform.Position + new Vector3(float.Parse(p[2]), 0, 0));
            if (p.Length > 3) r.Progress.Time = float.Parse(p[3]);
            list.Add(r);
        }
        var positions = f.Manager.RacerPositions!;
        positions.CacheRacers(list);
        // Updates would move the distances: the positions are read from the given state only.
        foreach (var r in list) r.Enabled = false;
        positions.CalculatePositions();
        Assert.Equal(expected, string.Join(" ", positions.sortedRacers.Where(r => r.Progress is not null).Select(r => r.racerName)));
        // Places must run 1, 2, 3 in sorted order without gaps or sharing: the tied row "A:1:10
        // B:1:10" still gives 1 and 2.
        var places = positions.sortedRacers.Select(r => r.Progress!.CurrentPosition).ToArray();
        Assert.Equal(Enumerable.Range(1, places.Length), places);
    }

    [Fact]
    public void Two_racers_of_one_name_rank_as_one_and_the_standings_show_a_finished_racers_frozen_time()
    {
        using var f = new RaceFixture();
        var spot = f.Spot(RaceFixture.Info());
        f.Manager.EnterRaceTrigger(spot.RaceInfo, spot);
        var course = Enumerable.Range(0, 2).Select(i => new SceneObject("cp" + i)).ToList();
        var a = new SceneObject("a").AddComponent<Racer>(x => x.racerName = "Rival");
        var b = new SceneObject("b").AddComponent<Racer>(x => x.racerName = "Rival");
        foreach (var r in new[] { a, b }) r.InitializeProgress(course, 1);
        a.Progress!.Time = 65.5f;
        // With two checkpoints and one lap, the second pass finishes the race for a, while b stays
        // at the start.
        a.Progress.IncrementCheckpoint();
        a.Progress.IncrementCheckpoint();
        var positions = f.Manager.RacerPositions!;
        positions.CacheRacers([a, b]);
        Assert.Equal(2, positions.racers.Count); // the rival and the player
        positions.CalculatePositions();
        Assert.Equal("1. Rival : 01:05.50", f.Gui.racersPositionsTexts[0]!.Text);
        Assert.Equal(1, a.Progress.FinalPosition);
    }
}
