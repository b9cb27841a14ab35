using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Npc;

/// <summary>The ordered points of a character's patrol; entries may be missing.</summary>
public sealed class WaypointPathNPC : Component
{
    public List<Transform?> points = new();
    public bool drawGizmos = true;
    public Color gizmoColor = new(0.2f, 0.8f, 1f, 0.9f);
    public float gizmoSize = 0.2f;
    /// <summary>Drawing only: patrolling ignores it.</summary>
    public bool closeLoop;

    public int Count => points?.Count ?? 0;

    public Transform? Get(int index) => points is not null && (uint)index < (uint)points.Count && points[index].Alive() ? points[index] : null;

    /// <summary>-1 for an empty list; else the nearest existing point (the lower index on ties, 0 when none exists).</summary>
    public int GetClosestIndex(Vector3 pos)
    {
        if (Count == 0) return -1;
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var p = Get(i);
            if (p is null) continue;
            float d = Vector3.DistanceSquared(p.Position, pos);
            if (d < bestSq)
            {
                bestSq = d;
                best = i;
            }
        }
        return best;
    }
}
