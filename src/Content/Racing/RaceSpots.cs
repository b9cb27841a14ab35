/*
 * Turns race courses into scene objects that can be entered and raced. Build makes the three zone
 * containers and one spot per course, while BuildOne makes a single spot in a container of its
 * own; both go through Spot and record the result in Built. Spot reads the race's row from
 * RaceTable, creates the parts under an inactive root, connects them through the Racing component
 * and activates the root as its last step. Checkpoint, Label and Arch each build one part and
 * place it by the course's positions and headings. Gate meshes are shared between spots through a
 * cache.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Racing;

/// <summary>
/// Builds the race spots into the game scene, grouped by zone under "Races_ZoneA", "Races_ZoneB", "Races_ZoneC": each
/// with its entry trigger, start pose, floating name, flag arch, checkpoint gates, rivals' grid and braking zones.
/// A spot whose row, course or rivals are missing is built and then stays inactive (it logs why).
/// </summary>
public static class RaceSpots
{
    /// <summary>
    /// Used for the gate boxes and the brake zones alike. Both are centred half of it above the
    /// ground point, so they span 0 to 6.
    /// </summary>
    public const float GateHeight = 6f;
    public static readonly Vector3 TriggerSize = new(10f, 4f, 10f);

    private static readonly Material s_gate = Palette.Emissive("Race gate", new Color(0.95f, 0.55f, 0.1f), new Color(0.9f, 0.45f, 0.05f));
    private static readonly Material s_finish = Palette.Emissive("Race finish", new Color(0.95f, 0.95f, 0.95f), new Color(0.6f, 0.6f, 0.6f));
    /// <summary>
    /// The red and the chequers come from the colours given to the mesh's boxes in Arch, not from
    /// this material.
    /// </summary>
    private static readonly Material s_arch = Palette.Lit("Race arch", 1f, 1f, 1f);
    private static readonly Color ArchRed = new(0.75f, 0.12f, 0.1f);

    /// <summary>The spot objects built, by race id.</summary>
    public static Dictionary<int, Game.Racing.Racing> Built { get; } = new();

    /// <summary>
    /// Registers the rival cars before any spot refers to them, then empties the lookup so that it
    /// holds only the spots of this run.
    /// </summary>
    public static void Build()
    {
        RivalCars.Register();
        Built.Clear();
        var containers = new Dictionary<string, Transform>();
        foreach (var name in new[] { "Races_ZoneA", "Races_ZoneB", "Races_ZoneC" })
        {
            var c = new SceneObject(name);
            c.AddComponent<RacingsContainer>();
            containers[name] = c.Transform;
        }
        foreach (var course in RaceCourses.All)
        {
            // The course's container must be one of the three names above, otherwise this lookup
            // throws. BuildOne has no such limit, as it creates the container from the course's
            // own name.
            var spot = Spot(course, containers[course.Container]);
            Built[course.RaceId] = spot;
        }
    }

    /// <summary>One spot on its own, in a container of its own (a dev scene's).</summary>
    public static Game.Racing.Racing BuildOne(RaceCourse course)
    {
        // Built isn't cleared here: the spot is added, or replaces the entry with the same race
        // id.
        RivalCars.Register();
        var container = new SceneObject(course.Container);
        container.AddComponent<RacingsContainer>();
        return Built[course.RaceId] = Spot(course, container.Transform);
    }

    private static Game.Racing.Racing Spot(RaceCourse course, Transform container)
    {
        // May be null when the table has no such race. The spot is still built, with an empty
        // name, a ClassicRace and no rivals.
        var info = RaceTable.Current.Find(course.RaceId);
        // Built inactive: its components' settings are all in place before any of them wakes.
        var root = new SceneObject("Race " + course.RaceId + " " + (info?.raceName ?? ""), container, active: false);

        var gates = new List<SceneObject>();
        // Gates are created in course order, and only the last gets the finish look: with three
        // gates that is index 2, named "Checkpoint 3".
        for (int i = 0; i < course.Gates.Count; i++) gates.Add(Checkpoint(root.Transform, course.Gates[i], i, i == course.Gates.Count - 1));

        var trigger = new SceneObject("triggerPoint", root.Transform) { Layer = GameLayers.Volumes };
        // Raised by half the height, 2, so that the box stands on the trigger point instead of
        // being sunk halfway into the road.
        trigger.Transform.Position = course.Trigger + new Vector3(0f, TriggerSize.Y / 2f, 0f);
        trigger.Transform.Rotation = Quat.AngleAxis(course.Start.HeadingDeg, Vector3.UnitY);
        trigger.AddComponent<BoxCollider>(b =>
        {
            b.Size = TriggerSize;
            b.IsTrigger = true;
        });
        trigger.AddComponent<UniversalTrigger>(u => u.colliderTag = GameTags.Player);
        // Kept for the RaceSpotHooks call further down, which listens for the trigger being
        // disabled.
        var events = trigger.AddComponent<UniversalEvents>();

        var start = new SceneObject("startPoint", root.Transform);
        start.Transform.SetPositionAndRotation(course.Start.Position, Quat.AngleAxis(course.Start.HeadingDeg, Vector3.UnitY));

        var label = Label(root.Transform, course, info?.raceName ?? "");
        Arch(root.Transform, course);

        // Drift shares TimeTrial with the timed races. Other types, and a missing row, fall to
        // ClassicRace.
        BaseRace kind = info?.raceType is RaceType.TimeTrial or RaceType.Drift ? root.AddComponent<TimeTrial>() : root.AddComponent<ClassicRace>();
        // Both halves matter: without candidates there is nobody to place, and with an empty grid
        // the remainder by starts.Count below would divide by zero.
        if (info is { rivalCandidates.Count: > 0 } && course.Grid.Count > 0)
        {
            // ToList runs the projection once, here. Left lazy, it would create a fresh set of
            // start objects each time it was enumerated.
            var starts = course.Grid.Select((g, i) =>
            {
                var s = new SceneObject("rivalStart" + i, root.Transform);
                s.Transform.SetPositionAndRotation(g.Position + new Vector3(0f, 0.3f, 0f), Quat.AngleAxis(g.HeadingDeg, Vector3.UnitY));
                return s;
            }).ToList();
            // Has its own inactive flag, so activating the root at the end doesn't switch the
            // zones on. RaceRivals receives the container and with it the control over them.
            var brakes = new SceneObject("brakeZones", root.Transform, active: false);
            foreach (var z in course.BrakeZones)
            {
                var o = new SceneObject("brakeZone", brakes.Transform);
                o.Transform.SetPositionAndRotation(z.Center, Quat.AngleAxis(z.HeadingDeg, Vector3.UnitY));
                o.AddComponent<BrakeZone>(b =>
                {
                    b.size = new Vector3(z.Width, GateHeight, z.Depth);
                    b.center = new Vector3(0f, GateHeight / 2f, 0f);
                    b.targetSpeedKmh = 20f;
                });
            }
            root.AddComponent<RaceRivals>(r =>
            {
                r.brakeZonesContainer = brakes;
                // Candidates beyond the grid wrap round to the first places: five candidates on
                // three places use starts 0, 1, 2, 0, 1.
                for (int i = 0; i < info.rivalCandidates.Count; i++)
                    r.rivals.Add(new RaceRivals.RivalStruct { startPoint = starts[i % starts.Count], rivalPrefab = info.rivalCandidates[i] });
            });
        }
        // Added after the parts it points to, because its settings need the trigger, start, label
        // and race kind to exist.
        var spot = root.AddComponent<Game.Racing.Racing>(r =>
        {
            r.raceID = course.RaceId;
            r.triggerPoint = trigger;
            r.startPoint = start;
            r.raceText = label;
            r.baseRace = kind;
        });
        // Subscribes while the root is still inactive, so the handler is in place before the
        // trigger can be switched off in play.
        RaceSpotHooks.Attach(spot, events);
        // Has to stay the last step: from here on the components wake and may read their settings.
        root.SetActive(true);
        return spot;
    }

    /// <summary>A gate across the road: the trigger box the racers pass, and below it the arch that shows while it is due.</summary>
    private static SceneObject Checkpoint(Transform parent, CourseGate gate, int index, bool finish)
    {
        var o = new SceneObject("Checkpoint " + (index + 1), parent) { Tag = GameTags.Checkpoint, Layer = GameLayers.Volumes };
        // Lifted by 3 to centre the trigger box; the child holding the visible gate is lowered by
        // the same 3, which puts its base back at the gate's centre point.
        o.Transform.SetPositionAndRotation(gate.Center + new Vector3(0f, GateHeight / 2f, 0f), Quat.AngleAxis(gate.HeadingDeg, Vector3.UnitY));
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(gate.Width, GateHeight, gate.Depth);
            b.IsTrigger = true;
        });
        var look = new SceneObject("gate", o.Transform);
        look.Transform.LocalPosition = new Vector3(0f, -GateHeight / 2f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            // Only the visible arch is limited to 16. On a road 20 wide the trigger box still
            // covers the full 20.
            r.Mesh = GateMesh(MathF.Min(gate.Width, 16f), finish);
            r.SharedMaterial = finish ? s_finish : s_gate;
        });
        return o;
    }

    private static readonly Dictionary<(int, bool), Mesh> s_gateMeshes = new();

    /// <summary>Two posts and a banner over the road, in one mesh.</summary>
    private static Mesh GateMesh(float width, bool finish)
    {
        // Widths that round to the same whole number share the mesh made first: after a gate of
        // 12.4, one of 11.8 gets the 12.4 wide mesh. The finish flag is part of the key because
        // the banners differ.
        var key = ((int)MathF.Round(width), finish);
        if (s_gateMeshes.TryGetValue(key, out var m)) return m;
        var b = new MeshBuilder();
        var box = Mesh.Box(1f, 1f, 1f);
        float half = width / 2f;
        // Scale comes first, then translation; the other way round the offset would be scaled too.
        // A post 5 high centred at 2.5 stands from 0 to 5.
        foreach (float x in new[] { -half, half }) b.Add(box, Matrix4x4.CreateScale(0.3f, 5f, 0.3f) * Matrix4x4.CreateTranslation(x, 2.5f, 0f));
        if (finish)
        {
            // Sixteen tiles alternate between two heights 0.45 apart, which is also their own
            // height, so the dark lower ones and white upper ones meet at their edges as a
            // chequer. At width 16 each tile is 1 wide and the first is centred at -7.5.
            for (int i = 0; i < 16; i++)
                b.Add(box, Matrix4x4.CreateScale(width / 16f, 0.45f, 0.12f) * Matrix4x4.CreateTranslation(-half + (i + 0.5f) * width / 16f, 4.6f + (i % 2) * 0.45f, 0f),
                    i % 2 == 0 ? new Color(0.05f, 0.05f, 0.05f) : Color.White);
        }
        else b.Add(box, Matrix4x4.CreateScale(width, 0.6f, 0.12f) * Matrix4x4.CreateTranslation(0f, 4.8f, 0f));
        m = b.ToMesh(finish ? "Finish gate" : "Race gate");
        s_gateMeshes[key] = m;
        return m;
    }

    /// <summary>The spot's name over the road beside the trigger: it faces the player, and grows and rises as he drives off.</summary>
    private static TextMesh3D Label(Transform parent, RaceCourse course, string name)
    {
        var anchor = new SceneObject("raceLabel", parent);
        // The sideways axis turned by the course heading, so the label stands beside the road
        // whichever way it runs: 5 + 1.5 = 6.5 from the trigger's centre.
        var side = Quat.Rotate(Quat.AngleAxis(course.Start.HeadingDeg, Vector3.UnitY), Vector3.UnitX);
        anchor.Transform.Position = course.Trigger + side * (TriggerSize.X / 2f + 1.5f) + new Vector3(0f, 1.2f, 0f);
        // A child of its own, because it is the object that gets scaled and moved, while the
        // anchor keeps the fixed position.
        var text = new SceneObject("raceText", anchor.Transform);
        var mesh = text.AddComponent<TextMesh3D>(t =>
        {
            t.Text = name;
            t.CharacterSize = 1.1f;
            t.Color = new Color(1f, 0.85f, 0.3f);
            t.Anchor = TextAnchor.LowerCenter;
        });
        text.AddComponent<FaceToCamera>(f => f.textLabel = mesh);
        anchor.AddComponent<ScaleAndHeightByDistance>(s =>
        {
            s.scaleTarget = text;
            s.yMoveTarget = text;
        });
        return mesh;
    }

    /// <summary>The flag arch over the entry: a red frame with a chequered banner, seen from down the street.</summary>
    private static void Arch(Transform parent, RaceCourse course)
    {
        var o = new SceneObject("flagArch", parent);
        o.Transform.SetPositionAndRotation(course.Trigger, Quat.AngleAxis(course.Start.HeadingDeg, Vector3.UnitY));
        var b = new MeshBuilder();
        var box = Mesh.Box(1f, 1f, 1f);
        // Gives 5.6, so the posts' inner faces are at 5.375, just outside the trigger box that
        // ends at 5.
        float half = TriggerSize.X / 2f + 0.6f;
        foreach (float x in new[] { -half, half }) b.Add(box, Matrix4x4.CreateScale(0.45f, 6.5f, 0.45f) * Matrix4x4.CreateTranslation(x, 3.25f, 0f), ArchRed);
        // The extra 0.45 is one post's thickness: the beam is 11.65 long and ends flush with the
        // posts' outer faces.
        b.Add(box, Matrix4x4.CreateScale(2f * half + 0.45f, 0.5f, 0.5f) * Matrix4x4.CreateTranslation(0f, 6.5f, 0f), ArchRed);
        // Twelve columns by two rows hang below the beam. Each square is 11.2 / 12, about 0.93,
        // wide; the rows are centred at 5.85 and 5.45, one square's height apart, and the parity
        // of i + j alternates the colours in both directions.
        for (int i = 0; i < 12; i++)
        for (int j = 0; j < 2; j++)
            b.Add(box, Matrix4x4.CreateScale(2f * half / 12f, 0.4f, 0.1f) * Matrix4x4.CreateTranslation(-half + (i + 0.5f) * 2f * half / 12f, 5.85f - j * 0.4f, 0f),
                (i + j) % 2 == 0 ? new Color(0.05f, 0.05f, 0.05f) : Color.White);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.ToMesh("Flag arch");
            r.SharedMaterial = s_arch;
        });
    }
}
