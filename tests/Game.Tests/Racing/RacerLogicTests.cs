/*
 * Tests the progress of one racer without a scene, car or physics. Course lays out checkpoints in
 * a line, and the tests feed them to a RacerLogic by hand. Advancing takes two calls:
 * TryAdvanceCheckpoint says whether a checkpoint is the one due, then IncrementCheckpoint moves
 * on. Stuck detection also takes two, a distance update followed by UpdateStuck with the time
 * passed.
 */
using System.Numerics;
using Roamtown.Game.Racing;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Racing;

/// <summary>Checkpoints, laps and stuck detection of one racer.</summary>
public class RacerLogicTests
{
    private static List<SceneObject> Course(int n) => Enumerable.Range(0, n).Select(i =>
    {
        var o = new SceneObject("cp" + i);
        o.Transform.Position = new Vector3(0, 0, 30f * (i + 1));
        return o;
    }).ToList();

    [Fact]
    public void Only_the_checkpoint_due_counts_and_the_sixth_of_three_over_two_laps_finishes_on_lap_two()
    {
        using var host = new EngineTestHost();
        var course = Course(3);
        var logic = new RacerLogic("R", course, 2);
        // Checkpoint 0 is due first, so the second one is refused.
        Assert.False(logic.TryAdvanceCheckpoint(course[1]));
        var seen = new List<(int lap, int index, bool newLap)>();
        for (int k = 0; k < 6; k++)
        {
            Assert.True(logic.TryAdvanceCheckpoint(course[k % 3]), "checkpoint " + k);
            logic.IncrementCheckpoint();
            seen.Add((logic.CurrentLap, logic.CurrentCheckpointIndex, logic.IsNewLap));
        }
        // The third pass wraps the index to 0 and opens lap 2. The sixth wraps it again, but the
        // lap stays at 2, the last one, instead of reading 3.
        Assert.Equal([(1, 1, false), (1, 2, false), (2, 0, true), (2, 1, true), (2, 2, true), (2, 0, true)], seen);
        Assert.True(logic.IsFinishedLaps);
        // The index points at checkpoint 0 again, yet a finished racer is refused.
        Assert.False(logic.TryAdvanceCheckpoint(course[0]));
        // After the final lap of a multi-lap race the first gate shows again.
        Assert.True(logic.IsNeedToShowCurrentCheckpoint());
        // A racer without a course gets false instead of an exception.
        Assert.False(new RacerLogic("E", null, 1).TryAdvanceCheckpoint(course[0]));
    }

    [Fact]
    public void A_racer_that_comes_no_closer_than_four_metres_in_four_seconds_is_stuck_once_then_timed_again()
    {
        using var host = new EngineTestHost();
        var course = Course(1);
        var logic = new RacerLogic("R", course, 1);
        logic.ConfigureStuckDetection(4f, 4f);
        logic.ResetStuck();
        // Starts 30 m short of the checkpoint. The creep below gains at most 3.5 m, under the 4 m
        // that counts as progress.
        var at = course[0].Transform.Position - new Vector3(0, 0, 30f);
        logic.UpdateDistanceToCheckpoint(at);
        Assert.False(logic.UpdateStuck(0.1f));
        var reports = new List<float>();
        float t = 0f;
        for (int i = 0; i < 100; i++)
        {
            t += 0.1f;
            // Creeps to 26.5 m: closer, but by less than the progress that counts.
            logic.UpdateDistanceToCheckpoint(course[0].Transform.Position - new Vector3(0, 0, MathF.Max(26.5f, 30f - t)));
            // The loop covers 10 seconds, so reports come near 4 and 8 seconds and a third would
            // need about 12. The ranges below allow for the 0.1 second steps.
            if (logic.UpdateStuck(0.1f)) reports.Add(t);
        }
        Assert.Equal(2, reports.Count);
        Assert.InRange(reports[0], 3.9f, 4.2f);
        Assert.InRange(reports[1] - reports[0], 3.9f, 4.2f);
        // The flag does not last beyond its report: about two seconds into the third period it
        // reads false.
        Assert.False(logic.IsStuck);
    }
}
