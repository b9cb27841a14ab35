namespace Roamtown.Game.Core;

/// <summary>Messages to the player, looked up by name in the text table.</summary>
public enum DialogTxt
{
    SAME_FOOD_BAG = 0,
    SAME_FOOD_HOME = 1,
    BAG_IN_HANDS = 2,
    SAME_THING_HOME = 3,
    NO_MONEY = 4,
    HANDS_BUSY = 5,
    KEY_IN_HANDS = 6,
    ANOTHER_KEY = 7,
    NO_KEY = 8,
    NEED_HELP = 9,
    FIND_WHEELS = 10,
    RETURN_THING = 11,
    BUY_THING = 12,
    NEED_DELIVER = 13,
    DELIVER_TUNING = 14,
    DELIVER_FOOD = 15,
    DELIVER_ELECTRONICS = 16,
    COMPLETE_DELIVERY = 17,
    SHOW_ADS_MONEY = 18,
    SHOW_ADS_HUNGRY = 19,
    SHOW_ADS_SEARCH = 20,
    NEED_BAG = 21,
    FIND_COIN = 22,
    SAME_THING_CAR = 23,
    FOUND_CAR_PART = 24,
    MUST_INSTALL_BEFORE = 25,
    INSTALLED_CAR_PART = 26,
    FULL_ASSEMBLED_CAR = 27,
    NO_CAR_PARTS_TO_SEARCH = 28,
    RENT_THING = 29,

    // Ours, beyond the fixed set: the pillow's hint in the bedroom.
    GO_TO_SLEEP = 30,
}

/// <summary>Dialog button labels.</summary>
public enum ButtonTxt
{
    OK = 0,
    YES = 1,
    NO = 2,
    YEAH = 3,
    GET = 4,
    YEP = 5,
}
