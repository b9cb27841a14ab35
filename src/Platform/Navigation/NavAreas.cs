namespace Roamtown.Platform.Navigation;

/// <summary>
/// The named areas of one engine's navigation mesh and their traversal costs. Built in: 0 "Walkable",
/// 1 "Not Walkable" (never part of the mesh), 2 "Jump" (cost 2); content defines the rest.
/// </summary>
internal sealed class NavAreas
{
    public const int MaxAreas = 32;
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;

    private readonly string?[] _names = new string?[MaxAreas];
    private readonly float[] _costs = new float[MaxAreas];

    public NavAreas()
    {
        Array.Fill(_costs, 1f);
        _names[Walkable] = "Walkable";
        _names[NotWalkable] = "Not Walkable";
        _names[Jump] = "Jump";
        _costs[Jump] = 2f;
        MinCost = 1f;
    }

    /// <summary>The cheapest cost of any area: scales the path search's estimate so it never overestimates.</summary>
    public float MinCost { get; private set; }

    public static bool IsValidIndex(int area) => (uint)area < MaxAreas;

    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < MaxAreas; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Defines a new area, or updates the cost of an existing one; -1 when the table is full or the input is bad.</summary>
    public int Define(string name, float cost)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warn("[NavMesh] an area needs a name");
            return -1;
        }
        int index = IndexOf(name);
        if (index < 0)
        {
            index = Array.IndexOf(_names, null);
            if (index < 0)
            {
                Log.Warn("[NavMesh] no free area for \"" + name + "\": all " + MaxAreas + " are defined");
                return -1;
            }
            _names[index] = name;
        }
        SetCost(index, cost);
        return index;
    }

    public float CostOf(int area) => IsValidIndex(area) ? _costs[area] : 1f;

    /// <summary>Costs must be positive and finite; anything else is refused so the search stays sound.</summary>
    public bool SetCost(int area, float cost)
    {
        if (!IsValidIndex(area)) return false;
        if (!(cost > 0f) || !float.IsFinite(cost))
        {
            Log.Warn("[NavMesh] cost " + cost + " for area " + area + " refused: costs must be positive");
            return false;
        }
        _costs[area] = cost;
        float min = float.MaxValue;
        foreach (var c in _costs) min = MathF.Min(min, c);
        MinCost = min;
        return true;
    }
}
