/*
 * Builds the car, the marker and the arrow, each as one mesh that a single renderer can draw.
 * Every public method fills a MeshBuilder of its own with simple shapes, each given a transform
 * and a colour, and returns a newly named mesh; nothing is cached, so a second call builds a
 * second mesh.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Quests;

/// <summary>Single-mesh looks of the quests' larger things (Granny's old car, the marker), colours in the vertices.</summary>
public static class QuestMeshes
{
    /// <summary>
    /// White leaves the vertex colours as they are. QuestWorld puts this same material on the
    /// scarecrow and the car, so a change shows on both.
    /// </summary>
    public static readonly Material VertexColoured = new(Color.White, "Quest things (vertex colour)");

    private static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color c) => b.Add(Mesh.Box(size), Matrix4x4.CreateTranslation(center), c);

    private static void Wheel(MeshBuilder b, Vector3 center, Color tyre, Color hub)
    {
        // The quarter turn lays the upright cylinder along x, the car's axle. It stands first in
        // the product because a turn after the move would swing the wheel about the car's origin.
        var side = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.Add(Mesh.Cylinder(0.32f, 0.22f, 14), side * Matrix4x4.CreateTranslation(center), tyre);
        // 0.24 wide against the tyre's 0.22, so the hub shows 1 cm on each side.
        b.Add(Mesh.Cylinder(0.17f, 0.24f, 10), side * Matrix4x4.CreateTranslation(center), hub);
    }

    /// <summary>A small rounded old car facing +z, 3.8 m long; without its front-left wheel it stands on bricks.</summary>
    public static Mesh OldCar(bool onBricks)
    {
        var b = new MeshBuilder();
        var paint = new Color(0.55f, 0.72f, 0.78f);
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        var hub = new Color(0.75f, 0.75f, 0.72f);
        // Equal to the tyre's radius; the body then spans 0.395 to 0.945 in height.
        float lift = 0.32f;
        Box(b, new Vector3(0, lift + 0.35f, 0), new Vector3(1.6f, 0.55f, 3.8f), paint);
        Box(b, new Vector3(0, lift + 0.88f, -0.25f), new Vector3(1.4f, 0.5f, 1.9f), paint);
        // Wider than the cabin by 2 cm but shorter and lower, so this dark band shows only at the
        // sides.
        Box(b, new Vector3(0, lift + 0.9f, -0.25f), new Vector3(1.42f, 0.36f, 1.7f), new Color(0.22f, 0.3f, 0.36f));
        Box(b, new Vector3(0, lift + 0.3f, 1.91f), new Vector3(1.5f, 0.18f, 0.05f), hub);
        Box(b, new Vector3(-0.55f, lift + 0.45f, 1.91f), new Vector3(0.25f, 0.16f, 0.04f), new Color(0.95f, 0.92f, 0.7f));
        Box(b, new Vector3(0.55f, lift + 0.45f, 1.91f), new Vector3(0.25f, 0.16f, 0.04f), new Color(0.95f, 0.92f, 0.7f));
        foreach (var (x, z) in new[] { (-0.8f, 1.2f), (0.8f, 1.2f), (-0.8f, -1.25f), (0.8f, -1.25f) })
        {
            // Holds only for (-0.8, 1.2), the corner QuestWorld's "granny_car_wheel" spot lies
            // beside; move the two together.
            if (onBricks && x < 0 && z > 0)
            {
                var brick = new Color(0.62f, 0.3f, 0.22f);
                // Two crossed bricks, 0 to 0.2 and 0.2 to 0.4, reach 5 mm into the body's
                // underside, leaving no gap.
                Box(b, new Vector3(x + 0.15f, 0.1f, z), new Vector3(0.4f, 0.2f, 0.2f), brick);
                Box(b, new Vector3(x + 0.15f, 0.3f, z), new Vector3(0.2f, 0.2f, 0.4f), brick);
                continue;
            }
            Wheel(b, new Vector3(x, 0.32f, z), tyre, hub);
        }
        return b.ToMesh(onBricks ? "Old car on bricks" : "Old car");
    }

    /// <summary>The quest marker: an upside-down gold cone over a ring, seen from anywhere.</summary>
    public static Mesh Marker()
    {
        var b = new MeshBuilder();
        var gold = new Color(1f, 0.82f, 0.15f);
        // The half turn about x points the cone's tip down before it is lifted.
        b.Add(Mesh.Cone(0.32f, 0.6f, 16), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.3f, 0), gold);
        b.Add(Mesh.Sphere(0.2f, 12, 8), Matrix4x4.CreateTranslation(0, 0.85f, 0), gold);
        return b.ToMesh("Quest marker");
    }

    /// <summary>A small bobbing arrow pointing down at a thing to take.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder();
        var c = new Color(0.2f, 0.85f, 0.35f);
        b.Add(Mesh.Cone(0.16f, 0.3f, 12), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.15f, 0), c);
        b.Add(Mesh.Box(new Vector3(0.08f, 0.3f, 0.08f)), Matrix4x4.CreateTranslation(0, 0.45f, 0), c);
        return b.ToMesh("Quest arrow");
    }
}
