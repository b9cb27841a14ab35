using System.Numerics;
using Roamtown.Game.Racing;
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Clears a race's course of lane traffic from the moment the race is set up until it is left: the course is the
/// loop through its checkpoints, as wide as a two-way street.
/// </summary>
public static class RaceCourseClearing
{
    /// <summary>Width of the cleared course (m): a street with two lanes each way.</summary>
    public const float CourseWidth = 14f;

    private static readonly Dictionary<CompetitiveRace, TrafficCourse> s_held = new(ReferenceEqualityComparer.Instance);
    private static bool s_installed;

    static RaceCourseClearing() => StaticState.Register(() => s_held.Clear());

    /// <summary>Listens to the races once; every traffic manager calls this when it starts.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        CompetitiveRace.OnCourseClaimed += Claim;
        CompetitiveRace.OnCourseReleased += Release;
    }

    private static void Claim(CompetitiveRace race)
    {
        Release(race);
        var points = new List<Vector3>();
        foreach (var c in race.checkpoints)
            if (c.Alive()) points.Add(c.Transform.Position);
        if (points.Count == 0) return;
        if (points.Count > 2) points.Add(points[0]);
        s_held[race] = TrafficCourse.Request(points, CourseWidth);
    }

    private static void Release(CompetitiveRace race)
    {
        if (!s_held.Remove(race, out var course)) return;
        course.Release();
    }
}
