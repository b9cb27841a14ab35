using System.Numerics;
using Roamtown.Content.World;

namespace Roamtown.Game.Tests.World;

/// <summary>How a route-driven car backs out of a place it is stuck at.</summary>
public class StuckRecoveryTests
{
    private static readonly DriveKeys Gas = new(true, false, false, false);

    /// <summary>Holds the gas standing still at <paramref name="at"/> from <paramref name="t"/> until it backs out; the keys and the time it did.</summary>
    private static (DriveKeys Keys, float At) StickUntilBacking(StuckRecovery r, float angle, Vector3 at, float t)
    {
        for (; t < 100f; t += 0.1f)
        {
            var k = r.Step(Gas, angle, at, 0f, t);
            if (k.Brake) return (k, t);
        }
        return (default, -1f);
    }

    [Theory]
    // angle to the aim, degrees (positive: to the right) → wheel turned in reverse
    [InlineData(-90f, true)]
    [InlineData(-25f, true)]
    [InlineData(60f, false)]
    public void Stuck_with_the_way_on_to_one_side_it_backs_with_the_wheel_the_other_way(float angle, bool backRight)
    {
        var r = new StuckRecovery();
        var (k, t) = StickUntilBacking(r, angle, Vector3.Zero, 0f);
        Assert.InRange(t, StuckRecovery.StuckSeconds, StuckRecovery.StuckSeconds + 0.2f);
        Assert.Equal(new DriveKeys(false, true, !backRight, backRight), k);
    }

    [Fact]
    public void Moving_or_off_the_gas_it_passes_the_route_keys_through()
    {
        var r = new StuckRecovery();
        var turning = new DriveKeys(true, false, true, false);
        for (float t = 0f; t < 5f; t += 0.1f) Assert.Equal(turning, r.Step(turning, -30f, Vector3.Zero, 20f, t));
        var coasting = new DriveKeys(false, false, false, true);
        for (float t = 5f; t < 10f; t += 0.1f) Assert.Equal(coasting, r.Step(coasting, 30f, Vector3.Zero, 0f, t));
        Assert.Equal(0, r.Recoveries);
    }

    [Fact]
    public void Stuck_again_at_one_place_it_backs_longer_and_straight_ahead_it_changes_sides_until_it_gets_away()
    {
        var r = new StuckRecovery();
        float t = 0f;
        var backs = new List<(bool Right, float Seconds)>();
        for (int i = 0; i < 3; i++)
        {
            var (k, start) = StickUntilBacking(r, 0f, Vector3.Zero, t);
            t = start;
            while (r.Step(Gas, 0f, Vector3.Zero, 0f, t).Brake) t += 0.1f;
            backs.Add((k.Right, t - start));
        }
        Assert.Equal([true, false, true], backs.Select(b => b.Right));
        Assert.True(backs[0].Seconds < backs[1].Seconds && backs[1].Seconds < backs[2].Seconds, string.Join(", ", backs));
        Assert.Equal(3, r.Tries);

        // Away from there, the next stick is a new place: the first, short back-out again.
        var far = new Vector3(StuckRecovery.NewPlaceMetres + 1f, 0f, 0f);
        r.Step(Gas, 0f, far, 30f, t);
        Assert.Equal(0, r.Tries);
        StickUntilBacking(r, 0f, far, t + 0.1f);
        Assert.Equal(1, r.Tries);
        Assert.Equal(4, r.Recoveries);
    }
}
