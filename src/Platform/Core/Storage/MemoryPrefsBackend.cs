/*
 * Keeps preferences in one dictionary behind one lock, so each call is atomic but a sequence of
 * calls is not. Setters tag an entry with its kind and hand it to Put; typed getters answer only
 * when that tag matches. Prefs starts on an instance, and SqlitePrefsBackend reads from one as its
 * mirror.
 */
using System.Diagnostics.CodeAnalysis;

namespace Roamtown.Platform;

/// <summary>
/// Preferences kept in a dictionary. Handing the same instance to <see cref="Prefs.Use"/> again simulates
/// a restart with the values intact.
/// </summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private readonly record struct Entry(PrefKind Kind, int Int, float Float, string? Text);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count
    {
        get
        {
            lock (_lock)
                return _entries.Count;
        }
    }

    public bool TryGetInt(string key, out int value)
    {
        lock (_lock)
        {
            // A missing key leaves e at its default, whose Kind of 0 equals PrefKind.Int, so the
            // lookup result must be tested as well.
            bool found = _entries.TryGetValue(key, out Entry e) && e.Kind == PrefKind.Int;
            value = found ? e.Int : 0;
            return found;
        }
    }

    public bool TryGetFloat(string key, out float value)
    {
        lock (_lock)
        {
            bool found = _entries.TryGetValue(key, out Entry e) && e.Kind == PrefKind.Float;
            value = found ? e.Float : 0f;
            return found;
        }
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        lock (_lock)
        {
            // Null means not found here, so a stored empty string still answers true.
            value = _entries.TryGetValue(key, out Entry e) && e.Kind == PrefKind.String ? e.Text ?? "" : null;
            return value is not null;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry(PrefKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(PrefKind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(PrefKind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        lock (_lock)
            return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
            _entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
            _entries.Clear();
    }

    public void Save()
    {
    }

    /// <summary>
    /// Overwrites the whole entry: SetFloat on a key holding an int drops the int, keeping one kind
    /// per key.
    /// </summary>
    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            _entries[key] = entry;
    }
}
