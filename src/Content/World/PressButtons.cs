using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>A small glowing button the use key presses (a doorbell, a horn test), with a 3D source for what it plays.</summary>
public static class PressButtons
{
    /// <summary>Beyond this a button is too small to make out, so it costs no draw call.</summary>
    public const float DRAW_DISTANCE = 30f;

    /// <param name="reach">The collider: a little larger than the button, so the use ray finds it at a glance.</param>
    public static (SceneObject button, AudioSource source) Build(string name, Transform parent, Vector3 at, Vector3 size, Vector3 reach, Material material, float hearingDistance)
    {
        var b = new SceneObject(name, parent) { Tag = GameTags.Interactive };
        b.Transform.Position = at;
        b.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size.X, size.Y, size.Z);
            r.SharedMaterial = material;
        });
        b.AddComponent<BoxCollider>(c => c.Size = reach);
        Doorways.DrawWithin(b, DRAW_DISTANCE);
        var source = b.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.minDistance = 2f;
            s.maxDistance = hearingDistance;
        });
        return (b, source);
    }
}
