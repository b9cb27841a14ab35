/*
 * Builds the badge display of the walking HUD and registers the badge icons. Build makes five
 * faint slots, a hidden large frame and a chime source, and hands them to the Achieves component.
 * DefineBadges is independent of it and is called from ServicesBootstrap.Configure, so the icons
 * are registered once, not per HUD.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Achievements;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>The local badges on the walking HUD: the big announcement frame and the row of five slots top right.</summary>
public static class BadgeHud
{
    public const string TableName = "local_badges";

    public static readonly Color EmptySlot = new(1f, 1f, 1f, 0.18f);

    public static Achieves Build(Transform canvasFps)
    {
        // Five slots at a pitch of 86 give 430; each slot is 78 wide, which leaves 8 between them.
        var node = UiKit.Node(canvasFps, "Achieves", UiKit.TopRight, new Vector2(1, 0), new Vector2(-30, 150), new Vector2(5 * 86, 80));
        var small = new UiImage[5];
        for (int i = 0; i < small.Length; i++)
        {
            small[i] = UiKit.Image(node.Transform, "Slot" + (i + 1), UiKit.TopLeft, Vector2.Zero, new Vector2(i * 86, 0), new Vector2(78, 78), EmptySlot, UiShape.Circle);
        }
        // A child of the canvas and not of the slot row, so it is centred on the screen. It starts
        // inactive.
        var big = UiKit.Image(canvasFps, "BigBadge", UiKit.Center, UiKit.Center, new Vector2(0, -60), new Vector2(256, 256), Color.White, UiShape.Rectangle, active: false);
        var audio = node.AddComponent<AudioSource>(a =>
        {
            a.clip = World.SoundClips.Get("achievement_chime");
            a.playOnAwake = false;
        });
        return node.AddComponent<Achieves>(a =>
        {
            a.bigFrame = big;
            a.smallFrames = small;
            a.audioSource = audio;
        });
    }

    /// <summary>The five badge assets from data/local_badges.json, with their icons.</summary>
    public static void DefineBadges()
    {
        var table = Assets.LoadSettings<BadgeTable>(TableName);
        // A missing table or a null list counts as empty, and null rows are skipped.
        foreach (var b in table?.badges ?? [])
        {
            // The enum name is put in lower case because IconArt looks for lower-case words,
            // case-sensitively.
            if (b is not null) LocalBadges.Define(b.type, IconArt.Get(string.IsNullOrEmpty(b.icon) ? "badge_" + b.type.ToString().ToLowerInvariant() : b.icon));
        }
        // Goes through the enum itself, so each type but None has an icon even when the table is
        // missing or leaves it out.
        foreach (var type in Enum.GetValues<AchieveType>())
        {
            if (type != AchieveType.None) LocalBadges.Define(type, IconArt.Get("badge_" + type.ToString().ToLowerInvariant()));
        }
    }

    public sealed class BadgeRow
    {
        public AchieveType type;
        public string icon = "";
    }

    public sealed class BadgeTable
    {
        public List<BadgeRow> badges = new();
    }
}
