/*
 * Runs the same checks on the memory and the SQLite backend, chosen by the kind string of each
 * theory case. Open hands out the store, and a second call to it plays the restart: the memory
 * object comes back as it was, while the SQLite store is closed and its file opened anew. Dispose
 * closes the stores before their folder is deleted.
 */
namespace Roamtown.Platform.Tests.Storage;

/// <summary>The same contract for both backends; "restart" reopens the file or re-uses the memory object.</summary>
public sealed class PrefsBackendTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _opened = [];
    /// <summary>
    /// Kept between calls to Open, since the values of this backend live nowhere but in the object.
    /// </summary>
    private MemoryPrefsBackend? _memory;

    public void Dispose()
    {
        foreach (IDisposable store in _opened)
            store.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// For SQLite, earlier stores are closed first, because the file accepts one opener at a time.
    /// Closed stores stay in the list and are disposed again later, so this relies on a repeated
    /// Dispose doing no harm.
    /// </summary>
    private IPrefsBackend Open(string kind)
    {
        if (kind == "memory")
            return _memory ??= new MemoryPrefsBackend();
        foreach (IDisposable store in _opened)
            store.Dispose();
        var sqlite = new SqlitePrefsBackend(_folder.File("prefs.db"));
        // A store that cannot use its file falls back to memory and would pass many of these
        // checks without touching the disk.
        Assert.True(sqlite.IsPersistent);
        _opened.Add(sqlite);
        return sqlite;
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_key_holds_one_value_of_one_kind(string kind)
    {
        IPrefsBackend store = Open(kind);

        store.SetInt("k", 7);
        Assert.True(store.HasKey("k"));
        // Typed reads do not convert: an int is invisible to the float and string reads, though
        // HasKey sees it.
        Assert.False(store.TryGetFloat("k", out _));
        Assert.False(store.TryGetString("k", out _));
        Assert.True(store.TryGetInt("k", out int i) && i == 7);

        // Writing another kind replaces the old value instead of adding a second one beside it.
        store.SetString("k", "7");
        Assert.False(store.TryGetInt("k", out _));
        Assert.True(store.TryGetString("k", out string? s) && s == "7");

        store.SetFloat("k", 7f);
        Assert.False(store.TryGetString("k", out _));
        Assert.True(store.TryGetFloat("k", out float f) && f == 7f);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Values_survive_a_restart_exactly(string kind)
    {
        // Pasted into SQL text, the quote would end the literal and the rest would run as a
        // statement. The key has to come back as plain data.
        const string hostileKey = "x'); DROP TABLE prefs; --";
        IPrefsBackend store = Open(kind);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        // These floats expose a lossy path: the smallest positive value, NaN, which never equals
        // itself and so needs IsNaN, and a third, compared without tolerance.
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("third", 1f / 3f);
        store.SetString("text", "Привет, «мир» — №1 ₽");
        store.SetString("empty", "");
        store.SetInt(hostileKey, 5);

        store = Open(kind);

        Assert.True(store.TryGetInt("min", out int min) && min == int.MinValue);
        Assert.True(store.TryGetInt("max", out int max) && max == int.MaxValue);
        Assert.True(store.TryGetFloat("tiny", out float tiny) && tiny == float.Epsilon);
        Assert.True(store.TryGetFloat("nan", out float nan) && float.IsNaN(nan));
        Assert.True(store.TryGetFloat("third", out float third) && third == 1f / 3f);
        Assert.True(store.TryGetString("text", out string? text) && text == "Привет, «мир» — №1 ₽");
        Assert.True(store.TryGetString("empty", out string? empty) && empty == "");
        Assert.True(store.TryGetInt(hostileKey, out int hostile) && hostile == 5);
        Assert.True(store.HasKey("min"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Deletes_remove_keys_for_good(string kind)
    {
        IPrefsBackend store = Open(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that does not exist is allowed and must leave the others in place.
        store.DeleteKey("never-set");
        // Reopened before checking, so the delete must have reached the file and not just the open
        // store.
        store = Open(kind);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        store = Open(kind);
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }
}
