using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.World;

/// <summary>
/// A television's picture: an unlit screen whose landscape pans past (a wide picture scrolled sideways), and its
/// programme's sound, both only while the set is on. One draw call while on, none while off.
/// </summary>
public static class TvPicture
{
    private static Material? s_screen;

    /// <summary>The screen quad, inactive (off), facing -z of <paramref name="set"/> at a local offset.</summary>
    public static SceneObject Screen(Transform set, Vector3 local, float width, float height)
    {
        var o = new SceneObject("TV picture", set, active: false);
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Quad(width, height);
            r.SharedMaterial = s_screen ??= new Material(Color.White, "TV picture", ShaderKind.Unlit) { MainTexture = Landscape() };
        });
        o.AddComponent<WallUpdate2>(w => w.scrollSpeed = 0.06f);
        // A source plays on enable and stops on disable, so the sound follows the picture.
        o.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundClips.Get("tv_show");
            a.loop = true;
            a.playOnAwake = true;
            a.spatialBlend = 1f;
            a.minDistance = 1.5f;
            a.maxDistance = 15f;
            a.volume = 0.8f;
        });
        return o;
    }

    // A wide strip that wraps: sky, a sun, rolling hills and a road with posts, so the motion reads as a pan.
    private static Texture Landscape()
    {
        const int W = 256, H = 64;
        var t = Texture.FromFunction(W, H, (x, y) =>
        {
            // Texture rows count up from the screen's bottom edge; v counts down from the top of the picture.
            float u = x / (float)W, v = (H - 1 - y) / (float)H;
            float hill = 0.55f + 0.10f * MathF.Sin(u * MathF.Tau * 2f) + 0.05f * MathF.Sin(u * MathF.Tau * 5f + 1f);
            float far = 0.45f + 0.08f * MathF.Sin(u * MathF.Tau * 3f + 2f);
            if (v > 0.82f) return (x / 8) % 4 == 0 && v < 0.86f ? new Color32(240, 240, 220, 255) : new Color32(70, 70, 75, 255);
            if (v > hill) return new Color32((byte)(60 + 40 * v), (byte)(140 + 30 * v), 60, 255);
            if (v > far) return new Color32(90, 120, 150, 255);
            float dx = u - 0.3f, dy = v - 0.22f;
            if (dx * dx * 3.3f + dy * dy < 0.012f) return new Color32(255, 220, 90, 255);
            return new Color32((byte)(110 + 80 * v), (byte)(170 + 50 * v), 235, 255);
        }, "TV landscape");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }
}
