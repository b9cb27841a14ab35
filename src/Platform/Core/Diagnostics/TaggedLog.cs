namespace Roamtown.Platform;

/// <summary>Prefixes every line with "[Tag] " so a component keeps one instance instead of repeating the tag.</summary>
public readonly struct TaggedLog
{
    private readonly string _prefix;

    public TaggedLog(string tag) => _prefix = "[" + tag + "] ";

    public string Prefix => _prefix ?? "";

    public void Info(string message, object? context = null) => Log.Info(Prefix + message, context);

    public void Warn(string message, object? context = null) => Log.Warn(Prefix + message, context);

    public void Error(string message, object? context = null) => Log.Error(Prefix + message, context);
}
