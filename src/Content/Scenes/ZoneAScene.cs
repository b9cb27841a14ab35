using System.Collections;
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>ZoneA, the old town: the player's home, the grocery and appliance shops, the workshop and the park.</summary>
public sealed class ZoneAScene : SceneDefinition
{
    public const string SceneName = "ZoneA";

    // The shops and the workshop front the avenue from their lots; their doors face south.
    public static readonly Area Grocery = CityPlan.ZoneA.Lot(BlockUse.Shops).SouthPlace(along: 3.5f, width: 24f, setback: 4f, depth: 16f);
    public static readonly Area ApplianceShop = CityPlan.ZoneA.Lot(BlockUse.Shops).SouthPlace(along: 37.5f, width: 24f, setback: 4f, depth: 16f);
    public static readonly Area Workshop = CityPlan.ZoneA.Lot(BlockUse.Workshop).SouthPlace(along: 3.5f, width: 26f, setback: 4f, depth: 20f);
    public static readonly Area TuningShop = CityPlan.ZoneA.Lot(BlockUse.Workshop).SouthPlace(along: 40f, width: 22f, setback: 4f, depth: 16f);

    /// <summary>The park by the avenue with the benches: its bandstand stands where its paths cross.</summary>
    public static Area ParkSnackPark => ZonePlan.Lot(CityPlan.ZoneA.Blocks.Where(b => b.Use == BlockUse.Park).Skip(1).First());

    public override string Name => SceneName;

    /// <summary>
    /// What the first view looks at: a row of houses fronting the home's street, a small square with trees and
    /// benches behind them, a car park, and town rows along the block's far side.
    /// </summary>
    private static void AcrossFromHome(GeometryBatch g, Palette p, Area lot, float y, SeededRandom rng)
    {
        const float rowDepth = 11f;
        Lots.Row(g, p, lot, Face.North, rowDepth, y, 2, 4, rng, 9f, 15f, null, 1f);
        var square = new Area(lot.X0 + 6f, lot.Z1 - rowDepth - 24f, lot.X1 - 6f, lot.Z1 - rowDepth - 4f);
        g.Box(new Vector3(square.Center.X, y + 0.015f, square.Center.Y), new Vector3(square.Width, 0.01f, square.Depth), p.Path);
        for (int i = 0; i < 4; i++)
        {
            float t = (i + 0.5f) / 4f;
            Streets.Tree(g, p, new Vector3(square.X0 + square.Width * t, y, square.Center.Y + 5f), 1f, false, rng);
            Streets.Bench(g, p, new Vector3(square.X0 + square.Width * t, y, square.Center.Y - 3f), Face.North);
        }
        Scenery.ParkingRow(g, p, new Vector3(square.X0 + 3f, y, square.Z0 - 6f), new Vector3(3f, 0, 0), 12, 0f, rng);
        Lots.Rows(g, p, new Area(lot.X0, lot.Z0, lot.X1, square.Z0 - 12f), y, 2, 4, 14f, rng);
    }

    public override IEnumerator? Build(Scene scene) => BuildSteps();

    private static IEnumerator BuildSteps()
    {
        var zone = new ZoneBuilder(CityPlan.ZoneA, seed: 101);
        var g = zone.Geometry;
        var p = zone.Palette;
        float y = CityPlan.KerbHeight;
        yield return zone.Build((block, lot) =>
        {
            switch (block.Use)
            {
                case BlockUse.Home:
                    // The home block itself is in the game scene (HomeFlat): its flat and put points never unload.
                    Scenery.ParkingRow(g, p, new Vector3(lot.X0 + 4f, y, lot.Z1 - 8f), new Vector3(3f, 0, 0), 6, 0f, zone.Random);
                    Lots.Scatter(g, p, new Area(lot.X0 + 2f, lot.Z0 + 25f, lot.X1 - 2f, lot.Z1 - 16f), y, 12, zone.Random);
                    return true;
                case BlockUse.Shops:
                    Places.Shop(g, p, Grocery, y, Face.South, "Food", "Продукты", p.FacadePaleGreen, new Color(0.1f, 0.5f, 0.2f));
                    Places.Shop(g, p, ApplianceShop, y, Face.South, "Electronics", "Электроника", p.FacadePaleBlue, new Color(0.1f, 0.25f, 0.6f));
                    Lots.Rows(g, p, new Area(lot.X0, lot.Z0 + 26f, lot.X1, lot.Z1), y, 2, 4, 12f, zone.Random);
                    return true;
                case BlockUse.Workshop:
                    Places.Workshop(g, p, Workshop, y, Face.South);
                    Places.Shop(g, p, TuningShop, y, Face.South, "Tuning", "Тюнинг", p.FacadeGrey, new Color(0.7f, 0.1f, 0.5f));
                    Scenery.ParkingRow(g, p, new Vector3(Workshop.X1 + 4f, y, lot.Z0 + 3f), new Vector3(0, 0, 5f), 4, 90f, zone.Random);
                    Lots.Rows(g, p, new Area(lot.X0, lot.Z0 + 30f, lot.X1, lot.Z1), y, 2, 3, 12f, zone.Random);
                    return true;
                case BlockUse.Town when block == CityPlan.AcrossFromHome:
                    AcrossFromHome(g, p, lot, y, zone.Random);
                    return true;
                default:
                    return false;
            }
        });
        // The rest in a few steps, so a zone built during play spreads it over frames.
        Places.RailwayTunnel(g, p, (CityPlan.RailwayX0 + CityPlan.RailwayX1) / 2f, -150f, 150f);
        ZoneAUsables.Build(zone.Root.Transform, p);
        ShopFronts.Build(zone.Root.Transform, p);
        yield return null;
        Interiors.Shops(g, p, zone.Root.Transform);
        Interiors.Workshop(g, p, zone.Root.Transform);
        yield return null;
        NeighbourHouse.Build(g, p, zone.Root.Transform);
        var park = ParkSnackPark;
        StreamedBuildings.Swap(zone.Root.Transform, "Bandstand", StreamedBuildings.BandstandKey, new Vector3(park.Center.X, y, park.Center.Y), Roamtown.Platform.Rendering.Mesh.Cylinder(3f, 0.15f, 8), 0.15f);
        yield return null;
        People.ZonePeople.ZoneA(zone);
        yield return null;
        Traffic.ZoneTraffic.Build(CityPlan.ZoneA);
        Traffic.PathVehicles.Build(CityPlan.ZoneA);
        yield return null;
        yield return zone.Finish();
        CityStreaming.Beacon(CityPlan.ZoneA);
        CityStreaming.Curtains(CityPlan.ZoneA);
    }
}
