using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content;

/// <summary>
/// In front of the home: a glowing marker on the doorstep (where "back home" puts the player) under a "Home" board
/// that turns to the player, and a scrolling advertising screen on the facade (the blinking coin by the door is
/// the first of the city's coins).
/// </summary>
public static class HomeFront
{
    public static readonly Vector3 Marker = CityPlan.HomeDoor + new Vector3(0f, 0.02f, -2.0f);
    // Above the door canopy, far enough out to turn without touching the wall (half its width) and off to the side of
    // the start view, where it would stand behind the top-right buttons.
    public static readonly Vector3 Board = CityPlan.HomeDoor + new Vector3(0f, 3.15f, -0.9f);
    /// <summary>Where the first coin floats, beside the doorstep.</summary>
    public static readonly Vector3 CoinSpot = CityPlan.HomeDoor + new Vector3(2.4f, 0.9f, -2.0f);
    public static readonly Vector3 AdScreen = CityPlan.HomeDoor + new Vector3(7f, 3.0f, -0.06f);

    public static void Build(GlobalSettings highlight)
    {
        var marker = new SceneObject("Home marker");
        marker.Transform.Position = Marker;
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder(0.45f, 0.04f, 24);
            r.SharedMaterial = new Material(new Color(0.3f, 0.3f, 0.32f), "Doormat");
        });
        var glow = marker.AddComponent<HelperHighlight>(h =>
        {
            h.helperMat = highlight.helperMat;
            h.helperAnim = highlight.helperAnim;
        });
        // Wired as scene data: the marker glows whenever it is shown.
        marker.AddComponent<UniversalEvents>().onEnable.AddPersistent(() => glow.Highlight(true));

        var board = new SceneObject("Home board");
        board.Transform.Position = Board;
        board.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(1.3f, 0.45f, 0.04f);
            r.SharedMaterial = Palette.Lit("Home board", 0.12f, 0.45f, 0.55f);
        });
        board.AddComponent<LookOnPlayer>();
        // The board's +z turns to the player; text reads from its -z side, so it sits turned round in front.
        var label = new SceneObject("Home label", board.Transform);
        label.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 0.03f), Quat.AngleAxis(180f, Vector3.UnitY));
        WorldWords.Add(label, "Home", "Дом", 0.3f, Color.White);

        var screen = new SceneObject("Ad screen");
        screen.Transform.Position = AdScreen;
        screen.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Quad(3f, 0.9f);
            r.SharedMaterial = new Material(Color.White, "Ad screen", ShaderKind.Unlit) { MainTexture = AdTexture() };
        });
        screen.AddComponent<WallUpdate2>();
        var ad = new SceneObject("Ad text", screen.Transform);
        ad.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        WorldWords.Add(ad, "Electronics -30 %", "Электроника -30 %", 0.32f, Color.White);
    }

    // Diagonal bands in two blues with gold chevrons: the motion shows as they scroll.
    private static Texture AdTexture()
    {
        var t = Texture.FromFunction(128, 32, (x, y) =>
        {
            int band = ((x + y) / 16) % 2;
            bool chevron = Math.Abs((x % 32) - 16) + Math.Abs(y - 16) / 2 is >= 9 and <= 12;
            if (chevron) return new Color32(250, 200, 60, 255);
            return band == 0 ? new Color32(20, 60, 150, 255) : new Color32(30, 90, 190, 255);
        }, "Ad bands");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }
}
