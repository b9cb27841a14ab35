namespace Roamtown.Platform;

/// <summary>How a sign-in ended.</summary>
public enum SignInStatus
{
    Success = 0,
    Canceled = 1,
    NetworkError = 2,
    InternalError = 3,
}

/// <summary>One achievement as the service lists it for the signed-in player.</summary>
public readonly record struct ServiceAchievement(string Id, bool Completed, int CurrentSteps, int TotalSteps, bool Revealed);

/// <summary>
/// The game-services account: sign-in, unlock (progress 100), reveal (progress 0), increment, the player's list and the
/// service's achievements screen. Callbacks arrive on the main thread on a later frame, never inside the call.
/// </summary>
public interface IGameServices
{
    /// <summary>Prepares the platform's services; harmless when called again.</summary>
    void Activate();

    void Authenticate(Action<SignInStatus> onResult);

    /// <summary>The local player exists and is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>100 unlocks, 0 reveals a hidden achievement.</summary>
    void ReportProgress(string id, double progress, Action<bool> onDone);

    void Increment(string id, int steps, Action<bool> onDone);

    /// <summary>The player's achievements; null when the list could not be loaded.</summary>
    void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>?> onLoaded);

    /// <summary>Opens the service's achievements screen (drawn by whoever listens to <see cref="ScreenRequested"/>).</summary>
    void ShowAchievementsUI();

    /// <summary>Raised on the main thread when the achievements screen should open.</summary>
    event Action? ScreenRequested;
}

/// <summary>The process's game-services backend; the local stand-in unless a test installs another.</summary>
public static class GameServices
{
    private static IGameServices? s_current;

    static GameServices() => StaticState.Register(() => s_current = null);

    /// <summary>The installed backend; without one, a local backend in the engine's data folder (in memory when there is none).</summary>
    public static IGameServices Current
    {
        get
        {
            var current = Volatile.Read(ref s_current);
            if (current is not null) return current;
            string dir = Engine.HasCurrent ? Engine.Current.Options.DataDir : "";
            current = new LocalGameServices(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, LocalGameServices.DefaultFileName));
            Volatile.Write(ref s_current, current);
            return current;
        }
    }

    public static bool IsInstalled => Volatile.Read(ref s_current) is not null;

    public static void Use(IGameServices? services) => Volatile.Write(ref s_current, services);
}
