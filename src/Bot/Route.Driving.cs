using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>The milestones driven: over the lanes with the pedals and the steering keys.</summary>
public static partial class Route
{
    public const string Farm = "Farm";

    /// <summary>From home in car 1: east through the tunnel into downtown, over the bridge to the farm, and back to park at home.</summary>
    private static IEnumerable<bool> DriveAcrossZones(Skills s)
    {
        if (s.PlaceNamed(Farm) is not { } farm || s.PlaceNamed(YourCar) is not { } home)
        {
            s.Fail("the walkthrough does not say where the farm or the car's place at home is");
            yield break;
        }
        foreach (var f in GetIn(s, home.Position)) yield return f;
        if (s.Failed) yield break;
        // There facing home (west), round the country loop the other way, so the way back needs no turning round.
        var there = s.PlanDrive(farm.Position, Farm, Skills.YawTo(farm.Position, home.Position));
        if (s.Failed) yield break;
        foreach (var f in s.Drive(there, Farm)) yield return f;
        if (s.Failed) yield break;
        if (Skills.Flat(s.View.CameraPosition, there[^1].Position) > 10f)
        {
            s.Fail("stopped at " + Skills.Fmt(s.View.CameraPosition) + ", away from the road by the farm");
            yield break;
        }
        var back = s.PlanDrive(home.Position, "home");
        if (s.Failed) yield break;
        foreach (var f in s.Drive(back, "home")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.GetOut()) yield return f;
        if (!s.Failed && Skills.Flat(s.View.CameraPosition, home.Position) > 12f) s.Fail("got out at " + Skills.Fmt(s.View.CameraPosition) + ", away from the car's place at home");
    }

    /// <summary>In by the driver's door of the car standing near a place (walked to first when it is far).</summary>
    private static IEnumerable<bool> GetIn(Skills s, System.Numerics.Vector3 near)
    {
        if (s.View.Mode == PlayerMode.Driving) yield break;
        if (Skills.Flat(s.View.CameraPosition, near) > 8f)
        {
            foreach (var f in s.WalkTo(near, 3f, "the car")) yield return f;
            if (s.Failed) yield break;
        }
        foreach (var f in s.LookFor(DoorHandle, near, 5f)) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Use(DoorHandle, () => s.View.Mode == PlayerMode.Driving, "the car's door")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.Wait(1)) yield return f;
    }

    /// <summary>Car 1 driven back from wherever it stands and parked at its place at home; out beside it.</summary>
    private static IEnumerable<bool> BackHome(Skills s)
    {
        var home = s.PlaceNamed(YourCar)!.Value.Position;
        foreach (var f in GetIn(s, s.View.CameraPosition)) yield return f;
        if (s.Failed) yield break;
        var back = s.PlanDrive(home, "home");
        if (s.Failed) yield break;
        foreach (var f in s.Drive(back, "home")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.GetOut()) yield return f;
        if (!s.Failed && Skills.Flat(s.View.CameraPosition, home) > 12f) s.Fail("got out at " + Skills.Fmt(s.View.CameraPosition) + ", away from the car's place at home");
    }
}
