/*
 * Measures the frame cost of props and needs as the difference between walks with them on and off.
 * Run first collects the objects and load spaces to switch, then walks the same stretch once in
 * each state per round. Each counted stretch adds one median time and one mean allocation to lists
 * keyed by the state, which the report compares.
 */
using System.Diagnostics;
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;

/// <summary>The props and needs switched off and on in a running city: what they cost a simulated frame.</summary>
internal static class PropsAb
{
    private const int StretchFrames = 30 * 60;

    // The roots everything of props and needs hangs under, and the HUD pieces that draw them.
    private static readonly string[] Roots = ["Props and needs", "Home props indoors", "HungerPanel", "HungerHeart", "HungerBar", "handsSlot", "pocketSlot"];

    public static int Run(EngineTestHost host, ScriptedInputSource input, SceneObject rig, int rounds)
    {
        // Every object that holds a component, and the bare nodes above them.
        var all = new HashSet<SceneObject>();
        // Climbs from each component towards the root and stops at the first object already in the
        // set, because its ancestors went in with it.
        foreach (var c in SceneObject.FindObjectsOfType<Component>(includeInactive: true))
            for (var t = c.Transform; t is not null && all.Add(t.SceneObject); t = t.Parent) { }
        var objects = all.Where(o => Roots.Contains(o.Name) || o.Name == "load space trigger").ToList();
        var loads = SceneObject.FindObjectsOfType<PropsInCar>(includeInactive: true);
        // Lets the "with" stretches bring back only what was active at the start; a panel that was
        // hidden then stays hidden.
        var wasActive = objects.ToDictionary(o => o, o => o.ActiveSelf);
        Console.WriteLine($"switching {objects.Count} objects and {loads.Count} car load spaces");

        var medians = new Dictionary<bool, List<double>> { [true] = [], [false] = [] };
        var bytes = new Dictionary<bool, List<double>> { [true] = [], [false] = [] };
        var samples = new double[StretchFrames];
        // Round -1 warms up both ways and is not counted.
        for (int round = -1; round < rounds; round++)
        {
            // Rounds 0 and 1 run on, off, off, on. Round -1 counts as odd, since -1 & 1 is 1.
            foreach (bool with in (round & 1) == 0 ? new[] { true, false } : new[] { false, true })
            {
                foreach (var o in objects) o.SetActive(with && wasActive[o]);
                foreach (var l in loads) l.Enabled = with;
                // The key is released first so the player gets no walk input while 60 untimed
                // frames absorb the switch and the jump back to the start.
                input.KeyUp(Key.W);
                rig.Transform.Position = new Vector3(-290f, CityPlan.KerbHeight, CityPlan.AvenueZ + 8.5f);
                rig.GetComponent<FpsLook>()!.HardResetWithYaw(90f);
                host.Step(60);
                input.KeyDown(Key.W);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < StretchFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                if (round < 0) continue;
                // A mean, unlike the time's median, so rare large allocations still show.
                bytes[with].Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)StretchFrames);
                Array.Sort(samples);
                medians[with].Add(samples[StretchFrames / 2]);
            }
        }
        // Sorts a copy, because the pairing below relies on the lists staying in round order. An
        // even count averages the middle two: 1, 2, 3, 10 gives 2.5. The list must not be empty,
        // so rounds has to be at least 1.
        static double Median(List<double> v)
        {
            var s = v.Order().ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        // Index k is round k in both lists, whichever state ran first, so each difference compares
        // two neighbouring stretches.
        var deltas = medians[true].Zip(medians[false], (a, b) => a - b).ToList();
        Console.WriteLine($"with props and needs: median of {rounds} stretch medians {Median(medians[true]):0.000} ms ({string.Join(" ", medians[true].Select(m => m.ToString("0.000")))})");
        Console.WriteLine($"without:              median of {rounds} stretch medians {Median(medians[false]):0.000} ms ({string.Join(" ", medians[false].Select(m => m.ToString("0.000")))})");
        Console.WriteLine($"difference per frame: median of paired differences {Median(deltas):+0.000;-0.000} ms");
        Console.WriteLine($"allocated: {Median(bytes[true]):0} bytes per frame with, {Median(bytes[false]):0} without");
        return 0;
    }
}
