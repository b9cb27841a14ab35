using Roamtown.Platform;

namespace Roamtown.Game.Tests;

public static class TableHost
{
    /// <summary>A test host whose data folder holds only <paramref name="name"/>.json with the given text: other tables are missing.</summary>
    public static EngineTestHost With(string name, string json)
    {
        var host = new EngineTestHost();
        var dir = Path.Combine(host.DataDir, "tables");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
        Assets.DataRoot = dir;
        return host;
    }
}
