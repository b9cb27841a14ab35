using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Roamtown.Platform.Physics;

/// <summary>
/// A static triangle mesh in the object's frame. Only the front of a triangle collides: the side that
/// cross(b - a, c - a) points to. It never joins a rigid body and is not meant as a trigger.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Sets the triangles (three indices each). Indices out of range and degenerate triangles are skipped.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        ShapeChanged();
    }

    internal override bool CanJoinRigidbody => false;

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        // Scale is baked into the vertices; a mirrored object flips the winding so the front stays the front.
        var scale = Transform.LossyScale;
        bool mirrored = (scale.X < 0) ^ (scale.Y < 0) ^ (scale.Z < 0);
        var tris = new List<JTriangle>(_indices.Length / 3);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int ia = _indices[i], ib = _indices[i + 1], ic = _indices[i + 2];
            if ((uint)ia >= (uint)_vertices.Length || (uint)ib >= (uint)_vertices.Length || (uint)ic >= (uint)_vertices.Length) continue;
            var a = _vertices[ia] * scale;
            var b = _vertices[ib] * scale;
            var c = _vertices[ic] * scale;
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(mirrored ? new JTriangle(a.ToJ(), c.ToJ(), b.ToJ()) : new JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), ignoreDegenerated: true);
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) into.Add(shape);
    }
}
