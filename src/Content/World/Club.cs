/*
 * Builds the club in one call to Build. Walls, tiles, bar and strip lights go into the shared
 * GeometryBatch; the lamps, ball, projector, heads, jukebox and door become scene objects under
 * one "Club" root, with components set up as they are added. Places are measured from Hall, Y, H
 * and T, so a change there moves the fittings together. Build returns the lamps, projector, head
 * runners, jukebox player and door, so its caller can reach them without searching the scene. The
 * haze texture shared by the beams is the only state kept between calls.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>
/// The club downtown, on the avenue by its car park: a dark hall with a lit dance floor, blinking wall lamps, a
/// mirror ball, a sweeping projector, a row of swinging heads over the DJ booth, a bar and a jukebox that plays
/// and pauses. Lit by its own glowing fixtures: no light is computed per pixel.
/// </summary>
public static class Club
{
    /// <summary>
    /// Height of the hall's walls in metres; the roof, lining, strip lights, ball, projector and
    /// heads are all hung from it.
    /// </summary>
    private const float H = 4.6f;
    /// <summary>
    /// Wall thickness. Anything fixed to the inside of a wall adds T to its distance from the
    /// footprint's edge.
    /// </summary>
    private const float T = 0.3f;
    private static float Y => CityPlan.KerbHeight;

    /// <summary>The club's footprint: the avenue side of the club car park's block.</summary>
    public static Area Hall
    {
        get
        {
            // Takes the second depot block in ZoneB's list, so the order of that list decides
            // where the club stands. With fewer than two such blocks, First throws.
            var block = CityPlan.ZoneB.Blocks.Where(b => b.Use == BlockUse.Depot).Skip(1).First().Area;
            var lot = block.Inset(CityPlan.SidewalkWidth);
            // The footprint is 24 m by 13 m, placed within the lot that remains once the sidewalk
            // is taken off the block.
            return new Area(lot.X0 + 6f, lot.Z1 - 14f, lot.X0 + 30f, lot.Z1 - 1f);
        }
    }

    /// <summary>
    /// The middle of the north wall at kerb height. Build cuts its opening at the same half width,
    /// so the two must move together or the leaf will hang beside its hole.
    /// </summary>
    public static Vector3 Door => Hall.PointOn(Face.North, Hall.Width / 2f, Y);

    /// <summary>The middle of the dance floor, on the floor.</summary>
    public static Vector3 DanceFloor => new(Hall.Center.X, Y + 0.1f, Hall.Center.Y - 0.5f);

    /// <summary>
    /// Holds the live components, not copies or settings: changing one of them changes the club in
    /// the scene.
    /// </summary>
    public sealed record Built(DiscoLamp[] Lamps, DiscoLight Projector, ProjectorYRunner[] Heads, SoundPlayer Jukebox, DoorBase Door);

    public static Built Build(GeometryBatch g, Palette p, Transform parent)
    {
        var root = new SceneObject("Club", parent).Transform;
        var a = Hall;
        var wall = Palette.Lit("Club facade", 0.22f, 0.16f, 0.28f);
        var inside = Palette.Lit("Club walls", 0.30f, 0.18f, 0.40f);
        var floor = Palette.Lit("Club floor", 0.08f, 0.08f, 0.10f);
        // The opening's 1.3 by 2.3 m is repeated in the call that hangs the door below; a change
        // to one size needs the same change in the other.
        Buildings.Shell(g, p, a, Y, H, T, wall, floor, Palette.Lit("Club ceiling", 0.05f, 0.05f, 0.07f), [new Opening(Face.North, a.Width / 2f, 1.3f, 2.3f)]);
        Buildings.Roof(g, a, Y + H, p.RoofDark, RoofKind.Flat);
        Places.Sign(g, p, a.PointOn(Face.North, a.Width / 2f, Y + 3.4f) + Face.North.Normal() * 0.1f, Face.North, 6f, "Club", "Клуб", new Color(0.45f, 0.08f, 0.45f));
        // The extra 2 cm brings the panels just inside the wall's inner face. Lying exactly on it,
        // the two surfaces would flicker through each other.
        var lining = a.Inset(T + 0.02f);
        foreach (var face in Enum.GetValues<Face>())
        {
            // South and north panels lie half the depth away from the centre, the other two half
            // the width. Their height of H - 0.3 leaves 15 cm bare at the top and at the bottom.
            var mid = new Vector3(lining.Center.X, Y + H / 2f, lining.Center.Y) + face.Normal() * ((face is Face.South or Face.North ? lining.Depth : lining.Width) / 2f);
            g.Box(mid, Buildings.Oriented(face, lining.Length(face), H - 0.3f, 0.02f), inside);
        }
        DanceTiles(g);
        Bar(g, p, root);
        var door = Doorways.Hinged(root, "Club door", Door, Face.North, inward: true, hingeRight: false, 1.3f, 2.3f, Palette.Lit("Club door", 0.10f, 0.08f, 0.12f));
        var lamps = WallLamps(root);
        MirrorBall(root);
        var projector = Projector(root);
        var heads = Heads(root);
        var jukebox = Jukebox(root);
        return new Built(lamps, projector, heads, jukebox, door);
    }

    /// <summary>A 5 × 4 floor of glowing tiles in three colours: static, so it merges with the zone.</summary>
    private static void DanceTiles(GeometryBatch g)
    {
        Material[] tiles =
        [
            Palette.Fixture("Dance tile pink", new Color(1f, 0.4f, 0.8f)),
            Palette.Fixture("Dance tile blue", new Color(0.45f, 0.85f, 1f)),
            Palette.Fixture("Dance tile gold", new Color(1f, 0.9f, 0.45f)),
        ];
        const float tile = 1.2f;
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                // The offsets centre the grid on DanceFloor: columns run from -2.4 to 2.4 m and
                // rows from -1.8 to 1.8 m. The lift of 0.015 is half a tile's thickness, so the
                // tiles rest on the floor.
                var c = DanceFloor + new Vector3((i - 2f) * tile, 0.015f, (j - 1.5f) * tile);
                // The 6 cm taken off each tile leaves a dark joint. A step in i changes the colour
                // index by 1 and a step in j by 2, neither a multiple of 3, so tiles that share an
                // edge never share a colour: (0,0) is pink, (1,0) blue and (0,1) gold.
                g.Box(c, new Vector3(tile - 0.06f, 0.03f, tile - 0.06f), tiles[(i + 2 * j) % 3]);
            }
        }
    }

    private static void Bar(GeometryBatch g, Palette p, Transform root)
    {
        var a = Hall;
        float y = Y + 0.1f;
        var counter = Palette.Lit("Bar counter", 0.30f, 0.12f, 0.10f);
        var glow = Palette.Fixture("Bar shelf light", new Color(0.4f, 0.95f, 1f));
        // Along the west wall: counter, lit shelves behind it, stools in front.
        var c = new Vector3(a.X0 + 2.2f, y, a.Center.Y);
        g.Block(c, new Vector3(0.7f, 1.1f, 5f), counter);
        // The solid is placed by its centre, while the block above it starts from its base, hence
        // the lift by half of 1.1 m. Its size must follow the counter's or people will stop short
        // of it or walk into it.
        g.Solid("bar", c + new Vector3(0, 0.55f, 0), new Vector3(0.7f, 1.1f, 5f));
        g.Block(c + new Vector3(0, 1.1f, 0), new Vector3(0.8f, 0.05f, 5.1f), p.Metal);
        // The three shelves hang at 1.2, 1.65 and 2.1 m above the floor, between the counter and
        // the wall.
        for (int k = 0; k < 3; k++) g.Block(new Vector3(a.X0 + T + 0.2f, y + 1.2f + 0.45f * k, a.Center.Y), new Vector3(0.3f, 0.04f, 4f), glow);
        // Stools stand 0.9 m into the room from the counter's middle, 1.2 m apart and centred on
        // its length. They get no solid here, unlike the counter and the booth.
        for (int k = 0; k < 4; k++) g.Block(new Vector3(c.X + 0.9f, y, c.Z - 1.8f + 1.2f * k), new Vector3(0.35f, 0.75f, 0.35f), p.Metal);
        // The DJ booth against the back wall.
        var booth = new Vector3(a.Center.X, y, a.Z0 + T + 0.8f);
        g.Block(booth, new Vector3(2.6f, 1.0f, 0.9f), Palette.Lit("Booth", 0.12f, 0.12f, 0.14f));
        g.Solid("booth", booth + new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1.0f, 0.9f));
        g.Block(booth + new Vector3(0, 1.0f, 0), new Vector3(2.4f, 0.03f, 0.7f), glow);
        // Strip lights along the ceiling's edges.
        var strip = Palette.Fixture("Club strip", new Color(0.85f, 0.4f, 1f));
        foreach (var face in Enum.GetValues<Face>())
        {
            var n = face.Normal();
            // The distance from the centre is half the hall, less the wall and another 10 cm, so
            // each strip hangs just clear of the lining.
            var at = new Vector3(a.Center.X, Y + H - 0.35f, a.Center.Y) + n * ((face is Face.South or Face.North ? a.Depth : a.Width) / 2f - T - 0.1f);
            g.Box(at, Buildings.Oriented(face, a.Length(face) - 2 * T - 0.4f, 0.06f, 0.06f), strip);
        }
        _ = root;
    }

    /// <summary>Six lamps on the side walls, each blinking with its own glow and a halo around it.</summary>
    private static DiscoLamp[] WallLamps(Transform root)
    {
        var a = Hall;
        Color[] colours = [new(1f, 0.2f, 0.3f), new(0.2f, 0.9f, 0.4f), new(0.3f, 0.4f, 1f), new(1f, 0.8f, 0.2f), new(0.9f, 0.3f, 1f), new(0.2f, 0.9f, 0.9f)];
        var lamps = new DiscoLamp[6];
        // One bulb mesh and one halo mesh serve all six lamps; only the materials are made per
        // lamp, since each has its own colour.
        var bulb = Mesh.Sphere(0.16f, 10, 8);
        var halo = Mesh.Quad(0.9f, 0.9f);
        for (int i = 0; i < 6; i++)
        {
            bool east = i < 3;
            // The first three lamps go on the east wall and the last three on the west, at the
            // same depths. With a depth of 13 m they stand 3, 6.5 and 10 m from the back edge.
            float z = a.Z0 + 3f + (i % 3) * ((a.Depth - 6f) / 2f);
            float x = east ? a.X1 - T - 0.12f : a.X0 + T + 0.12f;
            var o = new SceneObject("Disco lamp " + (i + 1), root);
            o.Transform.Position = new Vector3(x, Y + 3.1f, z);
            var c = colours[i];
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = bulb;
                r.SharedMaterial = Palette.Emissive("Disco bulb " + (i + 1), c, c);
            });
            // The halo starts switched off and is handed to the DiscoLamp below. As a child of the
            // bulb it stays with it if the lamp is moved.
            var flare = new SceneObject("flare", o.Transform, active: false);
            // Facing into the room, just off the wall.
            flare.Transform.SetLocalPositionAndRotation(new Vector3(east ? -0.02f : 0.02f, 0, 0), Quat.AngleAxis(east ? 90f : 270f, Vector3.UnitY));
            flare.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = halo;
                r.SharedMaterial = new Material(c with { a = 0.35f }, "Disco halo " + (i + 1), ShaderKind.Unlit) { Blend = BlendMode.Transparent };
            });
            // The draw distance is set for the bulb and the halo separately, as each has its own
            // renderer.
            Doorways.DrawWithin(o, 40f);
            Doorways.DrawWithin(flare, 40f);
            lamps[i] = o.AddComponent<DiscoLamp>(d =>
            {
                d.interval = 0.3f;
                d.duty = 0.5f;
                d.intensity = 1.2f;
                d.flare = flare;
            });
        }
        return lamps;
    }

    private static void MirrorBall(Transform root)
    {
        var ball = new SceneObject("Mirror ball", root);
        // The ball's centre hangs 3.7 m above Y, 0.9 m below the top of the walls.
        ball.Transform.Position = DanceFloor + new Vector3(0, H - 1.0f, 0);
        var tex = Texture.FromFunction(32, 16, (x, y) => ((x + y) % 2 == 0) ? new Color32(235, 235, 245, 255) : new Color32(120, 125, 140, 255), "Mirror facets");
        // The renderer is kept because the fan component added at the end takes it as its
        // cullByRenderer, so it has to exist first.
        var r = ball.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Sphere(0.4f, 16, 10);
            m.SharedMaterial = new Material(Color.White, "Mirror ball", ShaderKind.Unlit) { MainTexture = tex };
        });
        var rod = new SceneObject("rod", ball.Transform);
        // The rod is 1 m long about this point, so it reaches from 0.2 to 1.2 m above the ball's
        // centre. Its lower end is hidden inside the 0.4 m ball and its upper end passes the
        // ceiling.
        rod.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        rod.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Cylinder(0.02f, 1.0f, 6);
            m.SharedMaterial = Palette.Lit("Ball rod", 0.3f, 0.3f, 0.3f);
        });
        Doorways.DrawWithin(ball, 40f);
        Doorways.DrawWithin(rod, 40f);
        ball.AddComponent<Rotatefan>(f =>
        {
            f.axis = Vector3.UnitY;
            f.onSpeed = 40f;
            f.accel = 40f;
            f.cullByRenderer = r;
        });
    }

    /// <summary>
    /// Made by the first Beam call and reused by later ones, while each beam gets its own material
    /// and so can have its own colour. The haze goes from 60 at row 0 to 20 at row 15; row 8 gives
    /// 20 + 280 / 15 = 38 in whole numbers.
    /// </summary>
    private static Texture? s_haze;

    // The haze's see-through lives in the texture, so a light that sets the colour (alpha 1) keeps the beam clear.
    private static Material Beam(string name, Color c) => new(c, name, ShaderKind.Unlit)
    {
        Blend = BlendMode.Transparent,
        MainTexture = s_haze ??= Texture.FromFunction(4, 16, (x, y) => new Color32(255, 255, 255, (byte)(20 + 40 * (15 - y) / 15)), "Beam haze"),
    };

    /// <summary>A cone of light from a head, pointing along the head's forward, its tip at the head.</summary>
    private static MeshRenderer BeamCone(Transform head, float length, float radius, Material m)
    {
        // The cone is a child of the head, so it follows each turn without code of its own. Its
        // renderer is returned because the projector drives it; the swinging heads ignore it.
        var o = new SceneObject("beam", head);
        Doorways.DrawWithin(o, 40f);
        // The cone's origin is its middle and its tip points up (+y): turn the tip back onto the head.
        o.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, length / 2f), Quat.Euler(-90f, 0f, 0f));
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cone(radius, length, 12);
            r.SharedMaterial = m;
        });
    }

    /// <summary>The projector over the floor's near edge: tilted down at the floor, sweeping ±20° about the vertical.</summary>
    private static DiscoLight Projector(Transform root)
    {
        var head = new SceneObject("Disco projector", root);
        // The head hangs 4.1 m above the dance floor and points 60° down, back across the middle.
        // Along that slope the floor is 4.1 / sin 60°, about 4.7 m away, so the 4.6 m beam ends
        // just above it. Change height, tilt and beam length together.
        head.Transform.SetPositionAndRotation(new Vector3(Hall.Center.X + 3.5f, Y + H - 0.4f, DanceFloor.Z), Quat.Euler(60f, 270f, 0f));
        head.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.35f, 0.3f, 0.45f);
            r.SharedMaterial = Palette.Lit("Projector case", 0.1f, 0.1f, 0.1f);
        });
        Doorways.DrawWithin(head, 40f);
        var beam = BeamCone(head.Transform, 4.6f, 0.9f, Beam("Projector beam", Color.White));
        return head.AddComponent<DiscoLight>(l =>
        {
            l.lightFx = beam;
            l.minValue = -20f;
            l.maxValue = 20f;
            l.axis = Vector3.UnitY;
        });
    }

    /// <summary>Five heads on a bar over the DJ booth, fanned over 120° and swinging, each with its beam.</summary>
    private static ProjectorYRunner[] Heads(Transform root)
    {
        var bar = new SceneObject("Head bar", root);
        bar.Transform.Position = new Vector3(Hall.Center.X, Y + H - 0.6f, Hall.Z0 + T + 1.0f);
        var colours = new[] { new Color(1f, 0.3f, 0.3f), new Color(0.3f, 1f, 0.5f), new Color(0.4f, 0.5f, 1f), new Color(1f, 0.9f, 0.3f), new Color(1f, 0.4f, 1f) };
        var units = new Transform?[5];
        var runners = new ProjectorYRunner[5];
        for (int i = 0; i < 5; i++)
        {
            // Turn and tilt are on separate objects: the runner sits on the outer one, and the 40°
            // downward tilt stays on its child. Turning the outer object about the vertical then
            // leaves the tilt alone.
            var yawObj = new SceneObject("Head " + (i + 1), bar.Transform);
            yawObj.Transform.LocalPosition = new Vector3((i - 2f) * 0.6f, 0, 0);
            var tilt = new SceneObject("tilt", yawObj.Transform);
            tilt.Transform.LocalRotation = Quat.Euler(40f, 0f, 0f);
            var r = tilt.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Box(0.2f, 0.2f, 0.3f);
                m.SharedMaterial = Palette.Lit("Head case", 0.12f, 0.12f, 0.12f);
            });
            Doorways.DrawWithin(tilt, 40f);
            BeamCone(tilt.Transform, 4.5f, 0.45f, Beam("Head beam " + (i + 1), colours[i]));
            units[i] = yawObj.Transform;
            // The outer object has nothing to draw, so the runner is given the renderer of the
            // case inside it.
            runners[i] = yawObj.AddComponent<ProjectorYRunner>(x => x.visibilityRenderer = r);
        }
        // The layout comes after the loop because ArrangeNow needs all five units in the array.
        bar.AddComponent<ProjectorYGroupLayout>(l =>
        {
            l.units = units;
            l.arcAngle = 120f;
        }).ArrangeNow();
        return runners;
    }

    /// <summary>The jukebox by the door: its music plays from the start; two buttons play and pause it.</summary>
    private static SoundPlayer Jukebox(Transform root)
    {
        var a = Hall;
        var box = new SceneObject("Jukebox", root);
        // The last two heights are the floor, 0.1 m, and half the box's 1.5 m, so that it stands
        // on the floor.
        box.Transform.Position = new Vector3(a.X1 - T - 0.5f, Y + 0.1f + 0.75f, a.Z1 - T - 2.2f);
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.8f, 1.5f, 0.7f);
            r.SharedMaterial = Palette.Emissive("Jukebox", new Color(0.8f, 0.4f, 0.1f), new Color(0.5f, 0.2f, 0.05f));
        });
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 1.5f, 0.7f));
        Doorways.DrawWithin(box, 40f);
        var source = box.AddComponent<AudioSource>(s =>
        {
            s.clip = SoundClips.Get("club_loop");
            s.loop = true;
            s.playOnAwake = true;
            s.volume = 0.8f;
            s.spatialBlend = 1f;
            s.minDistance = 3f;
            s.maxDistance = 30f;
        });
        // Added after the source, since it takes both the source and its clip. The buttons below
        // bind to this player's methods, so it must exist before them.
        var player = box.AddComponent<SoundPlayer>(s =>
        {
            s.audioSource = source;
            s.audioClip = source.clip;
            s.is3D = true;
        });
        // The buttons on its front, facing the room (west).
        foreach (var (name, y, action, colour) in new (string, float, Action, Color)[]
        {
            ("Jukebox play", 0.15f, player.PlaySound, new Color(0.2f, 0.8f, 0.3f)),
            ("Jukebox pause", -0.15f, player.PauseSound, new Color(0.9f, 0.25f, 0.2f)),
        })
        {
            var b = new SceneObject(name, box.Transform) { Tag = GameTags.Interactive };
            // The box's front is at -0.4 m and a button is 5 cm thick, so it sinks 5 mm into the
            // box and stands out by 4.5 cm.
            b.Transform.LocalPosition = new Vector3(-0.42f, y, 0);
            b.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Box(0.05f, 0.16f, 0.16f);
                r.SharedMaterial = Palette.Emissive(name, colour, colour * 0.6f);
            });
            // The collider is larger than the visible button, which makes it easier to aim at.
            b.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.2f, 0.2f));
            Doorways.DrawWithin(b, 30f);
            b.AddComponent<InteractiveObject>().onUse.AddPersistent(action);
        }
        return player;
    }
}
