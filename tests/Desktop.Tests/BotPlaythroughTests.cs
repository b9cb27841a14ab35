using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Roamtown.Desktop.Tests;

/// <summary>The playthrough bot plays the real game headless, and it can see nothing but what a player perceives.</summary>
public class BotPlaythroughTests
{
    /// <summary>The milestones the route has so far, in their order.</summary>
    private static readonly string[] s_milestones =
    [
        "start", "daily gift", "food bag", "first purchase", "carried home", "eating", "sleeping and waking", "car key", "in car 1", "out of car 1", "driving car 1 across all three zones",
        "race 2 finished with a record", "race 1 finished against rivals and paid", "car 1 parked at home",
        "Granny asks for milk", "Granny's milk", "milk on Granny's table", "a night for Granny", "Granny asks for a wheel", "Granny's spare wheel", "Granny's car on its wheels",
        "Bob asks for help", "Bob's coal", "Bob's grill lit", "Bob's sausages bought", "Bob's barbecue", "a night after the barbecue", "ready for a restart",
        "the mechanic asks for his toolbox", "the mechanic's toolbox", "the toolbox on his bench", "a night for the mechanic", "the mechanic asks for his wrench", "the mechanic's wrench", "the wrench on his tool wall",
    ];

    /// <summary>Where the route lets the process end and a new one take over on the same store.</summary>
    private const string Restart = "ready for a restart";

    [Fact]
    public void The_bot_plays_from_a_fresh_store_through_every_milestone_in_order_with_a_restart_that_keeps_every_stored_key()
    {
        using var dir = new TempDir();
        var first = GameProcess.Run(["--headless", "--bot-until", Restart, "--data-dir", dir.Path], timeoutSeconds: 480);
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal("playthrough complete", Lines(first.Output)[^1]);
        var before = StoredKeys(dir.Path);
        Assert.Contains("CurrentQuest", before.Keys);

        // A new process on the same store, stopped as soon as it plays again: nothing stored was lost or changed.
        var again = GameProcess.Run(["--headless", "--bot-from", Restart, "--bot-until", Restart, "--data-dir", dir.Path]);
        Assert.True(again.ExitCode == 0, again.Output);
        var after = StoredKeys(dir.Path);
        // Every key is still there; each launch stamps the clock it was played at, the rest is as it was.
        Assert.All(before, kv => Assert.True(after.TryGetValue(kv.Key, out var v) && (v == kv.Value || kv.Key == "LastPlayedTime"), kv.Key + " was " + kv.Value + ", is " + (v ?? "gone")));

        int next = Array.IndexOf(s_milestones, Restart) + 1;
        var rest = GameProcess.Run(["--headless", "--bot-from", s_milestones[next], "--data-dir", dir.Path], timeoutSeconds: 480);
        Assert.True(rest.ExitCode == 0, rest.Output);
        var lines = Lines(rest.Output);
        Assert.Equal("playthrough complete", lines[^1]);
        // The resumed run starts as any does, then goes on where the first stopped.
        string[] reached = [.. Reached(first.Output), .. Reached(rest.Output).Skip(1)];
        Assert.Equal(s_milestones, reached);
        Assert.Equal("start", Reached(rest.Output)[0]);
        Assert.All(lines.Where(l => l.StartsWith("milestone ", StringComparison.Ordinal)), l => Assert.Matches(@": game \d+:\d\d:\d\d, wall \d+\.\d s$", l));
        // The gift (500) less the bread (20) and Bob's sausages (300), the quest goods free; the time trial's prize for a first run (999)
        // and the sprint's (1000).
        Assert.Contains("money 2179", lines);
        // Granny's and the mechanic's quests done, the farmer's next; Bob's barbecue cooked.
        Assert.Contains("CurrentQuest 4", lines);
        Assert.Contains("achievements cutlets", lines);
    }

    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string[] Reached(string output) =>
        [.. Lines(output).Where(l => l.StartsWith("milestone ", StringComparison.Ordinal)).Select(l => l["milestone ".Length..l.IndexOf(':')])];

    /// <summary>Every key of the store a run left, with its kind and value as text.</summary>
    private static Dictionary<string, string> StoredKeys(string dataDir)
    {
        var keys = new Dictionary<string, string>();
        using var db = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "prefs.db"), Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = q.ExecuteReader();
        while (r.Read()) keys[r.GetString(0)] = r.GetValue(1) + ":" + r.GetValue(2);
        return keys;
    }

    [Fact]
    public void A_bot_that_cannot_reach_a_milestone_says_which_and_what_it_saw_and_exits_one()
    {
        using var dir = new TempDir();
        // Too few frames for the walk to the grocery: the run ends there.
        var r = GameProcess.Run(["--headless", "--bot", "--frames", "900", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 1, r.Output);
        var last = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        Assert.StartsWith("playthrough stuck at first purchase: ", last);
        Assert.DoesNotContain("playthrough complete", r.Output);
    }

    [Fact]
    public void The_bot_up_to_a_milestone_stops_there_complete()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(["--headless", "--bot-until", "daily gift", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("milestone daily gift: ", r.Output);
        Assert.DoesNotContain("milestone food bag", r.Output);
        Assert.Contains("money 500", r.Output);
        Assert.EndsWith("playthrough complete", r.Output.TrimEnd());
    }

    /// <summary>Type and member references that let code reach past the API it was given.</summary>
    private static readonly string[] s_reflectionNamespaces = ["System.Reflection", "System.Runtime.Loader", "System.Linq.Expressions", "System.Runtime.InteropServices"];

    private static readonly string[] s_reflectionTypes = ["System.Activator", "System.AppDomain", "System.Runtime.CompilerServices.UnsafeAccessorAttribute", "System.Runtime.CompilerServices.Unsafe"];

    /// <summary>System.Type's members that look inside other types (records compare their Type, which is fine).</summary>
    private static readonly string[] s_typeLookups =
        ["GetType", "GetMethod", "GetMethods", "GetField", "GetFields", "GetProperty", "GetProperties", "GetMember", "GetMembers", "InvokeMember", "GetConstructor", "GetConstructors", "GetNestedType", "GetNestedTypes", "GetInterfaces", "GetEvent", "GetEvents"];

    /// <summary>What in an assembly's metadata refers to reflection: type references by full name, Type's lookups by member.</summary>
    private static string[] ReflectionUses(string assembly)
    {
        string file = Assembly.Load(assembly).Location;
        using var pe = new PEReader(File.OpenRead(file));
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var h in md.TypeReferences)
        {
            var t = md.GetTypeReference(h);
            string ns = md.GetString(t.Namespace);
            string full = ns + "." + md.GetString(t.Name);
            // The build's own assembly attributes (version, product) live in System.Reflection and reach nothing.
            bool attribute = full.EndsWith("Attribute", StringComparison.Ordinal) && !s_reflectionTypes.Contains(full);
            if ((s_reflectionNamespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)) && !attribute) || s_reflectionTypes.Contains(full)) found.Add(full);
        }
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            if (m.Parent.Kind != HandleKind.TypeReference) continue;
            var t = md.GetTypeReference((TypeReferenceHandle)m.Parent);
            string name = md.GetString(m.Name);
            if (md.GetString(t.Namespace) == "System" && md.GetString(t.Name) is "Type" or "Object" && s_typeLookups.Contains(name)) found.Add("System." + md.GetString(t.Name) + "::" + name);
        }
        return [.. found.Distinct().Order(StringComparer.Ordinal)];
    }

    [Fact]
    public void The_bot_uses_no_reflection_and_the_check_sees_reflection_where_there_is_some()
    {
        // The executable reads its own assembly list for the warm-up: the check must see that.
        Assert.Contains("System.Reflection.Assembly", ReflectionUses("roamtown"));
        Assert.Empty(ReflectionUses("Roamtown.Bot"));
        Assert.Empty(ReflectionUses("Roamtown.Perception"));
    }
}
