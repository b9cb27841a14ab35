/*
 * Builds three things near the player's home and the workshop that can be looked at or used. Build
 * is called by ZoneAScene while the zone is assembled and passes the zone's root to one helper per
 * thing, so the objects hang under that root. Each helper places an object, gives it a mesh
 * through Visual, then adds a collider and the component that reacts. The reactions are wired here
 * but run later, when the player uses the thing.
 */
using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content;

/// <summary>The things in ZoneA the interaction ray can find: a hint sign, the doorbell, a mailbox.</summary>
public static class ZoneAUsables
{
    /// <summary>The "find the wheels" sign in front of the workshop, beside its door.</summary>
    public static readonly Vector3 HintSignPosition =
        PlaceLayout.Door(ZoneAScene.Workshop, Face.South, CityPlan.KerbHeight) + new Vector3(5f, 0f, -3.2f);

    /// <summary>On the home's front wall, right of the door.</summary>
    public static readonly Vector3 DoorbellPosition = CityPlan.HomeDoor + new Vector3(1.1f, 1.45f, -0.06f);

    /// <summary>
    /// The point at the mailbox's foot: Mailbox lifts the box 1.2 m above it, while
    /// DoorbellPosition is used unchanged.
    /// </summary>
    public static readonly Vector3 MailboxPosition = CityPlan.HomeDoor + new Vector3(-5f, 0f, -0.5f);

    public static void Build(Transform parent, Palette p)
    {
        HintSign(parent, p);
        Doorbell(parent, p);
        Mailbox(parent, p);
    }

    /// <summary>
    /// Gives an object its look only; the collider is added separately, so its size can differ from
    /// the mesh.
    /// </summary>
    private static MeshRenderer Visual(SceneObject o, Mesh mesh, Material m) => o.AddComponent<MeshRenderer>(r =>
    {
        r.Mesh = mesh;
        r.SharedMaterial = m;
    });

    private static void HintSign(Transform parent, Palette p)
    {
        var post = new SceneObject("Hint post", parent);
        // Behind the board (its face is to -z) and ending under its top edge, so it never shows through it.
        post.Transform.Position = HintSignPosition + new Vector3(0, 0.85f, 0.09f);
        Visual(post, Mesh.Box(0.1f, 1.7f, 0.1f), p.Metal);
        var board = new SceneObject("Hint sign", parent) { Tag = GameTags.Hint };
        board.Transform.Position = HintSignPosition + new Vector3(0, 1.55f, 0);
        Visual(board, Mesh.Box(0.9f, 0.6f, 0.06f), Palette.Lit("Hint board", 0.95f, 0.85f, 0.2f));
        board.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 0.6f, 0.1f));
        board.AddComponent<HintObject>(h => h.dialog = DialogTxt.FIND_WHEELS);
        var mark = new SceneObject("Hint mark", board.Transform);
        // The board is 0.06 thick, so its face lies at -0.03; at -0.04 the mark floats just in
        // front and is not buried in it.
        mark.Transform.LocalPosition = new Vector3(0, 0, -0.04f);
        mark.AddComponent<TextMesh3D>(t =>
        {
            t.Text = "!";
            t.CharacterSize = 0.5f;
            t.Color = Color.Black;
            t.Anchor = TextAnchor.MiddleCenter;
        });
    }

    private static void Doorbell(Transform parent, Palette p)
    {
        var bell = new SceneObject("Doorbell", parent) { Tag = GameTags.Interactive };
        bell.Transform.Position = DoorbellPosition;
        Visual(bell, Mesh.Box(0.14f, 0.2f, 0.05f), Palette.Emissive("Doorbell", new Color(0.9f, 0.9f, 0.8f), new Color(0.5f, 0.4f, 0.1f)));
        // About twice as wide as the visible button and deeper, so the ray need not hit the small
        // mesh exactly.
        bell.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.3f, 0.12f));
        var use = bell.AddComponent<InteractiveObject>();
        var ring = bell.AddComponent<AchieveEvent>(a => a.ringClip = World.SoundClips.Get("doorbell"));
        use.onUse.AddPersistent(() =>
        {
            ring.GetAchieve(0.3f);
            // Looked up at each press, not at build time; without a live game controller or
            // dialogs the bell still rings and only the dialog is skipped.
            var dialogs = GameController.Instance.OrNull()?.dialogs;
            if (dialogs.Alive()) dialogs.ShowDialog(false, true, DialogTxt.NEED_HELP, Dialogs.OK_ONLY);
        });
    }

    private static void Mailbox(Transform parent, Palette p)
    {
        // Untagged: the ray targets it, but no button offers to use it.
        var box = new SceneObject("Mailbox", parent);
        // The 0.5 high box is centred here, so it spans 0.95 to 1.45 above its foot.
        box.Transform.Position = MailboxPosition + new Vector3(0, 1.2f, 0);
        Visual(box, Mesh.Box(0.4f, 0.5f, 0.3f), Palette.Lit("Mailbox", 0.2f, 0.35f, 0.7f));
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.5f, 0.3f));
        var use = box.AddComponent<InteractiveObject>();
        use.onUse.AddPersistent(() => Log.Info("[Mailbox] nothing in the mailbox today"));
    }
}
