namespace Roamtown.Game.Core;

/// <summary>What the player is doing.</summary>
public enum GameState
{
    None = 0,
    Fps = 1,
    Car = 2,
    Sleep = 3,
    Wakeup = 4,
    Examination = 5,
    InOutCar = 6,
    Hungry = 7,
    Racing = 8,
}
