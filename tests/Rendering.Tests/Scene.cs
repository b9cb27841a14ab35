/*
 * Builds a camera or a box renderer on a new scene object in one call, placing the object before
 * its component is added.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

/// <summary>Small builders for test fixtures.</summary>
internal static class Scene
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        // The position has to be set first, because the view direction runs from it to the target.
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    public static MeshRenderer Box(string name, Vector3 position, Material? material = null, float size = 1f, bool isStatic = false, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size, size, size);
            // Without a material, each box gets a new white one of its own.
            r.SharedMaterial = material ?? new Material(Color.White, name);
            r.isStatic = isStatic;
        });
    }
}
