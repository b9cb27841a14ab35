using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>The zone streamer of the game scene: gates at the tunnel (A|B) and the bridge (B|C), on the avenue.</summary>
public static class CityStreaming
{
    public const float PreloadDistance = 150f;
    public const float ActivateDistance = 40f;
    // ZoneB's gates are 400 m apart: with 200 the primary gate would flip before the zone behind could unload.
    public const float UnloadDistance = 180f;

    /// <summary>The tunnel and the bridge carry the avenue: the only ways from one zone to the next.</summary>
    public static Vector3 GateAB => new(CityPlan.GateAB, 0f, CityPlan.AvenueZ);

    public static Vector3 GateBC => new(CityPlan.GateBC, 0f, CityPlan.AvenueZ);

    public const string GateABName = "gateAB";
    public const string GateBCName = "gateBC";

    public static ZoneStreamManager Build(Transform? parent, SceneObject player)
    {
        var root = new SceneObject("Zone streaming", parent);
        // Zones come and go while people walk: the walkable mesh is rebuilt beside the frames, not inside one.
        Engine.Current.GetOrAddModule<Roamtown.Platform.Navigation.NavigationModule>().buildInBackground = true;
        var table = ZoneTable.Checked(Assets.LoadSettings<ZoneTable>(ZoneTable.AssetName));
        var ab = Gate(root.Transform, GateAB, table.Gate(GateABName));
        var bc = Gate(root.Transform, GateBC, table.Gate(GateBCName));
        return root.AddComponent<ZoneStreamManager>(m =>
        {
            // The rig is still inactive when the streamer starts, so the locator would not find it; it rides in the
            // car while driving, so its position is always the player's.
            m.player = player;
            m.gateAB = ab;
            m.gateBC = bc;
            m.startZone = ZoneAScene.SceneName;
            m.maxLoadedZones = table.maxLoadedZones;
            m.zoneInfos = CityPlan.Zones.Select(z => new ZoneInfo(z.SceneName, Center(z))).ToArray();
        });
    }

    /// <summary>A zone's centre: the middle of its bounds on the ground.</summary>
    public static Vector3 Center(ZonePlan z) => new(z.Bounds.Center.X, 0f, z.Bounds.Center.Y);

    private static StreamingGate Gate(Transform parent, Vector3 at, ZoneGateEntry e)
    {
        var o = new SceneObject(e.id, parent);
        o.Transform.SetPositionAndRotation(at, Quat.LookRotation(Vector3.UnitX));
        return o.AddComponent<StreamingGate>(g =>
        {
            g.leftScene = e.left;
            g.rightScene = e.right;
            g.sideSign = 1;
            g.preloadDistance = e.preloadDistance;
            g.activateDistance = e.activateDistance;
            g.unloadDistance = e.unloadDistance;
        });
    }

    /// <summary>
    /// Fog-coloured walls a metre past each border of a zone, shown while the zone across is not loaded: the fog
    /// (gone at 185 m) hides the far city, these hide the missing near one.
    /// </summary>
    public static void Curtains(ZonePlan z)
    {
        var fog = new Material(RenderSettings.FogColor, "Zone curtain", ShaderKind.Unlit);
        foreach (var other in CityPlan.Zones)
        {
            if (other == z) continue;
            float x;
            if (MathF.Abs(other.Bounds.X0 - z.Bounds.X1) < 0.01f) x = z.Bounds.X1 + 1f;
            else if (MathF.Abs(other.Bounds.X1 - z.Bounds.X0) < 0.01f) x = z.Bounds.X0 - 1f;
            else continue;
            var holder = new SceneObject("Curtain to " + other.SceneName);
            var wall = new SceneObject("curtain", holder.Transform);
            wall.Transform.Position = new Vector3(x, 30f, z.Bounds.Center.Y);
            wall.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(0.2f, 60f, z.Bounds.Depth);
                r.SharedMaterial = fog;
            });
            holder.AddComponent<ZoneCurtain>(c =>
            {
                c.sceneName = other.SceneName;
                c.curtain = wall;
            });
        }
    }

    /// <summary>Each zone's centre beacon, at the same point as the fallback table.</summary>
    public static void Beacon(ZonePlan z)
    {
        var o = new SceneObject("ZoneCenterBeacon");
        o.Transform.Position = Center(z);
        o.AddComponent<ZoneCenterBeacon>();
    }
}
