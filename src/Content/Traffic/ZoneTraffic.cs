using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Platform;

namespace Roamtown.Content.Traffic;

/// <summary>
/// A zone's lane traffic: its lanes from "lanes.json" and one traffic manager that serves only them. Built into the
/// zone's scene, so the cars come and go with the zone.
/// </summary>
public static class ZoneTraffic
{
    /// <summary>Cars one zone keeps on its lanes at most.</summary>
    public const int MaxVehicles = 25;

    /// <summary>
    /// Builds the zone's traffic as a root object of its own: a traffic car's sensor ignores everything under its
    /// topmost ancestor, and the zone's city root also holds its pedestrians.
    /// </summary>
    public static TrafficManager? Build(ZonePlan zone)
    {
        var shapes = LaneShapes.ForZone(Assets.LoadSettings<LaneTable>(LaneTable.AssetName), zone);
        var keys = TrafficCars.Register();
        var root = new SceneObject(zone.SceneName + " Traffic") { Tag = GameTags.VehicleCollider };
        var lanesRoot = new SceneObject("Lanes", root.Transform).Transform;
        var lanes = new List<LanePath?>();
        foreach (var shape in shapes) lanes.Add(BuildLane(lanesRoot, shape));
        if (lanes.Count == 0 || keys.Count == 0) return null;
        var manager = new SceneObject("Traffic manager", root.Transform);
        return manager.AddComponent<TrafficManager>(m =>
        {
            m.lanes = lanes;
            m.prefabs = keys;
            m.maxVehicles = MaxVehicles;
            m.prewarmPerPrefab = 4;
            // As far behind as ahead: a player standing still sees cars come to him, not only go away.
            m.windowBack = 100f;
            m.vehicleMask = TrafficCars.BlockMask;
            m.vehicleRenderLayers = 1 << GameLayers.Traffic;
        });
    }

    public static LanePath BuildLane(Transform parent, LaneShape shape)
    {
        var e = shape.Entry;
        var o = new SceneObject("Lane " + e.id, parent);
        var lane = o.AddComponent<LanePath>(l =>
        {
            l.loop = e.loop;
            l.speedLimit = e.speedLimit;
        });
        for (int i = 0; i < shape.Points.Count; i++)
        {
            var p = new SceneObject("c_" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), o.Transform);
            p.Transform.Position = shape.Points[i];
        }
        var builder = o.AddComponent<LanePathBuilder>(b =>
        {
            b.lane = lane;
            bool asIs = shape.OnLane || e.builder == "children";
            b.mode = asIs ? LanePathBuilder.SourceMode.ChildrenAsWaypoints : LanePathBuilder.SourceMode.CenterlineChildrenOffset;
            b.offset = asIs ? 0f : e.offset;
        });
        builder.Rebuild();
        return lane;
    }
}
