using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Desktop;

/// <summary>
/// A still picture for the screenshot test of the GPU path's mirroring: the engine's frame is left-handed (+x right,
/// +y up, +z ahead) and the graphics library's is not. One-sided quads facing towards and away from the camera, a
/// near box before a far one, and a marker on the right, all unlit so their colours come through as set.
/// </summary>
public sealed class HandednessScene : SceneDefinition
{
    public const string SceneName = "Handedness";

    public static readonly Color Sky = new(0.55f, 0.73f, 0.92f);
    public static readonly Color Green = new(0.1f, 0.8f, 0.1f);
    public static readonly Color Magenta = new(0.85f, 0.1f, 0.85f);
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Blue = new(0.1f, 0.2f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 1.5f, -6f);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        cam.AddComponent<Camera>(c => c.clearColor = Sky);

        // A quad's front is its -z side: this one faces the camera, the other is turned away and must not show.
        Solid("FrontQuad", Mesh.Quad(2f, 2f), Green, new Vector3(-2.5f, 1.5f, 0f), Quaternion.Identity);
        Solid("BackQuad", Mesh.Quad(2f, 2f), Magenta, new Vector3(2.5f, 1.5f, 0f), Quat.AngleAxis(180f, Vector3.UnitY));
        Solid("FarBox", Mesh.Box(2f, 2f, 2f), Red, new Vector3(0f, 1.5f, 4f), Quaternion.Identity);
        Solid("NearBox", Mesh.Box(1f, 1f, 1f), Blue, new Vector3(0f, 1.5f, 1f), Quaternion.Identity);
        Solid("RightMarker", Mesh.Box(0.8f, 0.8f, 0.8f), Yellow, new Vector3(2.5f, 3.5f, 0f), Quaternion.Identity);
        return null;
    }

    private static void Solid(string name, Mesh mesh, Color color, Vector3 position, Quaternion rotation) =>
        RenderTestScene.Solid(name, mesh, color, position, rotation, ShaderKind.Unlit);
}
