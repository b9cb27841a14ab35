/*
 * Adds meshes with a matrix and a material to a StaticGeometry, flushes it and inspects the
 * renderers that appear under its root. Pieces share a mesh only if they agree in kind of
 * material, ground cell and detail flag, and a group too big for one mesh is split. Flush does the
 * merging in one go and returns the number of renderers made, while FlushInSteps spreads it over
 * several calls. Either way the collected pieces are used up, so flushing again gives 0.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

/// <summary>Geometry collected at build time merges like renderers do: kinds of material, ground cells, detail apart.</summary>
public class StaticGeometryTests
{
    [Fact]
    public void Pieces_merge_into_one_mesh_per_kind_cell_and_detail_with_their_colours_in_the_vertices()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("Zone");
        var geometry = new StaticGeometry(root.Transform, cellSize: 60f);
        var box = Mesh.Box(Vector3.One);
        var red = new Material(Color.Red, "Red");
        var blue = new Material(Color.Blue, "Blue");
        var glow = new Material(Color.White, "Glow");
        glow.EnableKeyword(MaterialProperties.EmissionKeyword);
        // With 60 m cells, x = 10, 12, 14 and 20 fall into the first cell and x = 70 into the
        // second. Red and blue share a mesh, while the far red, the glowing and the detail box
        // each get their own: five pieces, four meshes.
        geometry.Add(box, Matrix4x4.CreateTranslation(10, 0, 10), red);
        geometry.Add(box, Matrix4x4.CreateTranslation(20, 0, 10), blue); // same kind, same cell
        geometry.Add(box, Matrix4x4.CreateTranslation(70, 0, 10), red); // the next cell
        geometry.Add(box, Matrix4x4.CreateTranslation(12, 0, 10), glow); // another kind
        geometry.Add(box, Matrix4x4.CreateTranslation(14, 0, 10), red, detail: true); // drawn only near

        Assert.Equal(4, geometry.Flush("Zone"));
        var merged = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(4, merged.Count);
        Assert.All(merged, r => Assert.True(r.isStatic && r.SharedMaterial!.Color == Color.White));
        // Only the red and blue mesh holds two boxes, so its vertex count picks it out.
        var first = merged.Single(r => r.Mesh!.VertexCount == 2 * box.VertexCount);
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)], first.Mesh!.Colors!.Distinct());
        // The detail mesh alone carries a DrawDistance, set to the default because no other
        // distance was given.
        Assert.Single(merged, r => r.GetComponent<DrawDistance>() is { maxDistance: StaticGeometry.DefaultDetailDistance });
        Assert.Single(merged, r => r.SharedMaterial!.IsKeywordEnabled(MaterialProperties.EmissionKeyword));
        Assert.Equal(0, geometry.Flush("Zone")); // collected once
    }

    [Fact]
    public void A_cell_with_more_than_one_draw_can_address_is_split()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("Zone");
        var geometry = new StaticGeometry(root.Transform);
        var box = Mesh.Box(Vector3.One);
        var m = new Material(Color.Red, "M");
        // Ten boxes more than one mesh can hold. They lie 1 cm apart, so the vertex limit and not
        // the distance splits them.
        int count = MeshBuilder.MaxVertices / box.VertexCount + 10;
        for (int i = 0; i < count; i++) geometry.Add(box, Matrix4x4.CreateTranslation(i * 0.01f, 0, 0), m);
        Assert.Equal(2, geometry.Flush("Zone"));
        var meshes = root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToList();
        Assert.All(meshes, x => Assert.InRange(x.VertexCount, 1, MeshBuilder.MaxVertices));
        Assert.Equal(count * box.VertexCount, meshes.Sum(x => x.VertexCount));
    }

    [Fact]
    public void Merging_in_steps_makes_the_same_renderers_a_share_of_vertices_at_a_time()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("Zone");
        var geometry = new StaticGeometry(root.Transform, cellSize: 60f);
        var box = Mesh.Box(Vector3.One);
        var m = new Material(Color.Red, "M");
        for (int cell = 0; cell < 3; cell++) geometry.Add(box, Matrix4x4.CreateTranslation(cell * 60f + 10f, 0, 10), m);
        // The budget equals one box, so each step finishes one of the three cells.
        var steps = geometry.FlushInSteps("Zone", verticesPerStep: box.VertexCount);
        var madeBeforeEachStep = new List<int>();
        while (steps.MoveNext()) madeBeforeEachStep.Add(root.GetComponentsInChildren<MeshRenderer>().Count);
        // The third mesh is made in the call to MoveNext that returns false, so the loop body sees
        // only 1 and 2. A caller that stops early leaves meshes unmade.
        Assert.Equal([1, 2], madeBeforeEachStep);
        Assert.Equal(3, root.GetComponentsInChildren<MeshRenderer>().Count);
        Assert.Equal(0, geometry.Flush("Zone")); // collected once
    }
}
