using System.Collections;
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>ZoneC, the outskirts: the river bridge, the country loop road, fields and the farm.</summary>
public sealed class ZoneCScene : SceneDefinition
{
    public const string SceneName = "ZoneC";

    /// <summary>The farm yard's point: the barn stands round it.</summary>
    public static readonly Vector3 Farm = new(600f, 0f, 60f);

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene) => BuildSteps();

    private static IEnumerator BuildSteps()
    {
        var zone = new ZoneBuilder(CityPlan.ZoneC, seed: 303);
        var g = zone.Geometry;
        var p = zone.Palette;
        yield return zone.Build(null);
        // The rest in a few steps, so a zone built during play spreads it over frames.
        Places.RiverBridge(g, p, CityPlan.GateBC + 2f, CityPlan.GateBC + 18f, -150f, 150f);
        var river = CityPlan.RiverPath;
        g.Box(new Vector3(river.Center.X, 0.02f, river.Center.Y), new Vector3(river.Width, 0.02f, river.Depth), p.Path);
        Places.Farm(g, p, Farm);
        yield return null;
        FarmFittings.Build(zone.Root.Transform, Farm);
        Walkways.Lot(zone.Walkable, Quests.QuestPlaces.FarmField, 0f);
        StreamedBuildings.CountrysideBuildings(zone.Root.Transform);
        Props.CarAssembly.ZoneCPlaces(g, p);
        yield return null;
        Lots.Scatter(g, p, new Area(420f, 125f, 700f, 150f), 0f, 30, zone.Random, conifers: 0.6f);
        Lots.Scatter(g, p, new Area(520f, -150f, 700f, -100f), 0f, 20, zone.Random, conifers: 0.5f);
        yield return null;
        People.ZonePeople.ZoneC(zone);
        Traffic.ZoneTraffic.Build(CityPlan.ZoneC);
        Traffic.PathVehicles.Build(CityPlan.ZoneC);
        yield return null;
        yield return zone.Finish();
        CityStreaming.Beacon(CityPlan.ZoneC);
        CityStreaming.Curtains(CityPlan.ZoneC);
    }
}
