/*
 * Generates car meshes out of boxes, beams, cylinders and flat panes, with x across the car, y up
 * and z towards the front. Body, Glass and Lamps are in the car's frame, while DoorPanel and
 * DoorGlass are relative to the hinge, so a caller who wants a closed door moves them by the hinge
 * point. Lower and SideStrips ask Split where the wheels are and leave room there; SideWindow cuts
 * its outline with Clip. Nothing is cached apart from the two unit shapes, so each call makes a
 * new mesh and callers keep the result.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// The meshes of a drivable car, built from its layout in the car's frame. Painted parts carry their colour in the
/// vertices, so a body is one draw. Glass is single-sided facing out: from the driver's seat it is not there.
/// </summary>
internal static class CarBodyMesh
{
    /// <summary>
    /// Unit shapes, so that the scale given to them is the finished size: edge lengths for the box,
    /// radius and width for the cylinder.
    /// </summary>
    private static readonly Mesh s_box = Mesh.Box(Vector3.One);
    private static readonly Mesh s_cylinder = Mesh.Cylinder(1f, 1f, 18);

    private static readonly Color32 Trim = new Color(0.10f, 0.10f, 0.11f);
    private static readonly Color32 Interior = new Color(0.20f, 0.20f, 0.22f);
    private static readonly Color32 Upholstery = new Color(0.28f, 0.24f, 0.21f);
    private static readonly Color32 Chrome = new Color(0.70f, 0.71f, 0.73f);
    private static readonly Color32 Rubber = new Color(0.07f, 0.07f, 0.07f);

    /// <summary>
    /// Leaves the door openings empty; the doors come from DoorPanel. The paint is written into the
    /// vertices, so another colour needs another mesh.
    /// </summary>
    public static Mesh Body(CarLayout l)
    {
        var m = l.Model;
        var b = new MeshBuilder();
        Color32 paint = m.Paint;
        float hw = l.HalfWidth, c = m.Clearance, belt = m.BeltHeight;

        // Nose and bumper, grille.
        Lower(b, l, l.DoorsFront, m.Front - 0.04f, c, l.HoodTop, paint);
        Box(b, new Vector3(0, c + 0.08f, m.Front - 0.04f), new Vector3(m.Width - 0.02f, 0.3f, 0.12f), Trim);
        // Fills the space between bumper and hood edge. With clearance 0.3 and hood top 1.0 it
        // runs from 0.56 to 0.94, so centre 0.75 and height 0.38. On a low hood the minimum of
        // 0.06 prevents a negative height.
        Box(b, new Vector3(0, (c + 0.26f + l.HoodTop - 0.06f) / 2f, m.Front - 0.035f), new Vector3(m.Width * 0.42f, MathF.Max(0.06f, l.HoodTop - 0.06f - c - 0.26f), 0.02f), Trim);
        // Mirrors at the foot of the windshield.
        foreach (float s in Sides) Box(b, new Vector3(s * (hw + 0.09f), belt + 0.07f, l.Windshield + 0.02f), new Vector3(0.18f, 0.12f, 0.07f), paint);

        // Tail: a boot, or a load bed with a cab wall and a tailgate.
        Box(b, new Vector3(0, c + 0.08f, m.Rear + 0.04f), new Vector3(m.Width - 0.02f, 0.3f, 0.12f), Trim);
        if (m.Bed)
        {
            // Stops 0.08 short of the rear window, which is just the thickness of the cab wall
            // added below. At the other end the tailgate fills the space up to Rear + 0.12, where
            // the bed floor begins.
            float bedFront = l.RearWindow - 0.08f;
            Lower(b, l, m.Rear + 0.12f, bedFront, c, c + 0.3f, paint);
            SideStrips(b, l, m.Rear + 0.12f, bedFront, c + 0.3f, belt, paint);
            Box(b, new Vector3(0, (c + 0.05f + belt) / 2f, m.Rear + 0.07f), new Vector3(m.Width, belt - c - 0.05f, 0.1f), paint);
            Box(b, new Vector3(0, (c + belt) / 2f, l.RearWindow - 0.04f), new Vector3(m.Width, belt - c, 0.08f), paint);
        }
        else Lower(b, l, m.Rear + 0.04f, l.RearWindow, c, belt, paint);
        // Closes the sides between the rear window and the last door; when the doors reach back to
        // the window there is nothing to close.
        if (l.DoorsRear > l.RearWindow) SideStrips(b, l, l.RearWindow, l.DoorsRear, c, belt, paint);

        // Cabin: floor, dashboard, wheel, seats.
        Box(b, new Vector3(0, c + 0.03f, (l.RearWindow + l.DoorsFront) / 2f), new Vector3(m.Width - 0.02f, 0.1f, l.DoorsFront - l.RearWindow), Interior);
        // Reaches from the cabin floor to 0.04 above the belt: for a clearance of 0.3 and a belt
        // of 1.15, from 0.38 to 1.19.
        Box(b, new Vector3(0, (c + 0.08f + belt + 0.04f) / 2f, l.Windshield - 0.2f), new Vector3(m.Width - 0.18f, belt + 0.04f - c - 0.08f, 0.44f), Interior);
        Box(b, new Vector3(l.DriverX, belt + 0.06f, l.Windshield - 0.36f), new Vector3(0.32f, 0.05f, 0.16f), Trim);
        // Placed from the driver's eye, 0.56 ahead of it, so a changed eye position moves the
        // wheel and the seats together.
        SteeringWheel(b, new Vector3(l.DriverX, belt - 0.06f, l.Eye.Z + 0.56f), l.Windshield - 0.3f, belt - 0.12f);
        // The absolute value gives one seat on each side, whichever side the driver sits on.
        foreach (float s in Sides) Seat(b, l, new Vector3(s * MathF.Abs(l.DriverX), c + 0.08f, l.Eye.Z - 0.05f), 0.5f);
        float benchZ = l.Eye.Z - 0.95f;
        // The bench is added only if it fits in front of the rear window. With the eye at z = 0.2
        // the bench is at -0.75, so the window must lie behind -1.05.
        if (benchZ - 0.3f > l.RearWindow) Seat(b, l, new Vector3(0, c + 0.08f, benchZ), m.Width - 0.3f);

        // The cabin's frame: roof and pillars.
        Box(b, new Vector3(0, (l.GlassTop + m.RoofHeight) / 2f, (l.RoofFront + l.RoofRear) / 2f), new Vector3(2f * l.GlassHalfWidth + 0.04f, m.RoofHeight - l.GlassTop, l.RoofFront - l.RoofRear + 0.06f), paint);
        foreach (float s in Sides)
        {
            // Pillars rise from the belt to the top of the glass and lean inwards with it, along
            // the slanted edges of the panes.
            Beam(b, new Vector3(s * (hw - 0.06f), belt, l.Windshield), new Vector3(s * (l.GlassHalfWidth - 0.01f), l.GlassTop, l.RoofFront), 0.08f, paint);
            Beam(b, new Vector3(s * (hw - 0.06f), belt, l.RearWindow), new Vector3(s * (l.GlassHalfWidth - 0.01f), l.GlassTop, l.RoofRear), 0.1f, paint);
        }
        foreach (var d in l.Doors)
        {
            // A door that reaches the front of the door range borders on the windshield pillar and
            // needs no post; the 0.01 absorbs rounding.
            if (d.Front >= l.DoorsFront - 0.01f) continue;
            // Between a front and a rear door.
            Beam(b, new Vector3(d.Side * (hw - 0.06f), belt, d.Front + 0.02f), new Vector3(d.Side * (l.GlassHalfWidth - 0.01f), l.GlassTop, d.Front + 0.02f), 0.07f, Trim);
        }
        return b.ToMesh(m.Name + " body");
    }

    /// <summary>Windshield, rear window and the fixed side windows behind the doors.</summary>
    public static Mesh Glass(CarLayout l)
    {
        var m = l.Model;
        var b = new MeshBuilder();
        float hw = l.HalfWidth - 0.06f, gw = l.GlassHalfWidth - 0.01f;
        // The last argument only tells Panel which side is outside, so a rough direction is
        // enough.
        Panel(b, new Vector3(-hw, m.BeltHeight, l.Windshield), new Vector3(-gw, l.GlassTop, l.RoofFront), new Vector3(gw, l.GlassTop, l.RoofFront), new Vector3(hw, m.BeltHeight, l.Windshield), new Vector3(0, 0.5f, 1f));
        Panel(b, new Vector3(-hw, m.BeltHeight, l.RearWindow), new Vector3(-gw, l.GlassTop, l.RoofRear), new Vector3(gw, l.GlassTop, l.RoofRear), new Vector3(hw, m.BeltHeight, l.RearWindow), new Vector3(0, 0.5f, -1f));
        foreach (float s in Sides)
        {
            // A gap of 0.05 or less behind the doors gets no pane. The windows in the doors are
            // left to DoorGlass.
            if (l.DoorsRear > l.RearWindow + 0.05f) SideWindow(b, l, s, l.RearWindow, l.DoorsRear, Vector3.Zero);
        }
        return b.ToMesh(m.Name + " glass");
    }

    // Lamps are drawn unlit: these are the colours they glow in.
    private static readonly Color32 HeadLamp = new Color(1f, 0.98f, 0.88f);
    private static readonly Color32 TailLamp = new Color(1f, 0.12f, 0.08f);

    /// <summary>Head and tail lamps in one mesh, coloured in the vertices.</summary>
    public static Mesh Lamps(CarLayout l)
    {
        var m = l.Model;
        var b = new MeshBuilder();
        foreach (float s in Sides)
        {
            // The front face lies at Front - 0.01 while the painted nose ends at Front - 0.04, so
            // the lamp stands out by 0.03 and is not buried in the body. The tail lamps stand out
            // from the tail or tailgate by the same amount.
            Box(b, new Vector3(s * (l.HalfWidth - 0.26f), l.HoodTop - 0.1f, m.Front - 0.03f), new Vector3(0.34f, 0.12f, 0.04f), HeadLamp);
            if (m.Bed) Box(b, new Vector3(s * (l.HalfWidth - 0.05f), m.BeltHeight - 0.22f, m.Rear + 0.01f), new Vector3(0.1f, 0.32f, 0.04f), TailLamp);
            else Box(b, new Vector3(s * (l.HalfWidth - 0.2f), m.BeltHeight - 0.12f, m.Rear + 0.03f), new Vector3(0.3f, 0.12f, 0.04f), TailLamp);
        }
        return b.ToMesh(m.Name + " lamps");
    }

    /// <summary>A door's skin and handle, in the frame of its hinge.</summary>
    public static Mesh DoorPanel(CarLayout l, DoorSpan d)
    {
        var m = l.Model;
        var b = new MeshBuilder();
        var hinge = l.Hinge(d);
        float y0 = m.Clearance + 0.04f;
        // Taking the hinge away makes it the mesh's origin, so a rotation swings the door about
        // its hinge. The length is cut by 0.01 to leave a gap to its neighbours.
        Box(b, new Vector3(hinge.X, (y0 + m.BeltHeight) / 2f, d.Middle) - hinge, new Vector3(0.08f, m.BeltHeight - y0, d.Length - 0.01f), m.Paint);
        Box(b, HandlePoint(l, d) - hinge, new Vector3(0.05f, 0.04f, 0.16f), Chrome);
        // The inner trim, seen when the door stands open.
        Box(b, new Vector3(hinge.X - d.Side * 0.045f, (y0 + m.BeltHeight) / 2f, d.Middle) - hinge, new Vector3(0.01f, m.BeltHeight - y0 - 0.06f, d.Length - 0.08f), Interior);
        return b.ToMesh(m.Name + " door");
    }

    /// <summary>
    /// The pane is 0.03 shorter than the door at each end: a door from z = 0.1 to 1.1 gets glass
    /// from 0.13 to 1.07. Like the panel, it is relative to the hinge.
    /// </summary>
    public static Mesh DoorGlass(CarLayout l, DoorSpan d)
    {
        var b = new MeshBuilder();
        SideWindow(b, l, d.Side, d.Rear + 0.03f, d.Front - 0.03f, l.Hinge(d));
        return b.ToMesh(l.Model.Name + " door glass");
    }

    /// <summary>The outside handle of a door, in the car's frame: 1.0–1.2 m up, just below the window.</summary>
    public static Vector3 HandlePoint(CarLayout l, DoorSpan d) =>
        new(d.Side * (l.HalfWidth + 0.02f), Math.Clamp(l.Model.BeltHeight - 0.08f, 1.0f, 1.2f), d.Rear + 0.24f);

    /// <summary>A wheel turning about its local x: tyre, rim and spokes that show the spin.</summary>
    public static Mesh Wheel(CarModel m)
    {
        var b = new MeshBuilder();
        float r = m.WheelRadius, w = m.TyreWidth;
        // The cylinder stands along y, so its width is scaled on y first and the quarter turn then
        // lays it along x, the axle.
        var axleX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.Add(s_cylinder, Matrix4x4.CreateScale(r, w, r) * axleX, Rubber);
        // Rim and spokes are wider than the tyre by 0.02 and 0.04, so each shows in front of the
        // one before. The spokes, 1.15 r long, stay within the rim's diameter of 1.24 r.
        b.Add(s_cylinder, Matrix4x4.CreateScale(r * 0.62f, w + 0.02f, r * 0.62f) * axleX, Chrome);
        Box(b, Vector3.Zero, new Vector3(w + 0.04f, 0.07f, r * 1.15f), Trim);
        Box(b, Vector3.Zero, new Vector3(w + 0.04f, r * 1.15f, 0.07f), Trim);
        return b.ToMesh(m.Name + " wheel");
    }

    // ------------------------------------------------------------------ pieces

    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>
    /// Scale comes before translation, since System.Numerics applies the left matrix first; the
    /// other way round the centre would be scaled as well.
    /// </summary>
    private static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color32 tint) =>
        b.Add(s_box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), tint);

    /// <summary>
    /// Stretches the unit box along its z axis to the distance between the points, turns z into
    /// that direction and moves it to the midpoint.
    /// </summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color32 tint)
    {
        var along = to - from;
        float len = along.Length();
        // Coinciding points have no direction, and the division below would fail to give one.
        if (len < 1e-4f) return;
        // A nearly vertical beam is parallel to the usual up vector, which would leave its roll
        // undefined, so z serves as up there.
        var rot = Quat.LookRotation(along / len, MathF.Abs(along.Y) > 0.99f * len ? Vector3.UnitZ : Vector3.UnitY);
        b.Add(s_box, Matrix4x4.CreateScale(thickness, thickness, len) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) / 2f), tint);
    }

    /// <summary>A rim of short beams round a hub, leaning towards the driver, on a column to the dashboard.</summary>
    private static void SteeringWheel(MeshBuilder b, Vector3 center, float dashZ, float dashY)
    {
        const int segments = 10;
        const float radius = 0.18f;
        var lean = Quat.AngleAxis(-25f, Vector3.UnitX);
        Vector3 Rim(int i)
        {
            float a = i * MathF.Tau / segments;
            return center + Vector3.Transform(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), lean);
        }
        // Ten steps of 36 degrees; the last beam ends at Rim(10), a full turn on, which closes the
        // ring.
        for (int i = 0; i < segments; i++) Beam(b, Rim(i), Rim(i + 1), 0.035f, Trim);
        // A single spoke across the hub, from Rim(0) to the opposite Rim(5).
        Beam(b, Rim(0), Rim(segments / 2), 0.03f, Trim);
        Beam(b, center, new Vector3(center.X, dashY, dashZ), 0.05f, Trim);
    }

    private static void Seat(MeshBuilder b, CarLayout l, Vector3 foot, float width)
    {
        // The backrest ends 0.3 above the belt, or lower when the glass top is near, so that it
        // stays under the roof.
        float top = MathF.Min(l.Model.BeltHeight + 0.3f, l.GlassTop - 0.08f);
        Box(b, foot + new Vector3(0, 0.12f, 0), new Vector3(width - 0.06f, 0.24f, 0.46f), Upholstery);
        var back = Quat.AngleAxis(-12f, Vector3.UnitX);
        // What remains above the 0.24 cushion. With the foot at 0.38 and the top at 1.45 the
        // backrest is 0.83 long.
        float h = top - foot.Y - 0.24f;
        b.Add(s_box, Matrix4x4.CreateScale(width, h, 0.12f) * Matrix4x4.CreateFromQuaternion(back) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 0.24f + h / 2f, -0.28f)), Upholstery);
    }

    /// <summary>A full-width block of the lower body, cut round the wheels it passes over.</summary>
    private static void Lower(MeshBuilder b, CarLayout l, float z0, float z1, float y0, float y1, Color32 tint)
    {
        // Over a wheel only the core between the wheel wells keeps its full height. With half
        // width 0.9 and arch depth 0.25 the core is 1.3 wide, and the outer 0.25 on each side is
        // filled only above ArchTop.
        float hw = l.HalfWidth, inner = hw - l.ArchDepth;
        foreach (var (a, e, arch) in Split(l, z0, z1))
        {
            float mid = (a + e) / 2f, len = e - a;
            if (!arch)
            {
                Box(b, new Vector3(0, (y0 + y1) / 2f, mid), new Vector3(2f * hw, y1 - y0, len), tint);
                continue;
            }
            Box(b, new Vector3(0, (y0 + y1) / 2f, mid), new Vector3(2f * inner, y1 - y0, len), tint);
            // A block that ends below the arch top has nothing to put over the wheel.
            if (y1 <= l.ArchTop) continue;
            foreach (float s in Sides) Box(b, new Vector3(s * (inner + hw) / 2f, (l.ArchTop + y1) / 2f, mid), new Vector3(l.ArchDepth, y1 - l.ArchTop, len), tint);
        }
    }

    /// <summary>The two side walls of the body over a range, cut round the wheels.</summary>
    private static void SideStrips(MeshBuilder b, CarLayout l, float z0, float z1, float y0, float y1, Color32 tint)
    {
        foreach (var (a, e, arch) in Split(l, z0, z1))
        {
            // Over a wheel the wall starts at the arch top, unless the strip begins higher anyway;
            // a strip wholly below the arch is skipped there.
            float bottom = arch ? MathF.Max(y0, l.ArchTop) : y0;
            if (y1 <= bottom) continue;
            foreach (float s in Sides) Box(b, new Vector3(s * (l.HalfWidth - 0.04f), (bottom + y1) / 2f, (a + e) / 2f), new Vector3(0.08f, y1 - bottom, e - a), tint);
        }
    }

    /// <summary>
    /// Cuts the range at the arch edges that fall inside it and yields the pieces from rear to
    /// front. For -2 to 0 with an arch from -1.7 to -0.9 these are -2 to -1.7 plain, -1.7 to -0.9
    /// arch and -0.9 to 0 plain.
    /// </summary>
    private static IEnumerable<(float from, float to, bool arch)> Split(CarLayout l, float z0, float z1)
    {
        var cuts = new List<float> { z0, z1 };
        foreach (float axle in new[] { l.RearAxle, l.FrontAxle })
        {
            foreach (float z in new[] { axle - l.ArchHalf, axle + l.ArchHalf })
                if (z > z0 && z < z1) cuts.Add(z);
        }
        cuts.Sort();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float a = cuts[i], e = cuts[i + 1];
            // Drops empty and hair-thin pieces, as when an arch edge falls almost on an end of the
            // range.
            if (e - a < 1e-4f) continue;
            float mid = (a + e) / 2f;
            // Arch edges are cuts, so a piece lies wholly inside or outside an arch and its
            // midpoint decides for all of it.
            bool arch = MathF.Abs(mid - l.FrontAxle) < l.ArchHalf || MathF.Abs(mid - l.RearAxle) < l.ArchHalf;
            yield return (a, e, arch);
        }
    }

    /// <summary>
    /// The points must go round the pane in order. The normal comes from the two edges at p0 and is
    /// flipped if it points away from the hint, so callers need not mind the direction of travel.
    /// </summary>
    private static void Panel(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outwardHint)
    {
        var n = Vec3.Normalize(Vector3.Cross(p1 - p0, p3 - p0));
        if (Vector3.Dot(n, outwardHint) < 0) n = -n;
        b.AddQuad(p0, p1, p2, p3, n);
    }

    /// <summary>
    /// The side window between the windshield and the rear window, clipped to a z range; the glass leans in
    /// from the belt to the roof. Points are given relative to <paramref name="origin"/>.
    /// </summary>
    private static void SideWindow(MeshBuilder b, CarLayout l, float side, float z0, float z1, Vector3 origin)
    {
        var m = l.Model;
        // Drawn in the side view: x holds the car's z and y the height, from the rear window's
        // foot over the roof line to the windshield's foot.
        var outline = new List<Vector2>
        {
            new(l.RearWindow, m.BeltHeight), new(l.RoofRear, l.GlassTop), new(l.RoofFront, l.GlassTop), new(l.Windshield, m.BeltHeight),
        };
        outline = Clip(outline, z0, keepAbove: true);
        outline = Clip(outline, z1, keepAbove: false);
        // A range outside the window leaves no area, and nothing is added.
        if (outline.Count < 3) return;
        float xBelt = l.HalfWidth - 0.05f, xTop = l.GlassHalfWidth - 0.01f;
        // Tilts upwards as much as the glass leans in: 0.85 at the belt, 0.65 at the top and 0.5
        // of height give (side, 0.4, 0) before normalising. The 0.01 prevents division by zero on
        // a window without height.
        var normal = Vec3.Normalize(new Vector3(side, (xBelt - xTop) / MathF.Max(0.01f, l.GlassTop - m.BeltHeight), 0));
        int first = -1;
        foreach (var p in outline)
        {
            // 0 at the belt and 1 at the glass top, which moves the point inwards along the lean.
            float t = (p.Y - m.BeltHeight) / MathF.Max(0.01f, l.GlassTop - m.BeltHeight);
            var at = new Vector3(side * MathUtil.Lerp(xBelt, xTop, t), p.Y, p.X) - origin;
            int i = b.AddVertex(at, normal, Vector2.Zero);
            if (first < 0) first = i;
        }
        // A fan from the first corner, n - 2 triangles for n points. It relies on the outline
        // being convex, which clipping preserves, and on the vertices having consecutive indices.
        for (int k = 1; k + 1 < outline.Count; k++) b.AddTriangle(first, first + k, first + k + 1, normal);
    }

    /// <summary>Keeps the part of a convex outline (x = z, y = height) on one side of z = <paramref name="at"/>.</summary>
    private static List<Vector2> Clip(List<Vector2> poly, float at, bool keepAbove)
    {
        // Walks the edges in order, keeps inner corners and adds a point where an edge crosses the
        // line, so the result stays in outline order. An empty outline gives an empty one.
        var result = new List<Vector2>();
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % poly.Count];
            bool aIn = keepAbove ? a.X >= at : a.X <= at;
            bool eIn = keepAbove ? e.X >= at : e.X <= at;
            if (aIn) result.Add(a);
            if (aIn != eIn)
            {
                // The ends lie on different sides, so their X values differ and the divisor is not
                // zero. From -1 to 1 with the cut at 0.5, t is 0.75.
                float t = (at - a.X) / (e.X - a.X);
                result.Add(Vector2.Lerp(a, e, t));
            }
        }
        return result;
    }
}
