namespace Roamtown.Platform.RaylibBackend;

/// <summary>What the last frame cost the GPU side: the numbers the FPS overlay and the benchmark show.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    public int Cameras { get; internal set; }

    /// <summary>Merged meshes rebuilt this frame because a piece left or moved.</summary>
    public int BatchRebuilds { get; internal set; }

    public int MeshesOnGpu { get; internal set; }

    /// <summary>The share of the window's width and height the 3D scene was drawn at.</summary>
    public float RenderScale { get; internal set; } = 1f;

    /// <summary>Fragments shaded per window pixel in the last frame, while <see cref="Rendering.RenderQuality.CountOverdraw"/> is on; else 0.</summary>
    public float Overdraw { get; internal set; }

    /// <summary>CPU time spent issuing this frame's 3D drawing, in milliseconds (the GPU may still be busy after).</summary>
    public double SubmitMilliseconds { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        Cameras = 0;
        BatchRebuilds = 0;
    }
}
