using Roamtown.Platform;

namespace Roamtown.Game.Achievements;

/// <summary>
/// Sits on the object that earns an achievement: asks the manager to unlock it and, when the manager reports the
/// unlock, fires <see cref="onUnlocked"/> (once per profile by default).
/// </summary>
public sealed class AchievementAfterSound : Behaviour
{
    public const string FlagPrefix = "ach_after_sound_";

    [AchievementId]
    public string achievementId = "";
    public bool oncePerProfile = true;
    public SceneEvent onUnlocked = new();
    public bool firedThisSession;

    private AchievementsManager? _listeningTo;

    private string FlagKey => FlagPrefix + achievementId;

    protected override void OnEnable()
    {
        var m = AchievementsManager.Instance.OrNull();
        if (m is null) return;
        m.OnUnlocked += HandleUnlocked;
        _listeningTo = m;
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null) _listeningTo.OnUnlocked -= HandleUnlocked;
        _listeningTo = null;
    }

    public void Unlock()
    {
        if (string.IsNullOrEmpty(achievementId)) return;
        if (oncePerProfile && (firedThisSession || Prefs.GetInt(FlagKey) == 1)) return;
        AchievementsManager.Unlock(achievementId);
    }

    private void HandleUnlocked(string id)
    {
        if (id != achievementId) return;
        if (oncePerProfile)
        {
            // Reported twice (a request made again before the first answer): the event still fires once.
            if (firedThisSession) return;
            firedThisSession = true;
            Prefs.SetInt(FlagKey, 1);
            Prefs.Save();
        }
        onUnlocked.Invoke();
    }
}
