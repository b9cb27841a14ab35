using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Keeps a path's vehicles off a race course: while a held course comes near the path, its spawner makes no units
/// and the ones out are taken back at once (the race puts the player on its start line in that moment, so nothing
/// is seen to go). When the course is let go the vehicles come again.
/// </summary>
public sealed class PathCourseClearing : Behaviour
{
    public CreateAIAddress? spawner;
    public PathContainer? path;
    /// <summary>Half the width of what rides the path, added to the course's half width.</summary>
    public float halfWidth = 2f;

    private int _version = -1;

    /// <summary>Whether a course holds the path now.</summary>
    public bool Clearing { get; private set; }

    protected override void Update()
    {
        if (_version == TrafficCourse.Version) return;
        _version = TrafficCourse.Version;
        bool clear = Touched();
        if (clear == Clearing) return;
        Clearing = clear;
        if (!spawner.Alive()) return;
        spawner.Held = clear;
        if (clear)
        {
            spawner.CancelInFlight();
            spawner.ReleaseAllInstances();
        }
    }

    private bool Touched()
    {
        if (!path.Alive() || path.Count == 0) return false;
        foreach (var course in TrafficCourse.Active)
        {
            float reach = course.Width / 2f + halfWidth;
            for (int i = 0; i < path.Count; i++)
            {
                var a = path.GetWaypoint(i)!.Position;
                var b = path.GetWaypoint((i + 1) % path.Count)!.Position;
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / MathF.Max(reach, 0.5f)));
                for (int k = 0; k <= steps; k++)
                    if (course.DistanceTo(Vector3.Lerp(a, b, k / (float)steps)) <= reach) return true;
            }
        }
        return false;
    }
}
