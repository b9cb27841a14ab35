namespace Roamtown.Platform.Tests.Storage;

/// <summary>Tests that swap the process-wide Prefs backend run alone, not beside any other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PrefsGlobalCollection
{
    public const string Name = "Prefs global state";
}
