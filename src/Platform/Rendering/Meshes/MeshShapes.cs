/*
 * Generates primitive meshes. Each shape fills a fresh MeshBuilder, so calls share no state, and
 * ToMesh copies the result out with the normals given here. Vertices must go in before the
 * triangles that index them, because AddTriangle reads their positions to compare the winding with
 * an outward direction and flips it if needed. Positions are repeated wherever normal or uv must
 * break: at box edges, cap rims and the seam where a round shape closes.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>The generated primitives behind Mesh.Box, Plane, Quad, Cylinder, Cone and Sphere.</summary>
internal static class MeshShapes
{
    public static Mesh Box(Vector3 size)
    {
        // A negative size gives the same box as a positive one; signed halves would put a face on
        // the opposite side with its normal pointing inwards.
        var h = Vector3.Abs(size) * 0.5f;
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.ToMesh("Box");
    }

    // Seen from outside, right = n × up in this frame's numbers, so the corners below run clockwise.
    private static void Face(MeshBuilder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // Both n and up must be unit axes at right angles, so that multiplying by half picks out
        // one extent. For size (2, 4, 6), n = +x and up = +y: c = (1, 0, 0), r = (0, 0, 3), u =
        // (0, 2, 0).
        var right = Vector3.Cross(n, up);
        var c = n * half;
        var r = right * half;
        var u = up * half;
        b.AddQuad(c - r - u, c - r + u, c + r + u, c + r - u, n);
    }

    public static Mesh Plane(float width, float depth, int subdivisions)
    {
        // 250 quads a side need 251 × 251 = 63001 vertices, within MeshBuilder.MaxVertices; 255 a
        // side would need 65536 and exceed it.
        int n = Math.Clamp(subdivisions, 1, 250);
        var b = new MeshBuilder();
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                // A row holds n + 1 vertices, one more than its quads. With n = 2, the quad at i =
                // 0, j = 1 has bl 3, br 4, tl 6, tr 7.
                int bl = j * (n + 1) + i, br = bl + 1, tl = bl + n + 1, tr = tl + 1;
                b.AddTriangle(bl, tl, tr, Vector3.UnitY);
                b.AddTriangle(bl, tr, br, Vector3.UnitY);
            }
        }
        return b.ToMesh("Plane");
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, y = height * 0.5f;
        // Starting at the lower left and going up first matches AddQuad's uv order, so u grows
        // with x and v with y.
        b.AddQuad(new Vector3(-x, -y, 0), new Vector3(-x, y, 0), new Vector3(x, y, 0), new Vector3(x, -y, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        int n = Math.Clamp(segments, 3, 256);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        var b = new MeshBuilder();
        // The extra column at k = n repeats the first position with u = 1; reusing column 0 would
        // run the texture backwards across the last segment.
        for (int k = 0; k <= n; k++)
        {
            float a = k * MathF.Tau / n;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.AddVertex(new Vector3(dir.X * radius, y0, dir.Z * radius), dir, new Vector2(k / (float)n, 0));
            b.AddVertex(new Vector3(dir.X * radius, y1, dir.Z * radius), dir, new Vector2(k / (float)n, 1));
        }
        for (int k = 0; k < n; k++)
        {
            // Columns were added bottom vertex first, then top, so column k starts at 2k and the
            // next at 2k + 2.
            int a0 = 2 * k, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            float mid = (k + 0.5f) * MathF.Tau / n;
            var outward = new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid));
            b.AddTriangle(a0, a1, b1, outward);
            b.AddTriangle(a0, b1, b0, outward);
        }
        Cap(b, radius, y1, Vector3.UnitY, n);
        Cap(b, radius, y0, -Vector3.UnitY, n);
        return b.ToMesh("Cylinder");
    }

    /// <summary>
    /// The rim gets its own vertices because a vertex holds one normal and the side's point
    /// outwards. The uv maps the cap to a circle of radius 0.5 around the texture's centre.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int n)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int k = 0; k <= n; k++)
        {
            float a = k * MathF.Tau / n;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            b.AddVertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        // The repeated rim vertex makes first + k + 1 valid for the last k without wrapping;
        // normal sets the winding, so one loop serves top and bottom.
        for (int k = 0; k < n; k++) b.AddTriangle(centre, first + k, first + k + 1, normal);
    }

    /// <summary>
    /// With radius 1 and height 2 the slope is 0.5: the side runs 1 inwards for 2 up, and a normal
    /// of 1 outwards, 0.5 up is perpendicular to it.
    /// </summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        int n = Math.Clamp(segments, 3, 256);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // Side normals lean up by the slope of the side.
        float slope = height > 1e-6f ? radius / height : 0f;
        var b = new MeshBuilder();
        for (int k = 0; k < n; k++)
        {
            float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n, am = (k + 0.5f) * MathF.Tau / n;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var dm = new Vector3(MathF.Sin(am), 0, MathF.Cos(am));
            // Base normals use the vertex's own angle, so neighbouring segments agree at their
            // shared edge and the side shades round.
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            var nm = Vector3.Normalize(dm + Vector3.UnitY * slope);
            int i0 = b.AddVertex(d0 * radius + new Vector3(0, y0, 0), n0, new Vector2(k / (float)n, 0));
            int i1 = b.AddVertex(d1 * radius + new Vector3(0, y0, 0), n1, new Vector2((k + 1) / (float)n, 0));
            // No single normal suits the tip, so each segment adds its own tip vertex, with the
            // normal and u of its middle.
            int tip = b.AddVertex(new Vector3(0, y1, 0), nm, new Vector2((k + 0.5f) / n, 1));
            b.AddTriangle(i0, tip, i1, nm);
        }
        Cap(b, radius, y0, -Vector3.UnitY, n);
        return b.ToMesh("Cone");
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        // Two rings is the least that encloses volume: pole, equator, pole.
        int n = Math.Clamp(segments, 3, 256), m = Math.Clamp(rings, 2, 256);
        var b = new MeshBuilder();
        for (int j = 0; j <= m; j++)
        {
            float polar = j * MathF.PI / m;
            float y = MathF.Cos(polar), r = MathF.Sin(polar);
            for (int k = 0; k <= n; k++)
            {
                float a = k * MathF.Tau / n;
                var dir = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
                // Row 0 is the +y pole and gets v = 1, so the texture stands upright.
                b.AddVertex(dir * radius, dir, new Vector2(k / (float)n, 1f - j / (float)m));
            }
        }
        for (int j = 0; j < m; j++)
        {
            float polar = (j + 0.5f) * MathF.PI / m;
            for (int k = 0; k < n; k++)
            {
                float a = (k + 0.5f) * MathF.Tau / n;
                // The direction through the middle of the cell, since a corner at a pole would
                // point straight along y for all segments.
                var outward = new Vector3(MathF.Sin(a) * MathF.Sin(polar), MathF.Cos(polar), MathF.Cos(a) * MathF.Sin(polar));
                int top0 = j * (n + 1) + k, top1 = top0 + 1, bot0 = top0 + n + 1, bot1 = bot0 + 1;
                // Rows at the poles collapse to a point: AddTriangle drops the degenerate half.
                b.AddTriangle(top0, top1, bot1, outward);
                b.AddTriangle(top0, bot1, bot0, outward);
            }
        }
        return b.ToMesh("Sphere");
    }
}
