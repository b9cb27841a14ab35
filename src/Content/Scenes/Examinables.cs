/*
 * Builds three small textured boxes that the player can use to examine them. Build fixes each
 * one's place, turn, size and hold offsets, and Make assembles the node, wiring its use event to
 * the start of the examination. The pictures are computed pixel by pixel while Build runs, so no
 * image has to be loaded. In those functions an early return hides whatever is tested after it, so
 * the order of the tests is the order of the layers, front to back.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content;

/// <summary>
/// Things the player can pick up for a close look: a family photo and the newspaper on the home table, a parts
/// catalogue on the workshop bench. Free nodes (never merged) so they can be held up and put back.
/// </summary>
public static class Examinables
{
    // The home table's top and the workshop bench's top, from the furniture the zone builds.
    private const float TableTop = CityPlan.KerbHeight + 0.1f + 0.75f;
    private const float BenchTop = CityPlan.KerbHeight + 0.1f + 0.95f;

    /// <summary>
    /// A position is the box's centre, so the heights add half the thickness given in Build: 0.14
    /// for the frame 0.28 tall, 0.006 for the newspaper and 0.012 for the catalogue. Change both
    /// together, or the object floats or sinks.
    /// </summary>
    public static readonly Vector3 PhotoFrame = new(CityPlan.HomeBuilding.Center.X - 0.45f, TableTop + 0.14f, CityPlan.HomeBuilding.Z1 - 4.1f);
    public static readonly Vector3 Newspaper = new(CityPlan.HomeBuilding.Center.X + 0.3f, TableTop + 0.006f, CityPlan.HomeBuilding.Z1 - 4.05f);
    public static readonly Vector3 Catalogue = new(ZoneAScene.Workshop.X1 - 2f, BenchTop + 0.012f, ZoneAScene.Workshop.Center.Y + 2f);

    public static void Build(Transform? parent)
    {
        Make(parent, "Photo frame", PhotoFrame, Quat.AngleAxis(160f, Vector3.UnitY), new Vector3(0.22f, 0.28f, 0.025f), PhotoTexture(), 0f, 0f);
        Make(parent, "Newspaper", Newspaper, Quat.AngleAxis(10f, Vector3.UnitY), new Vector3(0.42f, 0.012f, 0.3f), NewspaperTexture(), 0.05f, 0.1f);
        Make(parent, "Parts catalogue", Catalogue, Quat.AngleAxis(-80f, Vector3.UnitY), new Vector3(0.24f, 0.024f, 0.32f), CatalogueTexture(), 0f, 0.1f);
    }

    private static void Make(Transform? parent, string name, Vector3 position, Quaternion rotation, Vector3 size, Texture picture, float up, float forward)
    {
        var o = new SceneObject(name, parent) { Tag = GameTags.Interactive };
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size.X, size.Y, size.Z);
            r.SharedMaterial = new Material(Color.White, name) { MainTexture = picture };
        });
        // A little larger than the object: easy to aim at.
        o.AddComponent<BoxCollider>(c => c.Size = Vector3.Max(size, new Vector3(0.08f)) + new Vector3(0.04f));
        var exam = o.AddComponent<ExaminateObject>(e =>
        {
            e.examinationOffsetUp = up;
            e.examinationOffsetForward = forward;
        });
        // The collider and tag only make the object a target; this link from use to ExaminateSelf
        // is what starts the close look.
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(exam.ExaminateSelf);
    }

    /// <summary>
    /// Channels must lie within 0 to 1. The cast drops the fraction: 0.45 gives 114.75, stored as
    /// 114.
    /// </summary>
    private static Color32 C(float r, float g, float b) => new((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), 255);

    private static Texture PhotoTexture() => Texture.FromFunction(64, 80, (x, y) =>
    {
        // Leaves a border of five pixels on each side: 0 to 4 and 59 to 63 across, 0 to 4 and 75
        // to 79 in height.
        if (x < 5 || x > 58 || y < 5 || y > 74) return C(0.45f, 0.28f, 0.12f);          // wooden frame
        float sky = y / 80f;
        var c = C(0.55f + 0.3f * sky, 0.7f + 0.2f * sky, 0.95f);
        if (y < 30) c = C(0.35f, 0.6f, 0.3f);                                            // grass
        // Each figure is a centre column, a head height and a shirt colour. With a head at 46 the
        // shirt fills rows 23 to 41, overlapping the grass below row 30.
        foreach (var (cx, h, shirt) in new[] { (20, 46, C(0.8f, 0.2f, 0.2f)), (34, 52, C(0.2f, 0.3f, 0.8f)), (46, 38, C(0.9f, 0.7f, 0.2f)) })
        {
            int dx = x - cx;
            if (dx * dx + (y - h) * (y - h) < 25) return C(0.95f, 0.8f, 0.65f);          // head
            if (Math.Abs(dx) < 5 && y < h - 4 && y > h - 24) return shirt;                  // body
        }
        return c;
    }, "Family photo");

    private static Texture NewspaperTexture() => Texture.FromFunction(96, 72, (x, y) =>
    {
        var paper = C(0.93f, 0.91f, 0.85f);
        if (y > 58 && y < 67 && x > 8 && x < 88) return C(0.1f, 0.1f, 0.1f);            // headline
        if (x > 8 && x < 44 && y > 22 && y < 54) return C(0.55f, 0.55f, 0.58f);          // picture
        bool column = (x > 50 && x < 88) || (x > 8 && x < 44 && y < 18);
        // Every fourth row is a line of text: 8, 12 and so on to 52 in the right column, but only
        // 8, 12 and 16 under the picture.
        if (column && y % 4 == 0 && y > 6 && y < 54) return C(0.35f, 0.35f, 0.35f);      // lines of text
        return paper;
    }, "Newspaper");

    private static Texture CatalogueTexture() => Texture.FromFunction(64, 88, (x, y) =>
    {
        var cover = C(0.85f, 0.35f, 0.1f);
        int dx = x - 32, dy = y - 40;
        int d2 = dx * dx + dy * dy;
        // Squared distances save a root: the tyre spans radii of about 11 to 20 and the rim about
        // 6 to 11, and the cover colour shows through as the hub.
        if (d2 < 400 && d2 > 120) return C(0.12f, 0.12f, 0.14f);                          // a tyre
        if (d2 <= 120 && d2 > 40) return C(0.75f, 0.75f, 0.78f);                          // its rim
        if (y > 70 && y < 80 && x > 8 && x < 56) return C(1f, 0.95f, 0.85f);              // title band
        return cover;
    }, "Parts catalogue");
}
