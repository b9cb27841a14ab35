using System.Numerics;

namespace Roamtown.Perception;

/// <summary>A one-way lane as its road markings show it: its centre line from where it starts to where it ends, and its speed limit (m/s).</summary>
public readonly record struct LaneView(string Name, Vector3 Start, Vector3 End, float SpeedLimit)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);

    public float Length => Vector3.Distance(Start, End);
}

public partial interface IPlayerView
{
    /// <summary>Every lane of the city's roads, as a driver who knows the town reads them off the markings.</summary>
    IReadOnlyList<LaneView> Lanes { get; }

    /// <summary>Cars and people inside the view on the way ahead (the player's own car left out), nearest first.</summary>
    IReadOnlyList<SeenObject> Traffic { get; }
}
