/*
 * Loads each assembly named in the Allowed table and compares the references in its metadata with
 * the list beside it. An assembly without a row is not checked, so a new one needs its own row
 * here.
 */
using System.Reflection;

namespace Roamtown.Desktop.Tests;

/// <summary>Which assembly may reference which: the engine's subsystems stand on Core, only two assemblies see the libraries.</summary>
public class LayeringTests
{
    private const string Core = "Roamtown.Platform";
    private const string Input = "Roamtown.Platform.Input";
    private const string Physics = "Roamtown.Platform.Physics";
    private const string Rendering = "Roamtown.Platform.Rendering";
    private const string Ui = "Roamtown.Platform.UI";
    private const string Audio = "Roamtown.Platform.Audio";
    private const string Animation = "Roamtown.Platform.Animation";
    private const string Navigation = "Roamtown.Platform.Navigation";
    private const string Vehicles = "Roamtown.Platform.Vehicles";
    private const string Raylib = "Roamtown.Platform.Raylib";
    private const string Game = "Roamtown.Game";
    private const string Content = "Roamtown.Content";
    private const string Perception = "Roamtown.Perception";
    private const string Bot = "Roamtown.Bot";

    private static readonly string[] s_engine = [Core, Input, Physics, Rendering, Ui, Audio, Animation, Navigation, Vehicles];

    /// <summary>
    /// Each row gives an assembly and the most it may refer to. Bot may see only Perception, and
    /// Perception none of the others, so the bot has no direct reference to the game or the engine.
    /// </summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { Core, ["Microsoft.Data.Sqlite"] },
        { Input, [Core] },
        { Physics, [Core, "Jitter2"] },
        { Rendering, [Core] },
        { Ui, [Core, Input] },
        { Audio, [Core] },
        { Animation, [Core] },
        { Navigation, [Core] },
        { Vehicles, [Core, Physics, Audio] },
        { Raylib, [Core, Input, Rendering, Ui, Audio, "Raylib-cs"] },
        { Game, s_engine },
        { Content, [.. s_engine, Game] },
        { Perception, [] },
        { Bot, [Perception] },
        { "roamtown", [.. s_engine, Raylib, Game, Content, Perception, Bot] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void Each_assembly_references_only_what_its_layer_allows(string assembly, string[] allowed)
    {
        // Names starting with System or Microsoft.Win32, and the two facade names, belong to the
        // platform and are dropped. Microsoft.Data.Sqlite passes this filter, which is why Core
        // has to list it.
        var refs = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name ?? "")
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft.Win32", StringComparison.Ordinal) && n is not ("netstandard" or "mscorlib"))
            .ToArray();
        // The check runs one way: an extra reference fails and is shown by name, while an allowed
        // one that goes unused passes.
        Assert.Empty(refs.Except(allowed, StringComparer.Ordinal));
    }
}
