using Roamtown.Platform;
using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Bench.Physics;

/// <summary>Sizes of the benchmark city block.</summary>
public sealed class CityBlockOptions
{
    /// <summary>Buildings per side of the square grid: 20 gives 400.</summary>
    public int BuildingsPerSide { get; init; } = 20;

    /// <summary>Distance between building centres; the gap between them is the street.</summary>
    public float Spacing { get; init; } = 14f;

    public int Seed { get; init; } = 7;
}

/// <summary>
/// A city block for physics benchmarks: a ground slab, a grid of static box buildings of varied footprint and
/// height, and one walking first-person character. Other loads (cars, crowds) are added on top by their benchmarks.
/// </summary>
public sealed class CityBlock
{
    private CityBlock(SceneObject ground, List<SceneObject> buildings, CharacterMotor player, float halfExtent)
    {
        Ground = ground;
        Buildings = buildings;
        Player = player;
        HalfExtent = halfExtent;
    }

    public SceneObject Ground { get; }

    public IReadOnlyList<SceneObject> Buildings { get; }

    public CharacterMotor Player { get; }

    /// <summary>Half the width of the block: everything lies within ±HalfExtent on x and z.</summary>
    public float HalfExtent { get; }

    /// <summary>The centre of the street crossing nearest to a grid cell corner, at ground level.</summary>
    public Vector3 StreetPoint(int i, int j) => new(
        -HalfExtent + (i + 1) * Options.Spacing - Options.Spacing * 0.5f, 0f,
        -HalfExtent + (j + 1) * Options.Spacing - Options.Spacing * 0.5f);

    private CityBlockOptions Options { get; init; } = new();

    public static CityBlock Build(CityBlockOptions? options = null)
    {
        options ??= new CityBlockOptions();
        var rnd = new Random(options.Seed);
        int n = options.BuildingsPerSide;
        float half = n * options.Spacing * 0.5f;

        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2 * half + 40, 1, 2 * half + 40));

        var buildings = new List<SceneObject>(n * n);
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float w = 6f + (float)rnd.NextDouble() * 4f;
                float d = 6f + (float)rnd.NextDouble() * 4f;
                float h = 4f + (float)rnd.NextDouble() * 30f;
                var b = new SceneObject("building " + i + "," + j);
                b.Transform.Position = new Vector3(-half + (i + 0.5f) * options.Spacing, h * 0.5f, -half + (j + 0.5f) * options.Spacing);
                b.Transform.Rotation = Quat.Euler(0, (float)rnd.NextDouble() * 10f - 5f, 0);
                b.AddComponent<BoxCollider>(c => c.Size = new Vector3(w, h, d));
                buildings.Add(b);
            }
        }

        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(-half + options.Spacing, 0.05f, -half + options.Spacing);
        player.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
        });
        var motor = player.AddComponent<CharacterMotor>();
        return new CityBlock(ground, buildings, motor, half) { Options = options };
    }
}
