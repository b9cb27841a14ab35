namespace Roamtown.Game.Props;

/// <summary>The kind of a prop; with its number it identifies a prop kind everywhere (and in saved key names).</summary>
public enum PropType
{
    None = 0,
    Tuning = 1,
    Food = 2,
    Electronics = 3,
    Props = 4,
    Keys = 5,
    Cards = 6,
    Boxes = 7,
    Cars = 8,
    Money = 9,
    QuestProp = 10,
    TransitionProp = 11,
    Coins = 12,
    Movable = 13,
    CarPartMech = 14,
}

/// <summary>Which carrier takes a prop.</summary>
public enum PropPlace
{
    Hands = 0,
    Pocket = 1,
    FoodBag = 2,
}
