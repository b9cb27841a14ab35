/*
 * Builds a repeatable scene for the render bench: a near-square grid of boxes under one root, a
 * ground plane, a sun and global fog settings. The boxes share one mesh and draw on a small set of
 * materials, and all are marked static. Build hands back the root, over which a static merge can
 * run, and the grid's width, from which a camera path can be sized.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Bench.Render;

/// <summary>A grid of static boxes of varied heights in a number of materials, on a ground plane, lit and fogged.</summary>
internal static class BoxCity
{
    public const float Spacing = 5f;

    public static (SceneObject root, float extent) Build(int boxes, int materials)
    {
        // The fixed seed makes equal arguments give the same city, so runs can be compared.
        var rng = new Random(1234);
        var mats = Enumerable.Range(0, materials)
            .Select(i => new Material(Color.HsvToRgb(i / (float)materials, 0.45f, 0.85f), "Facade " + i) { })
            .ToArray();
        var root = new SceneObject("Box City");
        // Rounded up, so the last row may be part empty: 5000 boxes give a side of 71 and an
        // extent of 355.
        int side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        float extent = side * Spacing;
        var unit = Mesh.Box(1, 1, 1);
        for (int i = 0; i < boxes; i++)
        {
            float x = (i % side) * Spacing - extent / 2, z = (i / side) * Spacing - extent / 2;
            // Squaring favours low boxes within the range 2 to 24: a draw of 0.5 gives 7.5, not
            // 13.
            float h = 2f + MathF.Pow(rng.NextSingle(), 2f) * 22f;
            var o = new SceneObject("Box " + i, root.Transform);
            o.Transform.LocalPosition = new Vector3(x, h / 2, z);
            o.Transform.LocalScale = new Vector3(2.5f + rng.NextSingle(), h, 2.5f + rng.NextSingle());
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = unit;
                r.SharedMaterial = mats[rng.Next(materials)];
                r.isStatic = true;
            });
        }
        var ground = new SceneObject("Ground", root.Transform);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Plane(extent + 200, extent + 200);
            r.SharedMaterial = new Material(new Color(0.32f, 0.36f, 0.30f), "Ground");
            r.isStatic = true;
        });
        // Has no parent, so it stays outside the returned root.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(45f, 30f, 0f);
        sun.AddComponent<Light>();
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.84f);
        RenderSettings.FogStartDistance = 80f;
        RenderSettings.FogEndDistance = 420f;
        return (root, extent);
    }
}
