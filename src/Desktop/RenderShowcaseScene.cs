/*
 * Builds a fixed scene in a single Build call: camera, sun and fog first, then the ground and
 * props, the sign, and last the post-processing object. Most props go through the local Solid
 * helper, which pairs a mesh with a ready material, so each material's texture, emission or blend
 * is set before its object exists. Positions depend on one another: the crate sits behind the
 * glass, the outlined boxes behind the wall and the sign just off the building, so moving one can
 * hide what its neighbour shows.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Desktop;

/// <summary>
/// Every rendering feature in one view, to look at by eye: textures with offset and scale, emission, gloss, glass,
/// fog, both outline modes behind a wall, world text and the grading pass.
/// </summary>
public sealed class RenderShowcaseScene : SceneDefinition
{
    public const string SceneName = "RenderShowcase";

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 4f, -11f);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 4f));
        var sky = new Color(0.58f, 0.72f, 0.90f);
        cam.AddComponent<Camera>(c => c.clearColor = sky);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        sun.AddComponent<Light>();
        // Fog takes the camera's clear colour, so distant ground fades into the sky. It starts at
        // 30 units, past the building, whose centre is about 22 from the camera.
        RenderSettings.Fog = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 160f;

        var checker = Texture.Checker(64, 8, new Color(0.35f, 0.5f, 0.3f), new Color(0.3f, 0.45f, 0.26f));
        var ground = new Material(Color.White, "Ground") { MainTexture = checker, MainTextureScale = new Vector2(40, 40), MainTextureOffset = new Vector2(0.5f, 0) };
        Solid("Ground", Mesh.Plane(300, 300), ground, Vector3.Zero);

        var facade = new Material(Color.White, "Facade")
        {
            MainTexture = Texture.WindowGrid(4, 8, 0.4f, 7, new Color(0.75f, 0.68f, 0.6f), new Color(0.2f, 0.25f, 0.3f), new Color(1f, 0.9f, 0.6f)),
        };
        Solid("Building", Mesh.Box(4, 12, 4), facade, new Vector3(-7, 6, 10));

        // The base colour is dark, so the lamp's bright orange has to come from the emission set
        // below.
        var lamp = new Material(new Color(0.3f, 0.15f, 0.05f), "Lamp");
        lamp.EnableKeyword(MaterialProperties.EmissionKeyword);
        lamp.SetColor(MaterialProperties.EmissionColor, new Color(1f, 0.55f, 0.1f));
        Solid("Lamp", Mesh.Sphere(0.6f), lamp, new Vector3(-3, 0.6f, 0));

        var metal = new Material(new Color(0.8f, 0.8f, 0.85f), "Metal");
        metal.SetFloat(MaterialProperties.Metallic, 0.9f);
        metal.SetFloat(MaterialProperties.Glossiness, 0.85f);
        Solid("Ball", Mesh.Sphere(0.9f, 32, 20), metal, new Vector3(0, 0.9f, 1));
        Solid("Post", Mesh.Cylinder(0.4f, 2f), new Material(new Color(0.6f, 0.3f, 0.7f), "Purple"), new Vector3(3, 1, 0));
        Solid("Cone", Mesh.Cone(0.7f, 1.6f), new Material(new Color(0.9f, 0.5f, 0.1f), "Orange"), new Vector3(5, 0.8f, 2));

        Solid("Crate", Mesh.Box(1.4f, 1.4f, 1.4f), new Material(new Color(0.6f, 0.4f, 0.2f), "Crate"), new Vector3(3.5f, 0.7f, -3.5f));
        // The alpha of 0.35 goes with the transparent blend; the crate, 1.5 units further from the
        // camera, shows through.
        var glass = new Material(new Color(0.3f, 0.6f, 0.9f, 0.35f), "Glass") { Blend = Platform.Rendering.BlendMode.Transparent };
        Solid("Glass", Mesh.Box(3f, 2.2f, 0.05f), glass, new Vector3(3.5f, 1.1f, -5f));

        // The wall spans x -4 to 1 and is 2 high; both outlined boxes stand behind it within that
        // span and are 3 high, so each has a part behind the wall and a part above it.
        Solid("Wall", Mesh.Box(5f, 2f, 0.3f), new Material(new Color(0.7f, 0.7f, 0.68f), "Wall"), new Vector3(-1.5f, 1f, 5f));
        var visible = Solid("OutlinedVisible", Mesh.Box(1.5f, 3f, 1.5f), new Material(new Color(0.3f, 0.5f, 0.8f), "Blue"), new Vector3(-2.6f, 1.5f, 6.5f));
        visible.AddComponent<Outline>(o => { o.OutlineMode = Outline.Mode.OutlineVisible; o.OutlineColor = new Color(0, 1, 0); o.OutlineWidth = 5; });
        var all = Solid("OutlinedAll", Mesh.Box(1.5f, 3f, 1.5f), new Material(new Color(0.8f, 0.3f, 0.3f), "Red"), new Vector3(0.2f, 1.5f, 6.5f));
        all.AddComponent<Outline>(o => { o.OutlineMode = Outline.Mode.OutlineAll; o.OutlineColor = new Color(1, 0.9f, 0); o.OutlineWidth = 4; });

        var sign = new SceneObject("Sign");
        // The building's front face is at z = 10 - 4 / 2 = 8, so 7.9 keeps the text just clear of
        // it.
        sign.Transform.Position = new Vector3(-7, 8.6f, 7.9f);
        sign.AddComponent<TextMesh3D>(t =>
        {
            t.Text = "Магазин «Уют»\nShop — 24/7";
            t.CharacterSize = 0.6f;
            t.Color = new Color(1f, 0.95f, 0.6f);
        });

        new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
        return null;
    }

    /// <summary>
    /// Adds no rotation. Box positions are centres, so y is half the height for a box standing on
    /// the ground, as 6 for the 12-high building. The object is returned so that a caller can add
    /// an Outline to it.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
        return o;
    }
}
