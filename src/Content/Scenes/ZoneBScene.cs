/*
 * Builds the downtown zone as a coroutine, so the work can be spread over frames. The zone builder
 * offers each block with its lot to a callback, which fills the depot blocks itself and answers
 * false for the others. The first depot block becomes the delivery hall and a later one the club
 * with its parking. Towers, people and traffic follow in separate steps, then the zone is finished
 * and its beacon and curtains are set up.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>ZoneB, downtown: tall blocks, offices, the plaza and the delivery depot.</summary>
public sealed class ZoneBScene : SceneDefinition
{
    public const string SceneName = "ZoneB";

    public override string Name => SceneName;

    /// <summary>The delivery depot's lot: the first depot block.</summary>
    public static Area DepotLot => CityPlan.ZoneB.Lot(BlockUse.Depot);

    /// <summary>The depot's warehouse hall, its door on the avenue.</summary>
    public static Area DepotHall(Area lot) => new(lot.X0 + 4f, lot.Z0 + 6f, lot.X0 + 40f, lot.Z1 - 4f);

    /// <summary>
    /// BuildSteps is an iterator, so nothing is built until the returned enumerator is advanced.
    /// </summary>
    public override IEnumerator? Build(Scene scene) => BuildSteps();

    private static IEnumerator BuildSteps()
    {
        var zone = new ZoneBuilder(CityPlan.ZoneB, seed: 202);
        var g = zone.Geometry;
        var p = zone.Palette;
        float y = CityPlan.KerbHeight;
        // Lives outside the callback to be remembered from block to block, and starts false again
        // on every build of the zone.
        bool depotBuilt = false;
        yield return zone.Build((block, lot) =>
        {
            if (block.Use != BlockUse.Depot) return false;
            if (depotBuilt)
            {
                World.Club.Build(g, p, zone.Root.Transform);
                // Spaces are 3.2 m apart with two left out: a 40 m lot gives 12 - 2 = 10.
                Scenery.ParkingRow(g, p, new Vector3(lot.X0 + 4f, y, lot.Center.Y), new Vector3(3.2f, 0, 0), (int)(lot.Width / 3.2f) - 2, 0f, zone.Random);
                return true;
            }
            depotBuilt = true;
            var hall = DepotHall(lot);
            // The hall is 36 m wide, so the opening sits 18 m along the north wall; the sign below
            // uses the same offset to stay centred over it.
            Buildings.Shell(g, p, hall, y, 7f, 0.3f, p.FacadeGrey, p.Concrete, p.Metal, new List<Opening> { new(Face.North, hall.Width / 2f, 6f, 4.5f) });
            Buildings.Roof(g, hall, y + 7f, p.RoofDark, RoofKind.Flat);
            World.Interiors.DepotHall(g, p, hall);
            Places.Sign(g, p, hall.PointOn(Face.North, hall.Width / 2f, y + 5.8f), Face.North, 10f, "Delivery depot", "Склад доставки", new Color(0.55f, 0.35f, 0.1f));
            for (int i = 0; i < 9; i++)
            {
                // A 3 by 3 grid: i = 5 is column 2, row 1, so 5.8 m and 4.4 m from the hall's
                // corner. The 1.4 m step leaves 0.4 m between boxes.
                var at = new Vector3(hall.X0 + 3f + (i % 3) * 1.4f, y + 0.1f, hall.Z0 + 3f + (i / 3) * 1.4f);
                g.Block(at, new Vector3(1f, 0.8f, 1f), p.Wood);
                // Raised by half the 0.8 height, so the solid's centre matches the middle of the
                // visible box.
                g.Solid("box", at + new Vector3(0, 0.4f, 0), new Vector3(1f, 0.8f, 1f));
            }
            // The elevator and the gondola get the same office area, so the two must keep using
            // the same hall and lot.
            World.DepotElevator.Build(g, p, zone.Root.Transform, World.DepotElevator.Office(hall, lot), y);
            World.DepotGondola.Build(g, p, zone.Root.Transform, World.DepotElevator.Office(hall, lot));
            Scenery.ParkingRow(g, p, new Vector3(hall.X1 + 5f, y, lot.Z0 + 5f), new Vector3(3.2f, 0, 0), 8, 0f, zone.Random);
            return true;
        });
        // The rest in a few steps, so a zone built during play spreads it over frames.
        Props.CarAssembly.ZoneBPlaces(g, p);
        StreamedBuildings.SkylineTowers(g, p, zone.Root.Transform);
        yield return null;
        People.ZonePeople.ZoneB(zone);
        Racing.RaceSpotHooks.Flagman(zone.Root.Transform);
        yield return null;
        Traffic.ZoneTraffic.Build(CityPlan.ZoneB);
        yield return null;
        // Stays after the steps that add to the shared geometry.
        yield return zone.Finish();
        CityStreaming.Beacon(CityPlan.ZoneB);
        CityStreaming.Curtains(CityPlan.ZoneB);
    }
}
