namespace Roamtown.Game.Racing;

/// <summary>The kind of a race; only time trials and classic races have a race-kind component, the rest format texts and payment.</summary>
public enum RaceType
{
    TimeTrial = 0,
    Drift = 1,
    Parking = 2,
    Knockout = 3,
    Classic = 4,
    TimeRush = 5,
}

/// <summary>The race machine's state.</summary>
public enum RaceState
{
    None = 0,
    Welcome = 1,
    Awake = 2,
    Process = 3,
    Finish = 4,
    Fail = 5,
    Exit = 6,
}
