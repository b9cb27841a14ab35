/*
 * Checks triangle winding and normals of the built-in shapes and of meshes merged by MeshBuilder,
 * as well as how Mesh.Set treats bad indices. The winding tests take the cross product of two
 * triangle edges, whose direction depends on the order of the corners, and compare it with the
 * side the triangle should face.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class MeshTests
{
    /// <summary>
    /// Holds factories rather than meshes, so a shape is built inside the test that uses it; the
    /// name labels a failure.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> Shapes => new()
    {
        { "box", () => Mesh.Box(2, 3, 4) },
        { "sphere", () => Mesh.Sphere(1.5f, 12, 8) },
        { "cylinder", () => Mesh.Cylinder(1, 2, 10) },
        { "cone", () => Mesh.Cone(1, 2, 10) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_with_normals_that_agree(string name, Func<Mesh> make)
    {
        var mesh = make();
        Assert.True(mesh.IsConsistent, name);
        var centre = mesh.Bounds.Center;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // These shapes are convex, so the line from the centre to a triangle's middle points
            // outward and a positive dot product means the triangle does too. A concave shape
            // could fail this while being correct.
            Assert.True(Vector3.Dot(face, mid - centre) > 0, name + ": triangle " + i / 3 + " faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0, name + ": triangle " + i / 3 + " disagrees with its normal");
        }
    }

    [Fact]
    public void Plane_and_quad_face_their_documented_side()
    {
        var plane = Mesh.Plane(10, 4, 3);
        Assert.Equal(new Vector3(10, 0, 4), plane.Bounds.Size);
        AssertFaces(plane, Vector3.UnitY);
        AssertFaces(Mesh.Quad(2, 1), -Vector3.UnitZ);
    }

    private static void AssertFaces(Mesh mesh, Vector3 side)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Without triangles the loop would pass having checked nothing.
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), side) > 0);
    }

    [Fact]
    public void Mirrored_copy_still_faces_outward()
    {
        var b = new MeshBuilder();
        // A scale of −1 on one axis reverses the corner order, so the builder must turn it back or
        // the box would face inward. Scaling comes first and the move second, which puts the
        // centre at x 5.
        b.Add(Mesh.Box(1, 1, 1), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        var m = b.ToMesh();
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - new Vector3(5, 0, 0)) > 0);
            Assert.True(Vector3.Dot(m.Normals[t[i]], mid - new Vector3(5, 0, 0)) > 0);
        }
    }

    [Fact]
    public void Indices_out_of_range_are_dropped_not_drawn()
    {
        using var capture = Log.Capture();
        var mesh = new Mesh("Bad");
        // With three vertices, 0 to 2 are valid. The triangle 0, 2, 7 is dropped whole and so is
        // the lone 1 at the end, yet both together log a single error.
        mesh.Set([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2, 0, 2, 7, 1]);
        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.True(mesh.IsConsistent);
        Assert.Equal(1, capture.Count(LogLevel.Error, "[Mesh] Bad"));
    }
}
