using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.People;
using Roamtown.Game.Core;
using Roamtown.Game.Npc;
using Roamtown.Game.Player;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Rendering;

// What our people cost on the one main thread: their behaviours, agents, animators, IK (every head follows the
// player) and the CPU posing of their one-mesh bodies.
// 1. The whole city headless, the player in the ZoneA park: 40 passers-by and 20 named characters on their
//    rounds in view; a simulated frame with them minus one without, medians.
// 2. The curve: the same people on an open walkable square with a camera and nothing else, 10 to 100 of them,
//    so the cost per character is not lost in the city's own frame-to-frame spread.
// Usage: dotnet run -c Release --project bench/People [-- FRAMES]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 900;

var rng = new Random(7);
var people = new List<SceneObject>();

Vector3 PointInView(Vector3 eye, Vector3 forward)
{
    for (int i = 0; i < 100; i++)
    {
        float d = 6f + (float)rng.NextDouble() * 34f, a = ((float)rng.NextDouble() - 0.5f) * 1.2f;
        var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        if (NavMesh.SamplePosition(eye + dir * d, out var hit, 1f, -1)) return hit.Position;
    }
    return eye + forward * 10f;
}

void Populate(EngineTestHost host, int count, Vector3 eye, Vector3 forward, Transform root)
{
    foreach (var p in people) SceneObject.Destroy(p);
    people.Clear();
    host.Step(2);
    int named = count / 3;
    for (int i = 0; i < count - named; i++)
    {
        var unit = Assets.Instantiate(CharacterPrefabs.CityPedestrians[i % CharacterPrefabs.CityPedestrians.Count], PointInView(eye, forward), Quaternion.Identity, root)!;
        unit.GetComponent<AICharacterControl>()!.needHide = false;
        unit.AddComponent<MoveHead>(m => m.isPlayerAsTarget = true);
        people.Add(unit);
    }
    var looks = CharacterLooks.Named;
    for (int i = 0; i < named; i++)
    {
        var at = PointInView(eye, forward);
        var pathObj = new SceneObject("round " + i, root);
        var points = new List<Transform?>();
        foreach (var corner in new[] { new Vector3(3, 0, 0), new Vector3(0, 0, 3), new Vector3(-3, 0, 0), new Vector3(0, 0, -3) })
            points.Add(Townsfolk.Point(pathObj.Transform, "p", at + corner));
        var path = pathObj.AddComponent<WaypointPathNPC>(w => w.points = points);
        var npc = Townsfolk.Character("named " + i, looks[i % looks.Length].Key, root, at, 0f, walks: true);
        npc.AddComponent<NPCPatrol>(p => { p.path = path; p.defaultWaitSeconds = 1f; });
        people.Add(npc);
        people.Add(pathObj);
    }
    host.Step(120);
}

(double median, double bytesMedian) Measure(EngineTestHost host)
{
    var s = FrameSamples.Step(host, frames);
    return (s.MedianMs, s.MedianBytes);
}

// Three rounds each, their middle: a busy moment of the machine does not make the figure.
(double median, double bytesMedian) Round(EngineTestHost host)
{
    var r = new[] { Measure(host), Measure(host), Measure(host) };
    Array.Sort(r, (a, b) => a.median.CompareTo(b.median));
    return r[1];
}

int Posed() => SceneObject.FindObjectsOfType<PosedMesh>().Count(b => b.RendererFor(CharacterBody.SharedMaterial) is not null && b.IsPosing && b.IsVisible);

// ---------------------------------------------------------------- 1. the city
using (var host = new EngineTestHost())
{
    Input.Use(new ScriptedInputSource());
    GameContent.Register();
    Scenes.Load(BootstrapScene.SceneName);
    if (!host.RunUntil(() => GameController.Instance.Alive() && GameController.Instance.GameState == GameState.Fps, 60))
    {
        Console.Error.WriteLine("the game did not start");
        return 1;
    }
    // The zones' own spawners stand down: the bench sets the numbers.
    foreach (var s in SceneObject.FindObjectsOfType<CreateAIAddress>())
    {
        s.SetActive(false);
        s.ReleaseAllInstances();
    }
    var park = ZonePeople.ParkLot(CityPlan.ZoneA);
    var eye = new Vector3(park.X0 + 4f, CityPlan.KerbHeight, park.Center.Y - 14f);
    var rig = GameController.Instance!.PlayerFps!;
    rig.Transform.Position = eye;
    rig.GetComponent<FpsLook>()!.HardResetWithYaw(60f);
    var forward = new Vector3(MathF.Sin(60f * MathF.PI / 180f), 0f, MathF.Cos(60f * MathF.PI / 180f));
    var root = new SceneObject("Bench people").Transform;
    // Warm up until the hot paths run optimised code: tiered compilation recompiles them after a while.
    Populate(host, 60, eye, forward, root);
    for (int i = 0; i < 4; i++) Measure(host);

    Console.WriteLine("the city, 40 passers-by + 20 named characters in the ZoneA park:");
    for (int round = 0; round < 2; round++)
    {
        Populate(host, 0, eye, forward, root);
        var (baseline, baseBytes) = Round(host);
        Populate(host, 60, eye, forward, root);
        var (with, bytes) = Round(host);
        Console.WriteLine($"  without {baseline:0.000} ms, with {with:0.000} ms ({Posed()} posed in view): people {with - baseline:0.000} ms per frame, allocated median {bytes:0} B/frame ({baseBytes:0} without)");
    }
}

// ---------------------------------------------------------------- 2. the curve
using (var host = new EngineTestHost())
{
    CharacterPrefabs.Register();
    var data = new NavMeshData();
    data.AddRect(-100f, -100f, 100f, 100f);
    NavMesh.AddData(data);
    var player = new SceneObject("player") { Tag = GameTags.PlayerFps };
    player.AddComponent<PlayerAnchor>();
    var cam = new SceneObject("camera", player.Transform) { Tag = Tags.MainCamera };
    cam.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
    cam.AddComponent<Camera>(c => c.fieldOfView = 90f);
    var root = new SceneObject("people").Transform;
    var eye = Vector3.Zero;
    Populate(host, 100, eye, Vector3.UnitZ, root);
    for (int i = 0; i < 4; i++) Measure(host);
    Populate(host, 0, eye, Vector3.UnitZ, root);
    var (empty, _) = Round(host);
    Console.WriteLine($"an open square with a camera: empty frame {empty:0.000} ms");
    Console.WriteLine("  count  people_ms  per_character_us  ratio_to_10  alloc_B_median");
    double per10 = 0;
    foreach (int n in new[] { 10, 25, 50, 100 })
    {
        Populate(host, n, eye, Vector3.UnitZ, root);
        var (m, bytes) = Round(host);
        double per = (m - empty) / n * 1000.0;
        if (n == 10) per10 = per;
        Console.WriteLine($"  {n,5}  {m - empty,9:0.000}  {per,16:0.0}  {per / per10,11:0.00}  {bytes,14:0}");
    }
}
return 0;
