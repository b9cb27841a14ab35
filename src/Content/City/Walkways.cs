using System.Numerics;
using Roamtown.Platform.Navigation;

namespace Roamtown.Content.City;

/// <summary>
/// The walkable polygons of a zone for the navigation mesh: sidewalk rings, crossings (ramping down the kerb) and
/// open lots such as parks. Neighbours share edges, as the mesh builder expects. Edges that are not shared with
/// more walkable ground (kerbs, house fronts) stand <see cref="Clearance"/> back, so that people walk a body's
/// width from a wall's face or a kerb's edge rather than along it.
/// </summary>
public static class Walkways
{
    /// <summary>Our people's radius and a little more.</summary>
    public const float Clearance = 0.4f;

    /// <summary>The sidewalk's walkable ring; its inner edge stays on the lot's edge when the lot is walkable too.</summary>
    public static void SidewalkRing(NavMeshSurface s, Area a, bool lotWalkable = false)
    {
        float y = CityPlan.KerbHeight, r = Clearance;
        var o = a.Inset(r);
        float w = CityPlan.SidewalkWidth - r - (lotWalkable ? 0f : r);
        s.AddRect(o.X0, o.Z0, o.X1, o.Z0 + w, y);
        s.AddRect(o.X0, o.Z1 - w, o.X1, o.Z1, y);
        s.AddRect(o.X0, o.Z0 + w, o.X0 + w, o.Z1 - w, y);
        s.AddRect(o.X1 - w, o.Z0 + w, o.X1, o.Z1 - w, y);
    }

    /// <summary>Where the walkable sidewalk ends on the lot side of a block whose lot is not walkable.</summary>
    public static float InnerEdge(float blockEdge, int towardsLot) => blockEdge + towardsLot * (CityPlan.SidewalkWidth - Clearance);

    public static void Lot(NavMeshSurface s, Area lot, float y) => s.AddRect(lot.X0, lot.Z0, lot.X1, lot.Z1, y);

    /// <summary>A lot around a round obstacle (a pond): four rectangles about a square hole with the clearance.</summary>
    public static void LotAround(NavMeshSurface s, Area lot, float y, Vector3 centre, float radius)
    {
        float h = radius + Clearance;
        var hole = new Area(MathF.Max(lot.X0, centre.X - h), MathF.Max(lot.Z0, centre.Z - h), MathF.Min(lot.X1, centre.X + h), MathF.Min(lot.Z1, centre.Z + h));
        if (hole.Z0 > lot.Z0) s.AddRect(lot.X0, lot.Z0, lot.X1, hole.Z0, y);
        if (hole.Z1 < lot.Z1) s.AddRect(lot.X0, hole.Z1, lot.X1, lot.Z1, y);
        if (hole.X0 > lot.X0) s.AddRect(lot.X0, hole.Z0, hole.X0, hole.Z1, y);
        if (hole.X1 < lot.X1) s.AddRect(hole.X1, hole.Z0, lot.X1, hole.Z1, y);
    }

    /// <summary>A zebra crossing: from the sidewalk's walkable edge to the kerb, down it, across the carriageway, up again.</summary>
    public static void Crossing(NavMeshSurface s, Road road, float along)
    {
        float k = CityPlan.KerbHeight, half = 1.5f, ramp = 0.8f, r = Clearance;
        float e0 = road.At - road.Width / 2f, e1 = road.At + road.Width / 2f;
        // Across the road runs along z for a road along x, and along x for a road along z.
        Vector3 P(float across, float y, float side) => road.AlongX ? new Vector3(along + side, y, across) : new Vector3(across, y, along + side);
        s.AddPolygon(P(e0 - r, k, -half), P(e0 - r, k, half), P(e0, k, half), P(e0, k, -half));
        s.AddPolygon(P(e0, k, -half), P(e0, k, half), P(e0 + ramp, 0.01f, half), P(e0 + ramp, 0.01f, -half));
        s.AddPolygon(P(e0 + ramp, 0.01f, -half), P(e0 + ramp, 0.01f, half), P(e1 - ramp, 0.01f, half), P(e1 - ramp, 0.01f, -half));
        s.AddPolygon(P(e1 - ramp, 0.01f, -half), P(e1 - ramp, 0.01f, half), P(e1, k, half), P(e1, k, -half));
        s.AddPolygon(P(e1, k, -half), P(e1, k, half), P(e1 + r, k, half), P(e1 + r, k, -half));
    }
}
