using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Perception;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Desktop;

/// <summary>The road as a driver sees it: the lanes off the city plan's markings, and the cars and people ahead.</summary>
public sealed partial class BotView
{
    /// <summary>How far ahead a driver watches the road.</summary>
    public const float TrafficDistance = 40f;

    /// <summary>Half the angle ahead in which a car or a person counts as on the way.</summary>
    public const float TrafficHalfAngle = 40f;

    private static readonly LaneView[] s_lanes = [.. CityPlan.Zones.SelectMany(z => z.Roads).SelectMany(r => r.Lanes()).Select(l => new LaneView(l.Id, l.Start, l.End, l.SpeedLimit))];

    public IReadOnlyList<LaneView> Lanes => s_lanes;

    public IReadOnlyList<SeenObject> Traffic => _traffic.Value;

    private static List<SeenObject> GatherTraffic()
    {
        var seen = new List<SeenObject>();
        var cam = Camera.Main;
        if (cam is null || !cam.Alive()) return seen;
        var eye = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var flatFwd = Vector3.Normalize(fwd with { Y = 0f });
        var own = GameController.Instance.OrNull()?.CarController.OrNull()?.Transform;
        float cos = MathF.Cos(TrafficHalfAngle * MathUtil.Deg2Rad);
        int mask = (1 << Layers.Vehicle) | (1 << GameLayers.Traffic) | (1 << GameLayers.Pedestrian);
        var bodies = new HashSet<SceneObject>();
        foreach (var c in PhysicsWorld.OverlapSphere(eye, TrafficDistance, mask, QueryTriggerInteraction.Ignore))
        {
            if (own is not null && (c.Transform == own || c.Transform.IsChildOf(own))) continue;
            var body = c.AttachedRigidbody?.SceneObject ?? c.SceneObject;
            if (!bodies.Add(body)) continue;
            var centre = c.Bounds.Center;
            var d = (centre - eye) with { Y = 0f };
            float dist = d.Length();
            if (dist < 0.05f || Vector3.Dot(d / dist, flatFwd) < cos) continue;
            var kind = c.SceneObject.Layer == GameLayers.Pedestrian ? SeenKind.Person : SeenKind.Vehicle;
            seen.Add(new SeenObject(body.Name, kind, centre, dist));
        }
        seen.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        return seen;
    }
}
