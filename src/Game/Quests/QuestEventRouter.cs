/*
 * Looks up scene events by text key, ignoring case. The map list is the source, and _byKey is an
 * index over it, built in Awake or by the first InvokeByKey if that comes sooner. Event adds
 * missing entries to the list and keeps a built index in step.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>Turns the chain quests' named announcements into the scene's wired events.</summary>
public sealed class QuestEventRouter : Behaviour
{
    public sealed class Entry
    {
        public string key = "";
        public SceneEvent? evt;
    }

    public List<Entry> map = new();

    private Dictionary<string, SceneEvent>? _byKey;

    protected override void Awake() => Build();

    private void Build()
    {
        _byKey = new Dictionary<string, SceneEvent>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in map)
        {
            if (e is null || string.IsNullOrEmpty(e.key) || e.evt is null) continue;
            // When two entries share a key, the later one takes the index slot.
            _byKey[e.key] = e.evt;
        }
    }

    /// <summary>The event of <paramref name="key"/>, made when the map has none, so content can wire to it.</summary>
    public SceneEvent Event(string key)
    {
        var e = map.FirstOrDefault(x => x is not null && string.Equals(x.key, key, StringComparison.OrdinalIgnoreCase) && x.evt is not null);
        if (e is null)
        {
            e = new Entry { key = key, evt = new SceneEvent() };
            map.Add(e);
        }
        // Before Build there is no index to update; the entry already sits in map and is indexed
        // then.
        if (_byKey is not null && !string.IsNullOrEmpty(key)) _byKey[key] = e.evt!;
        return e.evt!;
    }

    /// <summary>
    /// Without an index the list is searched with the same filter Build uses, so both ways skip
    /// incomplete entries.
    /// </summary>
    public bool HasKey(string key) => _byKey is not null ? _byKey.ContainsKey(key) : map.Any(e => e is not null && !string.IsNullOrEmpty(e.key) && e.evt is not null && string.Equals(e.key, key, StringComparison.OrdinalIgnoreCase));

    public void InvokeByKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (_byKey is null) Build();
        if (_byKey!.TryGetValue(key, out var evt)) evt.Invoke();
        else Log.Warn("QuestEventRouter: no event for '" + key + "'");
    }
}
