using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.Props;

/// <summary>
/// Ten coins of 500 tucked away round the old town, each found once: the doorstep's blinking one, then behind the
/// home, in the parks, behind the shops, by the workshop, on the square across the street, at the tunnel and on
/// the far north sidewalk. Every spot is taken from the plan.
/// </summary>
public static class CityCoins
{
    /// <summary>The coin's centre floats this high above the ground: at hand height, where the short use ray reaches.</summary>
    public const float HEIGHT = 0.9f;

    private static float Y => CityPlan.KerbHeight + HEIGHT;

    private static Area HomeLot => CityPlan.ZoneA.Lot(BlockUse.Home);

    private static Area Park => ParkSnacks.Park;

    private static Area SmallPark => CityPlan.ZoneA.Lot(BlockUse.Park);

    private static Area Square
    {
        get
        {
            var lot = ZonePlan.Lot(CityPlan.AcrossFromHome);
            return new Area(lot.X0 + 6f, lot.Z1 - 35f, lot.X1 - 6f, lot.Z1 - 15f);
        }
    }

    /// <summary>Where coin <paramref name="i"/> floats (its centre), and the way its face turns.</summary>
    public static (Vector3 center, float yaw) Spot(int i) => i switch
    {
        0 => (HomeFront.CoinSpot, 0f),
        1 => (new Vector3(CityPlan.HomeBuilding.X0 + 6f, Y, CityPlan.HomeBuilding.Z1 + 2.5f), 0f),
        2 => (PlaceLayout.Pond(Park, Y) + new Vector3(PlaceLayout.PondRadius + 1.2f, 0, 0), 90f),
        3 => (PlaceLayout.Bench(Park, PlaceLayout.ParkBenches - 1, Y) + new Vector3(1.5f, 0, 0), 90f),
        4 => (new Vector3(SmallPark.Center.X, Y, SmallPark.Center.Y), 45f),
        5 => (new Vector3(ZoneAScene.Grocery.Center.X - 6f, Y, ZoneAScene.Grocery.Z1 + 1.5f), 0f),
        6 => (new Vector3(ZoneAScene.Workshop.X0 - 1.6f, Y, ZoneAScene.Workshop.Center.Y), 90f),
        7 => (new Vector3(Square.X0 + 1f, Y, Square.Center.Y), 90f),
        8 => (new Vector3(CityPlan.RailwayX0 - 3f, Y, CityPlan.AvenueZ + 8.5f), 90f),
        _ => (new Vector3(HomeLot.Center.X, Y, HomeLot.Z1 + CityPlan.SidewalkWidth + 7f + 1.5f), 0f),
    };

    public const int COUNT = 10;

    public static CoinsList Build(Transform parent)
    {
        var coins = new Coin[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            var (center, yaw) = Spot(i);
            var o = new SceneObject("Coin " + i, parent) { Tag = GameTags.Interactive };
            var (mid, _) = PropModels.Bounds("Coin");
            o.Transform.SetPositionAndRotation(center - mid, Quat.AngleAxis(yaw, Vector3.UnitY));
            PropModels.Build(o, "Coin");
            PropPoints.NearOnly(o);
            o.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.35f, 0.35f, 0.25f);
                c.Center = mid;
                c.IsTrigger = true;
            });
            int num = i;
            var coin = o.AddComponent<Coin>(c => c.numCoin = num);
            o.AddComponent<InteractiveObject>().onUse.AddPersistent(coin.Collected);
            coins[i] = coin;
        }
        // The doorstep's coin winks at a new player: the first thing worth picking up.
        coins[0].SceneObject.AddComponent<Blink1>();
        return new SceneObject("Coins list", parent).AddComponent<CoinsList>(l => l.coin = coins);
    }
}
