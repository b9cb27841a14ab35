/*
 * Supplies a LanePath, by default the one on the same object, with waypoints taken from this
 * object's children. Rebuild either hands over the active children themselves or computes a line
 * parallel to them and writes it into transforms under a holder child. Those transforms are reused
 * by later rebuilds and surplus ones are destroyed. Enabling only looks up the lane, so changes to
 * children, mode or offset need a call to Rebuild.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Fills the lane on its object from the object's children: as they are, or as a centre line offset sideways
/// (positive offset = left of travel). Generated points live under a child holder named "Points", which is not
/// part of the centre line, so a rebuild never moves the authored points.
/// </summary>
public sealed class LanePathBuilder : Behaviour
{
    public enum SourceMode
    {
        ChildrenAsWaypoints = 0,
        CenterlineChildrenOffset = 1,
    }

    public const string PointsHolderName = "Points";

    public SourceMode mode = SourceMode.ChildrenAsWaypoints;
    public float offset = 3f;
    public bool autoRebuildInEditor = true;
    public Color centerColor = new(1f, 0.8f, 0.2f, 1f);
    public Color laneColor = new(0.2f, 0.9f, 0.2f, 1f);
    public float gizmoSize = 0.25f;
    public LanePath? lane;

    // There is no editor: a lane rebuilds only when asked.
    protected override void OnEnable() => lane ??= GetComponent<LanePath>();

    public void Rebuild()
    {
        lane ??= GetComponent<LanePath>();
        if (lane is null) return;
        switch (mode)
        {
            case SourceMode.ChildrenAsWaypoints:
                lane.waypoints = ActiveChildren();
                break;
            case SourceMode.CenterlineChildrenOffset:
                var centre = ActiveChildren();
                // A single point has no direction to offset along, so it is passed on unchanged,
                // and the lane then rebuilds as empty.
                if (centre.Count < 2)
                {
                    lane.waypoints = centre;
                    break;
                }
                var src = new Vector3[centre.Count];
                for (int i = 0; i < src.Length; i++) src[i] = centre[i]!.Position;
                var list = new List<Transform?>();
                EnsureHiddenPoints(Holder(), OffsetPolylineXZ(src, offset), list);
                lane.waypoints = list;
                break;
        }
        // The lane caches positions, so the new list counts only after this call.
        lane.Rebuild();
    }

    /// <summary>
    /// Tests each child's own active flag, so children still count while a parent is inactive.
    /// </summary>
    private List<Transform?> ActiveChildren()
    {
        var result = new List<Transform?>();
        foreach (var c in Transform.Children)
            if (c.SceneObject.ActiveSelf && c.SceneObject.Name != PointsHolderName) result.Add(c);
        return result;
    }

    private Transform Holder() => Transform.Find(PointsHolderName) ?? new SceneObject(PointsHolderName, Transform).Transform;

    public static Vector3[] OffsetPolylineXZ(IReadOnlyList<Vector3> src, float off)
    {
        int n = src.Count;
        var result = new Vector3[n];
        if (n == 0) return result;
        if (n == 1)
        {
            result[0] = src[0];
            return result;
        }
        // End points take the direction of their only segment. Inner points add both unit
        // directions, so a long segment weighs no more than a short one.
        for (int i = 0; i < n; i++)
        {
            Vector3 t;
            if (i == 0) t = Vec3.Normalize(src[1] - src[0]);
            else if (i == n - 1) t = Vec3.Normalize(src[n - 1] - src[n - 2]);
            else t = Vec3.Normalize(Vec3.Normalize(src[i] - src[i - 1]) + Vec3.Normalize(src[i + 1] - src[i]));
            // Levelled before use, so the sideways shift keeps its full width on slopes and leaves
            // the height alone.
            t = Vec3.Normalize(t.WithY0());
            // Travel along +Z with an offset of 3 gives (-1, 0, 0) * 3, a shift of three metres
            // towards -X.
            result[i] = src[i] + new Vector3(-t.Z, 0f, t.X) * off;
        }
        return result;
    }

    public static void EnsureHiddenPoints(Transform root, IReadOnlyList<Vector3> positions, List<Transform?> list)
    {
        list.Clear();
        for (int i = 0; i < positions.Count; i++)
        {
            Transform p;
            if (i < root.ChildCount) p = root.GetChild(i);
            else p = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "p_{0:D2}", i), root).Transform;
            p.Position = positions[i];
            list.Add(p);
        }
        // Runs from the last child down, so removing one does not shift the indices still to come:
        // with 8 children and 5 positions it destroys 7, 6, 5.
        for (int i = root.ChildCount - 1; i >= positions.Count; i--) SceneObject.Destroy(root.GetChild(i).SceneObject);
    }
}
