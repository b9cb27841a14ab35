/*
 * Draws the achievements list into a fixed set of rows and keeps no unlock state of its own. A
 * ScreenRequested event from the game services leads to Open, which shows the root and calls
 * Refresh; while the root stays active, Update repeats that. Refresh rebuilds every text and
 * colour from the catalog, the achievements manager and, with local services, an account snapshot.
 * The subscription lives from OnEnable to OnDisable.
 */
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Achievements;

/// <summary>One line of the achievements screen.</summary>
public sealed class AchievementRow
{
    public string id = "";
    public UiImage? icon;
    public UiText? title;
    public UiText? description;
    public UiText? state;
    public SceneObject? row;
}

/// <summary>
/// The game-services achievements screen: titles, descriptions and icons, locked and unlocked, in the player's
/// language. Opens when the service asks for its screen (the pause menu's Achievements button).
/// </summary>
public sealed class AchievementsScreen : Behaviour
{
    public static AchievementsScreen? Instance;

    static AchievementsScreen() => StaticState.Register(() => Instance = null);

    public SceneObject? root;
    public UiText? heading;
    public UiText? status;
    public AchievementRow[] rows = [];
    public UiSprite?[] lockedIcons = [];

    /// <summary>
    /// The object subscribed to is remembered so that OnDisable unsubscribes from that same one,
    /// even if GameServices.Current has changed since.
    /// </summary>
    private IGameServices? _services;

    public bool IsOpen => root.Alive() && root.ActiveSelf;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
        Scenes.KeepAcrossLoads(SceneObject);
        if (root.Alive()) root.SetActive(false);
    }

    protected override void OnEnable()
    {
        _services = GameServices.Current;
        _services.ScreenRequested += Open;
    }

    protected override void OnDisable()
    {
        if (_services is not null) _services.ScreenRequested -= Open;
        _services = null;
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void Open()
    {
        if (!root.Alive()) return;
        root.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (root.Alive()) root.SetActive(false);
    }

    // Esc is the pause menu's "back", which closes this screen first.
    protected override void Update()
    {
        // Polling picks up unlocks and sign-in changes without further events; at 60 frames a
        // second it redraws four times a second.
        if (IsOpen && Time.FrameCount % 15 == 0) Refresh();
    }

    public void Refresh()
    {
        bool ru = Language.IsRussian;
        var catalog = AchievementCatalog.Load();
        var manager = AchievementsManager.Instance.OrNull();
        // Any service other than LocalGameServices gives null here, and then unlock marks rest on
        // the manager alone and no step counts appear.
        var account = (_services as LocalGameServices)?.Snapshot();
        if (heading.Alive()) heading.Text = ru ? "Достижения" : "Achievements";
        if (status.Alive())
        {
            int queued = manager?.PendingUnlocks.Count ?? 0;
            status.Text = AchievementsManager.IsAuthenticated
                ? (ru ? "Вход выполнен" : "Signed in") + (queued > 0 ? (ru ? " · в очереди: " : " · queued: ") + queued : "")
                : (ru ? "Нет связи: открытия ждут в очереди (" : "Offline: unlocks wait in the queue (") + queued + ")";
        }
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // A row with an empty id, or an id the catalog lacks, is hidden instead of showing
            // blank texts.
            var info = r.id.Length > 0 ? catalog.Find(r.id) : null;
            if (info is null)
            {
                r.row?.SetActive(false);
                continue;
            }
            var entry = account?.FirstOrDefault(a => a.Id == info.Id);
            // Either source is enough, so an unlock known to only one of them still shows.
            bool unlocked = (manager?.UnlockedIds.Contains(info.Id) ?? false) || (entry?.Completed ?? false);
            bool pending = manager?.PendingUnlocks.Contains(info.Id) ?? false;
            // Being queued does not lift the secrecy: a hidden achievement waiting for sign-in
            // stays masked until it is unlocked or revealed.
            bool secret = info.Hidden && !unlocked && !(entry?.Revealed ?? false);
            if (r.title.Alive()) r.title.Text = secret ? (ru ? "Скрытое достижение" : "Hidden achievement") : info.Title(ru);
            if (r.description.Alive()) r.description.Text = secret ? "???" : info.Description(ru);
            if (r.icon.Alive()) r.icon.Color = unlocked ? Color.White : new Color(0.35f, 0.35f, 0.38f, 1f);
            if (r.state.Alive())
            {
                // Progress is capped at the total, so 12 steps of 10 read " 10/10"; the text is
                // used only for the locked state.
                string steps = info.TotalSteps > 0 && entry is { } e ? " " + Math.Min(e.CurrentSteps, info.TotalSteps) + "/" + info.TotalSteps : "";
                r.state.Text = unlocked ? (ru ? "Открыто" : "Unlocked")
                    : pending ? (ru ? "Ждёт входа" : "Waiting for sign-in")
                    : (ru ? "Закрыто" : "Locked") + steps;
                // The tests run in the same order as for the text above, with unlocked winning
                // over pending, so colour and wording agree.
                r.state.Color = unlocked ? new Color(0.45f, 0.95f, 0.5f) : pending ? new Color(1f, 0.8f, 0.3f) : new Color(0.75f, 0.75f, 0.78f);
            }
        }
    }
}
