/*
 * Builds each parked car by stretching one unit box into body, cabin and glass, adding four copies
 * of a shared wheel mesh, then one box solid and a ground shadow. ParkingRow steps along a line
 * and calls ParkedCar for the slots its random generator leaves filled, so a generator in the same
 * state gives the same row.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>Small static things that make the streets look lived in.</summary>
public static class Scenery
{
    private static readonly Mesh s_wheel = Mesh.Cylinder(0.33f, 0.24f, 12);

    /// <summary>A parked car (static scenery, not drivable): body, cabin, windows, wheels.</summary>
    public static void ParkedCar(GeometryBatch g, Palette p, Vector3 at, float yaw, Material paint)
    {
        var rot = Quat.AngleAxis(yaw, Vector3.UnitY);
        // Order matters: scale, turn, then move. The offset is turned as well, so parts are given
        // in the car's own axes.
        Matrix4x4 M(Vector3 local, Vector3 size) =>
            Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.Transform(local, rot));
        var unit = Mesh.Box(Vector3.One);
        g.Add(unit, M(new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.6f, 4.2f)), paint);
        g.Add(unit, M(new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f)), paint);
        // 2 cm wider than the cabin but lower and shorter, so the glass shows only at the sides.
        g.Add(unit, M(new Vector3(0, 1.2f, -0.2f), new Vector3(1.62f, 0.42f, 2.0f)), p.Glass);
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            // The first turn lays the cylinder's axis along the axle; a middle at 0.33, its
            // radius, rests it on the ground.
            var wheel = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.Transform(new Vector3(x, 0.33f, z), rot));
            g.Add(s_wheel, wheel, p.Tyre);
        }
        var o = g.Solid("parked car", at + Vector3.Transform(new Vector3(0, 0.8f, 0), rot), new Vector3(1.8f, 1.3f, 4.2f), yaw, Layers.Vehicle);
        g.Shadow(at, 2.2f, 4.7f, yaw);
        _ = o;
    }

    /// <summary>A row of parked cars along a line.</summary>
    public static void ParkingRow(GeometryBatch g, Palette p, Vector3 start, Vector3 step, int count, float yaw, SeededRandom rng)
    {
        for (int i = 0; i < count; i++)
        {
            // An empty slot skips the paint draw, so changing this chance also shifts the later
            // picks from rng.
            if (rng.Value < 0.25f) continue;
            ParkedCar(g, p, start + step * i, yaw, p.CarPaints[rng.Range(0, p.CarPaints.Length)]);
        }
    }
}
