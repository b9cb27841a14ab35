using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.Props;

/// <summary>
/// Banknotes dropped on the sidewalk in front of the home, 100 each: the first money a fresh player can find
/// besides the daily gift. Two share number 3, so taking one takes both for good.
/// </summary>
public static class StreetCash
{
    public const int VALUE = 100;

    public static readonly int[] Nums = [0, 1, 2, 3, 3, 4];

    /// <summary>On the home block's sidewalk, either side of the door.</summary>
    public static Vector3 Spot(int i) => new(CityPlan.HomeDoor.X + new[] { -16f, -10f, 8f, 13f, 13.8f, 20f }[i], CityPlan.KerbHeight, CityPlan.HomeDoor.Z - 2.6f);

    public static MoneyList Build(Transform parent)
    {
        var cash = new MoneyCash[Nums.Length];
        for (int i = 0; i < Nums.Length; i++)
        {
            var o = new SceneObject("Cash " + Nums[i], parent) { Tag = GameTags.Interactive };
            o.Transform.Position = Spot(i);
            PropModels.Build(o, "Cash");
            PropPoints.NearOnly(o);
            // A column above the notes: the short use ray from eye height reaches it, the notes stay on the ground.
            o.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.4f, 1.1f, 0.4f);
                c.Center = new Vector3(0, 0.55f, 0);
                c.IsTrigger = true;
            });
            int num = Nums[i];
            var money = o.AddComponent<MoneyCash>(m =>
            {
                m.num = num;
                m.value = VALUE;
            });
            o.AddComponent<InteractiveObject>().onUse.AddPersistent(money.OnUse);
            cash[i] = money;
        }
        return new SceneObject("Money list", parent).AddComponent<MoneyList>(l => l.moneyCash = cash);
    }
}
