namespace Roamtown.Platform;

/// <summary>
/// Registry of the resets of static services (money, health, locator, ownership, single instances), so tests
/// and a simulated restart start clean.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> s_resets = new();
    private static readonly Lock s_lock = new();

    public static void Register(Action reset)
    {
        lock (s_lock)
        {
            if (!s_resets.Contains(reset)) s_resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock) resets = s_resets.ToArray();
        foreach (var r in resets)
        {
            try { r(); }
            catch (Exception e) { Log.Error("[StaticState] reset failed: " + e); }
        }
    }
}
