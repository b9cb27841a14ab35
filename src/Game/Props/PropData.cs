using Roamtown.Platform.UI;

namespace Roamtown.Game.Props;

/// <summary>One prop kind, read-only once made (a row of the props table).</summary>
public sealed class PropData
{
    /// <summary>The item id of the food bag.</summary>
    public const string BAG_ID = "Bag";

    public PropData(string itemId, PropPlace place, PropType type, int num, string icoId, int price, UiSprite? ico = null)
    {
        ItemId = itemId;
        Place = place;
        Type = type;
        Num = num;
        IcoId = icoId;
        Price = price;
        Ico = ico;
    }

    public string ItemId { get; }

    public PropPlace Place { get; }

    public PropType Type { get; }

    public int Num { get; }

    /// <summary>The icon's sprite id in the table.</summary>
    public string IcoId { get; }

    public UiSprite? Ico { get; }

    public int Price { get; }

    public bool IsBag => Type == PropType.Food && ItemId == BAG_ID;

    public bool SameKind(PropData? other) => other is not null && other.Type == Type && other.Num == Num;

    public override string ToString() => $"{Type} {Num} \"{ItemId}\"";
}
