using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>Car ids whose key was taken in this run of the program. Survives scene reloads, never stored.</summary>
public static class SessionKeyFlags
{
    private static readonly HashSet<int> s_taken = new();

    static SessionKeyFlags() => StaticState.Register(() => s_taken.Clear());

    public static void MarkTaken(int id) => s_taken.Add(id);

    public static bool IsTaken(int id) => s_taken.Contains(id);

    public static void Clear(int id) => s_taken.Remove(id);

    public static void ClearMany(IEnumerable<int> ids)
    {
        foreach (var id in ids) s_taken.Remove(id);
    }

    public static void ClearAll() => s_taken.Clear();
}
