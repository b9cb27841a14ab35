using System.Numerics;
using Roamtown.Platform.Navigation;

namespace Roamtown.Content.City;

/// <summary>
/// The walkable polygons of a zone for the navigation mesh: sidewalk rings, crossings (ramping down the kerb) and
/// open lots such as parks. Neighbours share edges, as the mesh builder expects.
/// </summary>
public static class Walkways
{
    public static void SidewalkRing(NavMeshSurface s, Area a)
    {
        float y = CityPlan.KerbHeight, w = CityPlan.SidewalkWidth;
        s.AddRect(a.X0, a.Z0, a.X1, a.Z0 + w, y);
        s.AddRect(a.X0, a.Z1 - w, a.X1, a.Z1, y);
        s.AddRect(a.X0, a.Z0 + w, a.X0 + w, a.Z1 - w, y);
        s.AddRect(a.X1 - w, a.Z0 + w, a.X1, a.Z1 - w, y);
    }

    public static void Lot(NavMeshSurface s, Area lot, float y) => s.AddRect(lot.X0, lot.Z0, lot.X1, lot.Z1, y);

    /// <summary>A zebra crossing: down the kerb, across the carriageway, up again.</summary>
    public static void Crossing(NavMeshSurface s, Road road, float along)
    {
        float k = CityPlan.KerbHeight, half = 1.5f, ramp = 0.8f;
        float e0 = road.At - road.Width / 2f, e1 = road.At + road.Width / 2f;
        // Across the road runs along z for a road along x, and along x for a road along z.
        Vector3 P(float across, float y, float side) => road.AlongX ? new Vector3(along + side, y, across) : new Vector3(across, y, along + side);
        s.AddPolygon(P(e0, k, -half), P(e0, k, half), P(e0 + ramp, 0.01f, half), P(e0 + ramp, 0.01f, -half));
        s.AddPolygon(P(e0 + ramp, 0.01f, -half), P(e0 + ramp, 0.01f, half), P(e1 - ramp, 0.01f, half), P(e1 - ramp, 0.01f, -half));
        s.AddPolygon(P(e1 - ramp, 0.01f, -half), P(e1 - ramp, 0.01f, half), P(e1, k, half), P(e1, k, -half));
    }
}
