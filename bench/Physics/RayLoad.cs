using Roamtown.Platform;
using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Bench.Physics;

/// <summary>
/// Casts a fixed set of rays every fixed step, as wheels, sight lines and pickers would: two thirds straight
/// down from just above the street (wheel probes), one third horizontal at eye height across the block.
/// </summary>
public sealed class RayLoad : Behaviour
{
    public int rays = 500;

    private Vector3[] _origins = [];
    private Vector3[] _directions = [];
    private float[] _lengths = [];

    public int Hits { get; private set; }

    public void Aim(CityBlock block, int seed = 11)
    {
        var rnd = new Random(seed);
        _origins = new Vector3[rays];
        _directions = new Vector3[rays];
        _lengths = new float[rays];
        float h = block.HalfExtent;
        for (int i = 0; i < rays; i++)
        {
            var p = new Vector3((float)(rnd.NextDouble() * 2 - 1) * h, 0, (float)(rnd.NextDouble() * 2 - 1) * h);
            if (i % 3 != 2)
            {
                _origins[i] = p + new Vector3(0, 0.8f, 0);
                _directions[i] = -Vector3.UnitY;
                _lengths[i] = 1.2f;
            }
            else
            {
                double a = rnd.NextDouble() * Math.PI * 2;
                _origins[i] = p + new Vector3(0, 1.6f, 0);
                _directions[i] = new Vector3((float)Math.Cos(a), 0, (float)Math.Sin(a));
                _lengths[i] = 60f;
            }
        }
    }

    protected override void FixedUpdate() => Cast();

    public void Cast()
    {
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
        {
            if (PhysicsWorld.Raycast(_origins[i], _directions[i], out _, _lengths[i])) hits++;
        }
        Hits = hits;
    }
}
