using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Content.Props;

/// <summary>
/// Things a player may carry somewhere for the fun of it: the wheelie bin by the home's front wall goes out to
/// the kerb (which earns an achievement), the cone in the workshop's yard to the avenue's kerb before its door.
/// Their spots are not remembered: every start finds both back where they stood.
/// </summary>
public static class MovableSpots
{
    public const int CONE = 0;
    public const int BIN = 1;

    private static float Y => CityPlan.KerbHeight;

    private static Area Home => CityPlan.HomeBuilding;

    /// <summary>The kerb of the home's street, on its sidewalk side.</summary>
    private static float HomeKerbZ => CityPlan.ZoneA.RoadBeside(CityPlan.ZoneA.Block(BlockUse.Home), Face.South)!.Surface.Z1;

    private static float AvenueKerbZ => CityPlan.ZoneA.RoadBeside(CityPlan.ZoneA.Block(BlockUse.Workshop), Face.South)!.Surface.Z1;

    /// <summary>Where each movable stands at the start (its bottom) and the yaw its front faces.</summary>
    public static (Vector3 bottom, float yaw) Start(int num) => num switch
    {
        BIN => (new Vector3(Home.X0 + 1.2f, Y, Home.Z0 - 0.55f), 180f),
        _ => (new Vector3(ZoneAScene.Workshop.X0 + 2f, Y, ZoneAScene.Workshop.Z0 - 1.5f), 0f),
    };

    /// <summary>Its target spot: the bin out at the kerb between two street trees, the cone at the avenue's kerb.</summary>
    public static (Vector3 bottom, float yaw) Target(int num) => num switch
    {
        BIN => (new Vector3(CityPlan.HomeDoor.X - 11.5f, Y, HomeKerbZ + 0.5f), 180f),
        _ => (new Vector3(ZoneAScene.Workshop.Center.X, Y, AvenueKerbZ + 0.4f), 0f),
    };

    public static MovablePropsList Build(Transform parent)
    {
        var catalog = PropCatalog.Current;
        var spots = new List<PropUnitPut>();
        foreach (int num in new[] { CONE, BIN })
        {
            var data = catalog.Require(PropType.Movable, num);
            if (data is null) continue;
            var (at, yaw) = Start(num);
            PropPoints.Take(data, at, yaw, parent);
            var (to, toYaw) = Target(num);
            Action? placed = null;
            var spot = PropPoints.Spot(data, to, toYaw, parent, () => placed?.Invoke());
            // Setting the bin out is one of the small things the game rewards.
            if (num == BIN) placed = Services.AchievementSpots.BinOut(spot.SceneObject);
            spots.Add(spot);
        }
        return new SceneObject("Movable list", parent).AddComponent<MovablePropsList>(l => l.propUnitPut = [.. spots]);
    }
}
