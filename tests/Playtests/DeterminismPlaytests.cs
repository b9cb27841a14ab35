/*
 * Plays the same city twice in one process and compares where its moving objects end up. CityAfter
 * runs a fresh session for a given game time and returns a sorted list of names and positions. The
 * test calls it once undisturbed and once with two tasks loading the processor, then compares
 * names before positions, because positions are paired by index.
 */
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Playtests;

/// <summary>A playtest must not depend on luck or the machine's load: the same seed plays the same city.</summary>
public class DeterminismPlaytests
{
    private static List<(string name, Vector3 at)> CityAfter(double seconds)
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        game.Host.StepSeconds(seconds);
        // An object with two of these component types is listed twice, which does no harm as both
        // runs repeat it. Names can be shared, so X and then Z settle the order.
        var moving = SceneObject.FindObjectsOfType<AICharacterControl>().Select(c => c.SceneObject)
            .Concat(SceneObject.FindObjectsOfType<TrafficVehicle>().Select(v => v.SceneObject))
            .Concat(SceneObject.FindObjectsOfType<Rigidbody>().Select(b => b.SceneObject))
            .Where(o => o.ActiveInHierarchy)
            .Select(o => (o.Scene.Name + "/" + o.Name, o.Transform.Position))
            .OrderBy(e => e.Item1, StringComparer.Ordinal).ThenBy(e => e.Position.X).ThenBy(e => e.Position.Z)
            .ToList();
        return moving;
    }

    [Fact]
    public async Task Two_games_on_the_same_seed_have_the_same_passers_by_and_lane_cars_in_the_same_places()
    {
        var first = CityAfter(25);
        // Load between the two runs changes how long each frame's work takes on the wall clock, never what it does.
        var busy = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
        {
            var until = DateTime.UtcNow.AddSeconds(3);
            double x = 0;
            while (DateTime.UtcNow < until) x += Math.Sqrt(x + 1);
            return x;
        })).ToArray();
        var second = CityAfter(25);
        await Task.WhenAll(busy);

        Assert.True(first.Count >= 5, "people and cars out after 25 s: " + first.Count);
        // Equal sequences also have equal length, which makes second[i] valid below.
        Assert.Equal(first.Select(e => e.name), second.Select(e => e.name));
        var moved = Enumerable.Range(0, first.Count).Where(i => Vector3.Distance(first[i].at, second[i].at) >= 1e-3f)
            .Select(i => first[i].name + " at " + first[i].at + ", then at " + second[i].at).ToList();
        Assert.True(moved.Count == 0, moved.Count + " of " + first.Count + " elsewhere: " + string.Join("; ", moved));
    }
}
