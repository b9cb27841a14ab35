using System.Collections;
using System.Numerics;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.World;

public class StreamingTests
{
    private sealed class City : IDisposable
    {
        public readonly EngineTestHost Host = new();
        public ZoneStreamManager Manager = null!;
        public SceneObject Player = null!;
        public readonly List<string> Events = new();

        public void Dispose() => Host.Dispose();

        public void MoveTo(float x)
        {
            Player.Transform.Position = new Vector3(x, 0, -90);
            // Long enough for a build over a few frames and its activation.
            Host.Step(20);
        }

        public string Loaded => string.Join(",", new[] { "ZoneA", "ZoneB", "ZoneC" }.Where(z => Scenes.GetByName(z) is { IsLoaded: true }).Select(z => z[4..]));
    }

    /// <summary>Three zones along +x with gates at 0 and 400 and the city's distances; each zone builds over three frames.</summary>
    private static City Build(bool withPlayer = true, string gateBCRight = "ZoneC", bool secondManager = false) =>
        BuildAfter(null, withPlayer, gateBCRight, secondManager);

    private static City BuildAfter(Action? first, bool withPlayer = true, string gateBCRight = "ZoneC", bool secondManager = false)
    {
        var c = new City();
        first?.Invoke();
        foreach (var (name, x) in new[] { ("ZoneA", -150f), ("ZoneB", 200f), ("ZoneC", 550f) })
        {
            Scenes.Register(name, _ => Zone(name, x));
        }
        c.Host.LoadScene("Game", _ =>
        {
            c.Player = new SceneObject("player");
            c.Player.Transform.Position = new Vector3(-230, 0, -90);
            var ab = Gate("gateAB", 0, "ZoneA", "ZoneB");
            var bc = Gate("gateBC", 400, "ZoneB", gateBCRight);
            c.Manager = Manager(c, withPlayer, ab, bc);
            if (secondManager) Manager(c, withPlayer, ab, bc);
            return null;
        });
        ZoneStreamManager.OnZoneLoaded += z => c.Events.Add("loaded " + z);
        ZoneStreamManager.OnZoneActivated += z => c.Events.Add("active " + z);
        c.Host.Step(20);
        return c;
    }

    private static ZoneStreamManager Manager(City c, bool withPlayer, StreamingGate ab, StreamingGate bc) =>
        new SceneObject("streamer").AddComponent<ZoneStreamManager>(m =>
        {
            m.player = withPlayer ? c.Player : null;
            m.gateAB = ab;
            m.gateBC = bc;
            m.zoneInfos = [new("ZoneA", new Vector3(-150, 0, 0)), new("ZoneB", new Vector3(200, 0, 0)), new("ZoneC", new Vector3(550, 0, 0))];
        });

    private static IEnumerator Zone(string name, float x)
    {
        for (int i = 0; i < 3; i++) yield return null;
        var ground = new SceneObject(name + " ground");
        ground.AddComponent<Roamtown.Platform.Rendering.MeshRenderer>(r => r.Mesh = new Roamtown.Platform.Rendering.Mesh(name + " ground"));
        ground.GetComponent<Roamtown.Platform.Rendering.MeshRenderer>()!.Mesh!.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        var beacon = new SceneObject(name + " centre");
        beacon.Transform.Position = new Vector3(x, 0, 0);
        beacon.AddComponent<ZoneCenterBeacon>();
    }

    private static StreamingGate Gate(string name, float x, string left, string right)
    {
        // On the avenue: the tunnel and the bridge are the only ways across.
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0, -90);
        o.Transform.Rotation = Quat.LookRotation(Vector3.UnitX);
        return o.AddComponent<StreamingGate>(g =>
        {
            g.leftScene = left;
            g.rightScene = right;
            g.preloadDistance = 150;
            g.activateDistance = 40;
            g.unloadDistance = 180;
        });
    }

    [Fact]
    public void Driving_A_to_C_and_back_loads_activates_and_unloads_by_distance_and_by_the_cap()
    {
        using var c = Build();
        Assert.Equal("ZoneA", c.Manager.CurrentZone);
        // (x, loaded zones, current zone, zone held at 0.9 or "")
        var table = new (float x, string loaded, string current, string held)[]
        {
            (-230, "A", "ZoneA", ""),
            (-140, "A", "ZoneA", "ZoneB"),     // preloaded, activation held
            (-30, "A,B", "ZoneA", ""),         // within 40 m: activated, A still current
            (10, "A,B", "ZoneB", ""),          // crossed: B current
            (150, "A,B", "ZoneB", ""),         // A within 180 m of the gate: stays
            (200, "B", "ZoneB", ""),           // 200 m: A unloads by distance
            (260, "B", "ZoneB", "ZoneC"),
            (370, "B,C", "ZoneB", ""),
            (420, "B,C", "ZoneC", ""),
            (380, "B,C", "ZoneB", ""),
            (250, "B,C", "ZoneB", ""),         // primary gate BC at 150 m: C stays
            (140, "B", "ZoneB", "ZoneA"),      // preloading A with two loaded unloads C, the farthest
            (30, "A,B", "ZoneB", ""),
            (-10, "A,B", "ZoneA", ""),
        };
        foreach (var (x, loaded, current, held) in table)
        {
            c.MoveTo(x);
            Assert.True(loaded == c.Loaded, $"at x={x}: loaded {c.Loaded}, expected {loaded} " + string.Join(";", c.Manager.Handles.Values.Select(h => $"{h.name} l={h.isLoaded} op={h.preloadOp?.Progress} ar={h.activationRequested} allow={h.preloadOp?.AllowSceneActivation}")));
            Assert.True(current == c.Manager.CurrentZone, $"at x={x}: current {c.Manager.CurrentZone}, expected {current}");
            Assert.Equal(current, Scenes.Active?.Name);
            Assert.True(c.Manager.LoadedCount <= 2, $"at x={x}: {c.Manager.LoadedCount} loaded");
            foreach (var (name, h) in c.Manager.Handles)
            {
                bool isHeld = !h.isLoaded && h.preloadOp is { Progress: >= 0.9f } && !h.activationRequested;
                Assert.True(isHeld == (name == held), $"at x={x}: {name} held={isHeld}");
            }
            if (held != "") Assert.Null(Scenes.GetByName(held));
        }
        Assert.Equal(
            ["loaded ZoneA", "active ZoneA", "loaded ZoneB", "active ZoneB", "loaded ZoneC", "active ZoneC", "active ZoneB", "loaded ZoneA", "active ZoneA"],
            c.Events);
    }

    [Fact]
    public void A_player_put_down_in_a_zone_that_is_not_loaded_gets_it_loaded_and_current_and_the_cap_spares_it()
    {
        using var c = Build();
        c.MoveTo(-30);
        c.MoveTo(30);
        Assert.Equal("A,B", c.Loaded);
        // Put down on the farm, 300 m past the bridge: C loads (the cap takes A, the farthest, never C or the
        // current B) and becomes current; then B, 300 m behind the bridge, goes by distance.
        c.MoveTo(700);
        Assert.Equal("C", c.Loaded);
        Assert.Equal("ZoneC", c.Manager.CurrentZone);
        Assert.Equal("ZoneC", Scenes.Active?.Name);
    }

    [Fact]
    public void Without_a_player_the_start_zone_still_loads_and_activates_but_nothing_streams()
    {
        using var c = Build(withPlayer: false);
        Assert.Equal("A", c.Loaded);
        Assert.Equal("ZoneA", Scenes.Active?.Name);
        // The player appears later: he is not looked up again.
        c.MoveTo(-20);
        Assert.Equal("A", c.Loaded);
    }

    [Fact]
    public void A_gate_naming_an_unknown_scene_logs_once_records_nothing_and_the_rest_streams()
    {
        using var log = Log.Capture();
        using var c = Build(gateBCRight: "ZoneX");
        c.MoveTo(-30);
        c.MoveTo(30);
        c.MoveTo(300);
        c.MoveTo(380);
        c.MoveTo(390);
        Assert.Equal("B", c.Loaded);
        Assert.False(c.Manager.Handles.ContainsKey("ZoneX"));
        Assert.Equal(1, log.Count(LogLevel.Error, "[ZoneStream] zone \"ZoneX\" cannot be loaded"));
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        using var c = Build(secondManager: true);
        Assert.Single(SceneObject.FindObjectsOfType<ZoneStreamManager>());
        Assert.Same(c.Manager, ZoneStreamManager.Instance);
    }

    /// <summary>Stands in for a GPU backend: takes one queued mesh per frame and remembers its name.</summary>
    private sealed class UploadTaker : IEngineModule
    {
        public readonly List<string> Taken = new();

        void IEngineModule.Attached(Roamtown.Platform.Engine engine) => engine.GetOrAddModule<Roamtown.Platform.Rendering.RenderModule>().UploadsTaken = true;

        void IEngineModule.Render()
        {
            if (Roamtown.Platform.Engine.Current.GetOrAddModule<Roamtown.Platform.Rendering.RenderModule>().TryTakeUpload(out var mesh)) Taken.Add(mesh.Name);
        }
    }

    [Fact]
    public void A_zone_s_meshes_are_uploaded_before_it_activates_both_at_start_and_on_the_way()
    {
        var taker = new UploadTaker();
        var uploadedWhenLoaded = new Dictionary<string, bool>();
        // The backend is there before the game scene's first frame: the start zone waits for its uploads.
        using var c = BuildAfter(() =>
        {
            Roamtown.Platform.Engine.Current.AddModule(taker);
            ZoneStreamManager.OnZoneLoaded += z => uploadedWhenLoaded[z] = taker.Taken.Contains(z + " ground");
        });
        Assert.Equal("A", c.Loaded);
        c.MoveTo(-140);
        c.MoveTo(-30);
        Assert.Equal("A,B", c.Loaded);
        Assert.Equal(new Dictionary<string, bool> { ["ZoneA"] = true, ["ZoneB"] = true }, uploadedWhenLoaded);
    }

    [Theory]
    [InlineData(true, false, true)]   // parked: back to kinematic when its zone runs
    [InlineData(false, false, false)] // driven across: back to dynamic
    [InlineData(true, true, false)]   // got into as its zone arrived: the release stands
    public void A_car_on_a_zone_not_loaded_is_held_kinematic_and_gets_its_own_state_back(bool parked, bool releasedOnArrival, bool kinematicAfter)
    {
        using var c = Build();
        // A car of the persistent scene standing in ZoneB, which is not loaded.
        var car = new SceneObject("car");
        Scenes.MoveToScene(car, Scenes.GetByName("Game")!);
        car.Transform.Position = new Vector3(250, 0, -80);
        var body = car.AddComponent<Roamtown.Platform.Physics.Rigidbody>(b => { b.IsKinematic = parked; b.UseGravity = false; });
        var hold = car.AddComponent<ZoneKinematicHold>();
        c.Host.Step(3);
        Assert.True(hold.IsHolding);
        Assert.True(body.IsKinematic);
        if (releasedOnArrival) ZoneStreamManager.OnZoneLoaded += z => { if (z == "ZoneB") body.IsKinematic = false; };
        c.MoveTo(-30);
        Assert.Equal("A,B", c.Loaded);
        Assert.False(hold.IsHolding);
        Assert.Equal(kinematicAfter, body.IsKinematic);
    }
}
