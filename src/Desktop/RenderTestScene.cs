using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Desktop;

/// <summary>
/// A still picture for the screenshot test: lit boxes of plain colours on a ground plane under a sky, and a dark
/// sign with Cyrillic text. Nothing moves, so every run draws the same frame.
/// </summary>
public sealed class RenderTestScene : SceneDefinition
{
    public const string SceneName = "RenderTest";
    public const string SignText = "Привет, Roamtown!";

    public static readonly Color Sky = new(0.55f, 0.73f, 0.92f);
    public static readonly Color Ground = new(0.30f, 0.52f, 0.26f);
    public static readonly Color Red = new(0.85f, 0.12f, 0.10f);
    public static readonly Color Blue = new(0.12f, 0.25f, 0.85f);
    public static readonly Color Yellow = new(0.95f, 0.80f, 0.10f);
    public static readonly Color Board = new(0.10f, 0.10f, 0.12f);
    public static readonly Color ButtonColour = new(0.80f, 0.10f, 0.75f);

    /// <summary>The button's rectangle in canvas units of the 1920×1080 reference (anchored bottom right).</summary>
    public static readonly Vector2 ButtonSize = new(360, 140), ButtonOffset = new(-60, -60);

    /// <summary>The stick's centre from the bottom-left corner, and its size, in canvas units.</summary>
    public static readonly Vector2 StickCentre = new(220, -220), StickSize = new(300, 300);

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 2.4f, -7f);
        cam.Transform.LookAt(new Vector3(0, 1.4f, 3f));
        cam.AddComponent<Camera>(c => c.clearColor = Sky);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);

        Solid("Ground", Mesh.Plane(80, 80), Ground, Vector3.Zero, Quaternion.Identity);
        Solid("RedBox", Mesh.Box(1.6f, 1.6f, 1.6f), Red, new Vector3(-2.4f, 0.8f, 2f), Quat.Euler(0, 20f, 0));
        Solid("BlueBox", Mesh.Box(1.6f, 1.6f, 1.6f), Blue, new Vector3(2.4f, 0.8f, 2.5f), Quat.Euler(0, -15f, 0));
        Solid("YellowBox", Mesh.Box(1f, 1f, 1f), Yellow, new Vector3(0f, 0.5f, 4.5f), Quaternion.Identity);

        var board = Solid("SignBoard", Mesh.Box(4.6f, 1.1f, 0.12f), Board, new Vector3(0, 3.3f, 6f), Quaternion.Identity);
        var label = new SceneObject("SignText", board.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0, -0.08f);
        label.AddComponent<TextMesh3D>(t =>
        {
            t.Text = SignText;
            t.CharacterSize = 0.5f;
            t.Color = Color.White;
        });

        // A HUD: a labelled button and a move stick.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiRect>(r => r.Stretch());
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.Transform);
        button.AddComponent<UiRect>(r => r.Place(new Vector2(1, 1), new Vector2(1, 1), ButtonOffset, ButtonSize));
        var image = button.AddComponent<UiImage>(i => i.Color = ButtonColour);
        button.AddComponent<UiButton>(b => b.targetGraphic = image);
        var caption = new SceneObject("Caption", button.Transform);
        caption.AddComponent<UiRect>(r => r.Stretch(10, 10, 10, 10));
        caption.AddComponent<UiText>(t =>
        {
            t.Text = "Кнопка";
            t.FontSize = 48;
            t.Color = Color.White;
        });
        var stick = new SceneObject("Stick", canvas.Transform);
        stick.AddComponent<UiRect>(r => r.Place(new Vector2(0, 1), new Vector2(0.5f, 0.5f), StickCentre, StickSize));
        stick.AddComponent<TouchStick>();
        return null;
    }

    /// <summary>A drawn object of one plain colour, for the test pictures.</summary>
    internal static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, Quaternion rotation, ShaderKind shader = ShaderKind.Lit)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(color, name, shader);
        });
        return o;
    }
}
