/*
 * Pins down the geometry of axis-aligned boxes and rays: closest point, growth, overlap and ray
 * entry. A shared read-only box that is off centre and has unequal sides serves most tests, so a
 * mixed-up axis or a confusion of centre and corner changes the result. The growth test works on
 * its own box, step by step, and each step depends on the one before.
 */
using System.Numerics;

namespace Roamtown.Platform.Tests;

public class BoundsMathTests
{
    // Box from (-1, 0, -2) to (1, 4, 2).
    static readonly Bounds s_box = new(new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 4f));

    [Theory]
    [InlineData(0.5f, 1f, -1f, 0.5f, 1f, -1f)]
    [InlineData(1f, 4f, 2f, 1f, 4f, 2f)]
    [InlineData(5f, 2f, 0f, 1f, 2f, 0f)]
    [InlineData(-3f, -3f, 9f, -1f, 0f, 2f)]
    [InlineData(0f, 10f, 0f, 0f, 4f, 0f)]
    public void ClosestPoint_inside_is_itself_outside_is_on_the_surface(float px, float py, float pz, float ex, float ey, float ez)
    {
        var p = new Vector3(px, py, pz);
        var expected = new Vector3(ex, ey, ez);

        Assert.Equal(expected, s_box.ClosestPoint(p));
        // The squared distance must agree with the closest point: (5, 2, 0) is 4 away from the
        // face at x = 1, giving 16, and a point inside gives 0.
        Assert.Equal(Vector3.DistanceSquared(p, expected), s_box.SqrDistance(p), 4);
        // A point on a face or corner is its own closest point, so (1, 4, 2) has to count as
        // contained.
        Assert.Equal(p == expected, s_box.Contains(p));
    }

    [Fact]
    public void FromMinMax_and_encapsulate_grow_to_cover()
    {
        // The corners are given unsorted in x and y, so the smaller value has to be picked per
        // axis.
        Bounds b = Bounds.FromMinMax(new Vector3(1f, 1f, 1f), new Vector3(-1f, 0f, 3f));
        Assert.Equal(new Vector3(-1f, 0f, 1f), b.Min);
        Assert.Equal(new Vector3(1f, 1f, 3f), b.Max);

        b.Encapsulate(new Vector3(5f, -2f, 2f));
        Assert.Equal(new Vector3(-1f, -2f, 1f), b.Min);
        Assert.Equal(new Vector3(5f, 1f, 3f), b.Max);

        b.Encapsulate(s_box);
        Assert.Equal(new Vector3(-1f, -2f, -2f), b.Min);
        Assert.Equal(new Vector3(5f, 4f, 3f), b.Max);

        // Expand adds its amount to the whole size, not to each side: (6, 6, 5) becomes (8, 8, 7).
        b.Expand(2f);
        Assert.Equal(new Vector3(8f, 8f, 7f), b.Size);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 1f, true)]
    [InlineData(2f, 2f, 0f, 2f, true)]
    [InlineData(2.01f, 2f, 0f, 2f, false)]
    [InlineData(0f, -1.5f, 0f, 1f, false)]
    [InlineData(0f, 2f, 0f, 100f, true)]
    public void Intersects_counts_touching_faces(float cx, float cy, float cz, float size, bool expected)
    {
        var other = new Bounds(new Vector3(cx, cy, cz), new Vector3(size));

        // A cube of size 2 centred at x = 2 starts at x = 1 and touches the box; at 2.01 it starts
        // at 1.01 and misses. Both call directions must agree.
        Assert.Equal(expected, s_box.Intersects(other));
        Assert.Equal(expected, other.Intersects(s_box));
    }

    [Theory]
    [InlineData(0f, 2f, -10f, 0f, 0f, 1f, true, 8f)]
    [InlineData(0f, 2f, -10f, 0f, 0f, -1f, false, 0f)]
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, true, 0f)]
    [InlineData(5f, 2f, -10f, 0f, 0f, 1f, false, 0f)]
    [InlineData(-4f, 5f, 0f, 1f, -1f, 0f, true, 4.2426f)]
    [InlineData(-4f, 8f, 0f, 1f, -1f, 0f, true, 5.6569f)]
    [InlineData(-4f, 10f, 0f, 1f, -1f, 0f, false, 0f)]
    public void IntersectRay_reports_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        Assert.Equal(hit, s_box.IntersectRay(ray, out float d));
        // Distance runs along the normalised direction: from (-4, 5, 0) the diagonal ray reaches x
        // = -1 after 3 units on each axis, so 3·√2 = 4.2426. An origin inside the box gives 0.
        if (hit) Assert.Equal(distance, d, 3);
    }

    [Fact]
    public void Ray_normalises_direction()
    {
        var ray = new Ray(Vector3.One, new Vector3(0f, 0f, 5f));

        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), ray.GetPoint(2f));
    }
}
