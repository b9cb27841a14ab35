/*
 * Supplies the physics load for the vehicle bench: static ground and buildings, a walking
 * character, a batch of rays per step, and cars with a route each. The static methods of CityBlock
 * put objects into the running engine, and a caller picks the parts it wants. Walker and
 * RaySensors then do their work in FixedUpdate, so their cost falls inside the step being timed.
 * Randomness comes from seeded generators, which keeps the layout the same from run to run.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Bench.Vehicles;

/// <summary>
/// A 400 m square of city: 20 × 20 static building boxes on a 20 m grid with 12 m streets between them, one
/// walking character, a component casting sensor rays every step, and cars lapping blocks under AI drivers.
/// </summary>
internal static class CityBlock
{
    public const int Grid = 20;
    public const float Pitch = 20f;
    public const float Building = 8f;

    public static void Ground()
    {
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(Grid * Pitch * 0.5f, -0.5f, Grid * Pitch * 0.5f);
        // The box is 500 m wide, 50 m more than the city on each side, and its top face lies at y
        // = 0.
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(Grid * Pitch + 100f, 1f, Grid * Pitch + 100f));
    }

    public static void Buildings(Random rng)
    {
        for (int x = 0; x < Grid; x++)
        for (int z = 0; z < Grid; z++)
        {
            float h = 8f + (float)rng.NextDouble() * 22f;
            var o = new SceneObject("building");
            // Centred in its cell, so the streets' middle lines fall on multiples of the pitch:
            // buildings span 6 to 14 and 26 to 34, with the street's middle at 20. Half the height
            // as Y stands the box on the ground.
            o.Transform.Position = new Vector3(x * Pitch + Pitch * 0.5f, h * 0.5f, z * Pitch + Pitch * 0.5f);
            o.AddComponent<BoxCollider>(b => b.Size = new Vector3(Building, h, Building));
        }
    }

    public static void Character()
    {
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(Pitch, 0.05f, Pitch);
        o.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        o.AddComponent<Walker>();
    }

    /// <summary>
    /// The seed is the next draw from the caller's generator, so the rays change if more or fewer
    /// numbers were drawn before.
    /// </summary>
    public static RaySensors Rays(int perStep, Random rng) =>
        new SceneObject("sensors").AddComponent<RaySensors>(r => { r.perStep = perStep; r.seed = rng.Next(); });

    /// <summary>Cars, each lapping the streets round a block of its own (street lines are at multiples of the pitch).</summary>
    public static List<CarController> Cars(int count, bool driving)
    {
        var cars = new List<CarController>();
        for (int i = 0; i < count; i++)
        {
            // Eight blocks to a row, each two pitches square. Car 9 gets bx 3 and bz 4, a block
            // from (60, 80) to (100, 120). Neighbours in a row share a street line; rows are one
            // pitch apart.
            int bx = 1 + (i % 8) * 2, bz = 1 + (i / 8) * 3;
            float x0 = bx * Pitch, z0 = bz * Pitch, x1 = x0 + 2 * Pitch, z1 = z0 + 2 * Pitch;
            var route = new SceneObject("route" + i).AddComponent<CarRoute>(r =>
            {
                // The corner at z1 comes first because the car starts near z0 on the same street.
                foreach (var p in new[] { new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), new Vector3(x0, 0, z0) })
                {
                    var w = new SceneObject("wp");
                    w.Transform.Position = p;
                    r.waypoints.Add(w);
                }
            });
            var root = new SceneObject("car" + i);
            root.Transform.Position = new Vector3(x0, 0.05f, z0 + 3f);
            var car = TestCars.Build(root, new CarBlueprint { EngineOn = false, InCarMount = null });
            // Parked cars still get a route, but nothing drives them along it.
            if (driving) root.AddComponent<AiDriver>(d => { d.route = route; d.targetSpeedKmh = 45f; });
            cars.Add(car);
        }
        return cars;
    }
}

/// <summary>Walks in a slow circle, moving its controller once per step.</summary>
internal sealed class Walker : Behaviour
{
    private CharacterController? _cc;
    private float _angle;

    protected override void Awake() => _cc = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        if (_cc is null) return;
        _angle += Time.DeltaTime * 0.3f;
        var dir = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle));
        // The small constant downward speed presses the walker onto the ground. At 1.4 m/s and 0.3
        // radians per second the circle has a radius of about 4.7 m, which stays within the
        // crossing where it starts.
        _cc.Move((dir * 1.4f + new Vector3(0, -9.81f * 0.1f, 0)) * Time.DeltaTime);
    }
}

/// <summary>Stands in for the game's sensors (interaction ray, traffic front sensors, exit checks).</summary>
internal sealed class RaySensors : Behaviour
{
    public int perStep = 500;
    /// <summary>
    /// Read once, in Awake; a later change has no effect, unlike perStep, which is read each step.
    /// </summary>
    public int seed = 1;

    private Vector3[] _origins = [];
    private Vector3[] _directions = [];
    private int _next;

    /// <summary>
    /// The count for the latest step only, not a running total.
    /// </summary>
    public int Hits { get; private set; }

    protected override void Awake()
    {
        var rng = new Random(seed);
        // Rays are made ahead so that no random numbers are drawn in the timed step. The length
        // must stay a power of two for the index mask in FixedUpdate.
        _origins = new Vector3[4096];
        _directions = new Vector3[4096];
        float size = CityBlock.Grid * CityBlock.Pitch;
        for (int i = 0; i < _origins.Length; i++)
        {
            _origins[i] = new Vector3((float)rng.NextDouble() * size, 0.5f + (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * size);
            float a = (float)(rng.NextDouble() * Math.Tau);
            // Tilted about 3 degrees down: over 30 m a ray drops some 1.5 m, so those starting low
            // reach the ground.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
        }
    }

    protected override void FixedUpdate()
    {
        int hits = 0;
        for (int i = 0; i < perStep; i++)
        {
            // The mask wraps the counter, 4096 back to 0, and each step goes on where the last one
            // stopped.
            int k = _next++ & (_origins.Length - 1);
            if (PhysicsWorld.Raycast(_origins[k], _directions[k], out _, 30f)) hits++;
        }
        Hits = hits;
    }
}
