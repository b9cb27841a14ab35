/*
 * Turns the render module's cameras, renderers and environment into raylib draws once per open
 * frame. Render first spends a time slice on queued mesh uploads, then draws each camera into the
 * window or a scaled offscreen target, and finally puts that target on the window through grading,
 * anti-aliasing or a plain stretch. Mesh and texture caches supply the GPU copies and are swept at
 * intervals, using the frame counter kept here. An overdraw-counting mode replaces the normal
 * shaders and skips sky, shadows, text, outlines and post-processing. GL state such as blending,
 * depth writes, culling and the colour mask is changed in place, so each step restores what it
 * altered before the next one runs.
 */
using System.Numerics;
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// Draws what the visibility pass found: per enabled camera in depth order, opaque near to far, transparent far to
/// near, outlines, world text; through the grading pass when a post-processing volume is on. UI modules draw after
/// it (give them a higher Order).
/// </summary>
public sealed unsafe class RaylibRenderer : IEngineModule, IDisposable
{
    /// <summary>Modules that draw over the 3D image (UI) use a higher order.</summary>
    public const int RenderOrder = 0;

    private const int SweepEveryFrames = 300;

    private readonly RaylibWindowHost _host;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly LitShader _lit;
    private readonly LitShader _ground;
    private readonly LitShader _count;
    private readonly OutlineShader _outline;
    private readonly PostShader _post;
    private readonly FxaaShader _fxaa;
    private readonly SkyShader _sky;
    /// <summary>
    /// Shared by the ground shader and the sky; released once, in Dispose.
    /// </summary>
    private readonly RL.Texture2D _detail;
    private readonly SceneTarget _target = new();
    private readonly WorldTextDrawer _text;
    /// <summary>
    /// Refilled by Sort for each camera and kept as fields so the lists' storage is reused; d is
    /// the squared distance to the eye.
    /// </summary>
    private readonly List<(MeshRenderer r, float d)> _opaque = new();
    private readonly List<(MeshRenderer r, float d)> _transparent = new();
    private readonly List<MeshRenderer> _outlined = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Goes up once per rendered frame and is the use stamp given to both caches, so skipped frames
    /// do not age textures.
    /// </summary>
    private int _frame;
    private bool _counting;
    private bool _disposed;

    /// <summary>
    /// Compiles shaders and creates textures, so the window must already be open. A failed shader
    /// is logged rather than thrown, and later code tests Valid to choose a fallback or skip the
    /// effect.
    /// </summary>
    internal RaylibRenderer(RaylibWindowHost host, RaylibFonts fonts)
    {
        _host = host;
        _lit = new LitShader();
        _ground = new LitShader(ShaderSources.GroundFragment);
        _count = new LitShader(ShaderSources.CountFragment);
        _outline = new OutlineShader();
        _post = new PostShader();
        _fxaa = new FxaaShader();
        _sky = new SkyShader();
        _detail = DetailTexture.Create();
        _ground.SetDetail(_detail);
        _text = new WorldTextDrawer(fonts.Get(RaylibFonts.WorldTextSize));
        if (!_lit.Valid) Log.Error("[Render] the lit shader did not compile: meshes draw with raylib's default shader");
        if (!_ground.Valid) Log.Error("[Render] the ground shader did not compile: ground draws without its patterns");
        if (!_outline.Valid) Log.Error("[Render] the outline shader did not compile: no outlines");
        if (!_post.Valid) Log.Error("[Render] the post-processing shader did not compile: no grading");
        if (!_fxaa.Valid) Log.Error("[Render] the anti-aliasing shader did not compile: no anti-aliasing");
    }

    public int Order => RenderOrder;

    /// <summary>
    /// Raises the flag on the same module whose upload queue UploadSlice empties.
    /// </summary>
    void IEngineModule.Attached(Engine engine) => engine.GetOrAddModule<RenderModule>().UploadsTaken = true;

    public RenderStats Stats { get; } = new();

    public void Render()
    {
        if (_disposed || !_host.IsFrameOpen) return;
        _frame++;
        Stats.Reset();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var module = Engine.Current.GetOrAddModule<RenderModule>();
        Stats.BatchRebuilds = module.BatchRebuilds;
        UploadSlice(module);
        int sliced = _meshes.Uploads;
        // Reset here so that the count read after drawing holds only the meshes uploaded late,
        // during a draw.
        _meshes.Uploads = 0;
        if (sliced > 0 && FrameProfile.Enabled) FrameProfile.Note("uploads ahead " + sliced + " (" + _meshes.UploadedVertices + " verts, " + module.PendingUploads + " left)");
        _meshes.UploadedVertices = 0;
        var volume = module.ActiveVolume;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        bool graded = volume is not null && _post.Valid;
        bool smooth = module.Quality.Antialias && _fxaa.Valid;
        _counting = module.Quality.CountOverdraw && _count.Valid;
        // Counting works at full size so that the mean is per window pixel. Otherwise a scale of
        // 0.75 draws a 1600 x 900 window at 1200 x 675; from 0.999 up, the scale alone does not
        // ask for the offscreen image.
        float scale = _counting ? 1f : module.Quality.Scale;
        Stats.RenderScale = scale;
        Stats.Overdraw = 0f;
        // Grading or smoothing would alter the counts before they are read back. With scale at 1
        // as well, counting draws straight to the window.
        if (_counting) graded = smooth = false;
        // Fewer pixels shaded: the scene goes to a smaller image that is stretched to the window; the UI stays sharp.
        bool offscreen = (graded || smooth || scale < 0.999f)
            && _target.Begin(Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
        var cameras = module.CamerasInOrder();
        // Clearing is otherwise left to the cameras, so with none the window needs its own clear.
        if (cameras.Count == 0) RL.Raylib.ClearBackground(RL.Color.Black);
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], module, w, h);
        if (_counting) Stats.Overdraw = CountedFragments();
        if (offscreen)
        {
            _target.End();
            // One pass brings the target to the window; when both effects are on, grading is the
            // one that runs.
            if (graded) _post.Draw(_target, w, h, volume!);
            else if (smooth) _fxaa.Draw(_target, w, h);
            else _target.Stretch(w, h);
        }
        if (_meshes.Uploads > 0 && FrameProfile.Enabled)
            FrameProfile.Note("uploads at draw " + _meshes.Uploads + " (" + _meshes.UploadedVertices + " verts"
                + (_meshes.Reuploads > 0 ? ", " + _meshes.Reuploads + " again, e.g. " + _meshes.LastReuploaded : "") + ")");
        _meshes.Uploads = 0;
        _meshes.Reuploads = 0;
        _meshes.UploadedVertices = 0;
        // Runs after the frame's draws, so a texture used in this frame carries the current stamp
        // and is kept.
        if (_frame % SweepEveryFrames == 0)
        {
            _meshes.Sweep();
            _textures.Sweep(_frame);
        }
        Stats.MeshesOnGpu = _meshes.Count;
        // CPU time from the start of the upload slice to here, sweeps included; it does not wait
        // for the GPU to finish.
        Stats.SubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Uploads queued meshes until this frame's slice of time is spent (at least one, so the queue drains).</summary>
    private void UploadSlice(RenderModule module)
    {
        if (module.PendingUploads == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // A negative setting becomes 0, which still takes one queued mesh per frame.
        double budget = Math.Max(0f, module.uploadBudgetMs);
        while (module.TryTakeUpload(out var mesh))
        {
            // An empty mesh leaves the queue without getting a cache entry or counting as an
            // upload.
            if (mesh.VertexCount > 0) _meshes.TryGet(mesh, _frame, out _);
            // Checked after the work, so a slice can overrun: with a budget of 2 ms and uploads of
            // 1.5 ms each, two go through and take 3 ms.
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budget) break;
        }
    }

    /// <summary>
    /// The order matters: opaque meshes fill depth, the sky fills what is left, then blended
    /// shadows and transparent meshes go over both. Outlines come last because they may clear the
    /// depth buffer.
    /// </summary>
    private void DrawCamera(Camera camera, RenderModule module, int w, int h)
    {
        Stats.Cameras++;
        // Counts must start from zero, so the camera's own colour is replaced by black. A
        // depth-only camera still goes through Clear, which keeps the counts of earlier cameras.
        if (_counting && camera.clearFlags == CameraClearFlags.Color) RL.Raylib.ClearBackground(RL.Color.Black);
        else Clear(camera);
        var view = camera.WorldToCameraMatrix;
        var proj = camera.ProjectionMatrix;
        // Batched geometry is drawn with the matrices and GL state current at the flush, so it is
        // flushed before they change, here and below.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        // Popped by EndMode3D, which also resets the model-view matrix and turns the depth test
        // off; both exits of this method must call it.
        RL.Rlgl.PushMatrix();
        RL.Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose here and for model matrices.
        RL.Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();

        SetScene(camera, module);
        var eye = camera.Transform.Position;
        Sort(camera.VisibleRenderers, eye);
        // Opaque pixels replace what is behind them: blending would only read the colour buffer back for nothing.
        RL.Rlgl.DrawRenderBatchActive();
        // Additive blending makes overlapping fragments pile up in a pixel instead of replacing
        // each other.
        if (_counting) RL.Raylib.BeginBlendMode(RL.BlendMode.Additive);
        else RL.Rlgl.DisableColorBlend();
        foreach (var (r, _) in _opaque) DrawRenderer(r);
        RL.Rlgl.DrawRenderBatchActive();
        if (!_counting) RL.Rlgl.EnableColorBlend();
        // The sky must be there before anything transparent blends over it. A depth-only camera
        // draws on top of an earlier image, which a sky would paint over.
        if (module.Environment.Sky && camera.clearFlags == CameraClearFlags.Color && _sky.Valid && !_counting) DrawSky(camera, module, view * proj);
        if (camera.IsMain && !_counting) DrawShadows(module.Shadows);
        if (_transparent.Count > 0)
        {
            RL.Rlgl.DrawRenderBatchActive();
            // Transparent meshes are still tested against opaque depth but write none, so they
            // cannot reject one another.
            RL.Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawRenderer(r);
            RL.Rlgl.EnableDepthMask();
        }
        if (_counting)
        {
            RL.Raylib.EndBlendMode();
            RL.Raylib.EndMode3D();
            return;
        }
        Stats.DrawCalls += _text.Draw(camera.VisibleTexts);
        DrawOutlines(camera, module, w, h);
        RL.Raylib.EndMode3D();
    }

    /// <summary>All blob shadows in one draw: unlit black fading out, blended over the ground without writing depth.</summary>
    private void DrawShadows(BlobShadows shadows)
    {
        // With no shadow mesh, or one the cache cannot draw, nothing has been changed yet and the
        // method can simply leave.
        if (shadows.Mesh is not { } mesh || !_meshes.TryGet(mesh, _frame, out var gpu)) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        _lit.SetMaterial(Vector4.One, Vector3.Zero, new Vector4(1, 1, 0, 0), Vector2.Zero, unlit: true, RL.Rlgl.GetTextureIdDefault());
        // The identity matrix means the shadow mesh's vertices are already in world space.
        RL.Raylib.DrawMesh(gpu, _lit.Material, Matrix4x4.Identity);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        Stats.DrawCalls++;
    }

    private void DrawSky(Camera camera, RenderModule module, Matrix4x4 viewProj)
    {
        var env = module.Environment;
        var sun = module.Sun;
        // Without a sun the sky still gets a fixed direction and white light, whereas SetScene
        // gives the meshes a black sun colour.
        Vector3 sunDir = sun is null ? new Vector3(0.3f, 0.8f, -0.5f) : -sun.Transform.Forward;
        var sunColor = sun is null ? Vector3.One : new Vector3(sun.color.r, sun.color.g, sun.color.b);
        Color32 z = camera.clearColor;
        var f = env.FogColor;
        // Bytes to 0..1, then darkened: a channel of 255 becomes 0.82 and one of 128 about 0.41.
        var zenith = new Vector3(z.r, z.g, z.b) / 255f * 0.82f;
        // The time argument climbs from 0 towards 1 and wraps every 500 seconds; at 750 seconds it
        // is 0.5. Wrapping before the cast to float keeps its small steps precise in a long
        // session.
        _sky.Draw(viewProj, camera.Transform.Position, Vector3.Normalize(sunDir), sunColor, zenith, new Vector3(f.r, f.g, f.b),
            (float)(Time.RealtimeSinceStartup * 0.002 % 1.0), _detail.Id);
        Stats.DrawCalls++;
    }

    /// <summary>
    /// Color clears depth as well, with alpha forced to opaque. A flag without a case here leaves
    /// both buffers as they are.
    /// </summary>
    private static void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Color:
                Color32 c = camera.clearColor;
                RL.Raylib.ClearBackground(new RL.Color(c.r, c.g, c.b, (byte)255));
                break;
            case CameraClearFlags.DepthOnly:
                ClearDepth();
                break;
        }
    }

    private static void ClearDepth()
    {
        // glClear honours the colour mask: with colour writes off only depth is cleared.
        RL.Rlgl.DrawRenderBatchActive();
        // The flush above must come first, or waiting geometry would be drawn with its colours
        // masked off.
        RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.ClearScreenBuffers();
        // Colour writes are on when this returns, whatever they were before.
        RL.Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Runs per camera because the eye position differs. Both shaders get the same values, since
    /// lit and ground materials can alternate within one sorted list.
    /// </summary>
    private void SetScene(Camera camera, RenderModule module)
    {
        var env = module.Environment;
        var sun = module.Sun;
        // Used when there is no sun: the direction stays a valid vector to normalise, and the
        // black colour removes the sun's light.
        Vector3 sunDir = new(0.3f, 0.8f, -0.5f), sunColor = Vector3.Zero;
        if (sun is not null)
        {
            // The light travels along the sun's forward; shading wants the way back to it.
            sunDir = -sun.Transform.Forward;
            sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        var a = env.AmbientLight;
        var f = env.FogColor;
        // The last vector packs the fog start, the fog end and a 1 or 0 that switches fog on or
        // off.
        _lit.SetScene(Vector3.Normalize(sunDir), sunColor, new Vector3(a.r, a.g, a.b), camera.Transform.Position,
            new Vector3(f.r, f.g, f.b), new Vector3(env.FogStartDistance, env.FogEndDistance, env.Fog ? 1f : 0f));
        _ground.SetScene(Vector3.Normalize(sunDir), sunColor, new Vector3(a.r, a.g, a.b), camera.Transform.Position,
            new Vector3(f.r, f.g, f.b), new Vector3(env.FogStartDistance, env.FogEndDistance, env.Fog ? 1f : 0f));
    }

    private void Sort(IReadOnlyList<MeshRenderer> list, Vector3 eye)
    {
        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Alive()) continue;
            // Squared distance gives the same order without a square root. It is taken to the
            // centre of the bounds, so a large mesh may sort behind a small one even where its
            // surface is nearer.
            float d = Vector3.DistanceSquared(r.Bounds.Center, eye);
            var m = r.SharedMaterial;
            // One material decides for the whole renderer: DrawRenderer draws all its slots in
            // that pass. A renderer without a material counts as opaque.
            if (m is not null && m.Blend == Rendering.BlendMode.Transparent) _transparent.Add((r, d));
            else _opaque.Add((r, d));
        }
        // Near first lets the depth test reject hidden pixels before they are shaded: software GL pays per pixel.
        _opaque.Sort(static (x, y) => x.d.CompareTo(y.d));
        _transparent.Sort(static (x, y) => y.d.CompareTo(x.d));
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null) return;
        if (!_meshes.TryGet(mesh, _frame, out var gpu)) return;
        var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        var block = r.PropertyBlock;
        // The whole mesh is drawn once per material slot: 100 triangles with two materials add 2
        // draw calls and 200 triangles to the stats.
        for (int i = 0; i < r.MaterialCount; i++)
        {
            var mat = r.GetSharedMaterial(i);
            if (mat is null)
            {
                Warn("no material on " + r.Name + ": drawn white");
                mat = s_fallback;
            }
            // Counting overrides the material's choice, and a ground shader that failed to compile
            // falls back to the lit one.
            var shader = _counting ? _count : mat.Shader == ShaderKind.Ground && _ground.Valid ? _ground : _lit;
            ApplyMaterial(shader, mat, block);
            RL.Raylib.DrawMesh(gpu, shader.Material, model);
            Stats.DrawCalls++;
            Stats.Triangles += gpu.TriangleCount;
        }
    }

    private static readonly Rendering.Material s_fallback = new("Fallback");

    /// <summary>
    /// Starts from the material's values and lets the renderer's property block replace them one at
    /// a time; a property the block lacks keeps the material's value.
    /// </summary>
    private void ApplyMaterial(LitShader shader, Rendering.Material mat, IMaterialOverrides? block)
    {
        var color = mat.Color;
        var emission = Color.Black;
        bool lit = mat.Shader != ShaderKind.Unlit;
        // Emission stays black unless the material is lit and has the keyword on. The block is
        // held to the same condition below, so it can recolour a glow but not switch one on.
        if (lit && mat.IsKeywordEnabled(MaterialProperties.EmissionKeyword)) emission = mat.GetColor(MaterialProperties.EmissionColor);
        float metallic = mat.GetFloat(MaterialProperties.Metallic), gloss = mat.GetFloat(MaterialProperties.Glossiness);
        if (block is not null)
        {
            if (block.TryGetColor(MaterialProperties.Color, out var bc)) color = bc;
            if (lit && mat.IsKeywordEnabled(MaterialProperties.EmissionKeyword) && block.TryGetColor(MaterialProperties.EmissionColor, out var be)) emission = be;
            if (block.TryGetFloat(MaterialProperties.Metallic, out var bm)) metallic = bm;
            if (block.TryGetFloat(MaterialProperties.Glossiness, out var bg)) gloss = bg;
        }
        var tex = mat.MainTexture;
        // Asking for the id also marks the texture as used this frame, which keeps it from being
        // evicted.
        uint texId = tex is null ? RL.Rlgl.GetTextureIdDefault() : _textures.Get(tex, _frame);
        var scale = mat.MainTextureScale;
        var offset = mat.MainTextureOffset;
        shader.SetMaterial(new Vector4(color.r, color.g, color.b, color.a), new Vector3(emission.r, emission.g, emission.b),
            new Vector4(scale.X, scale.Y, offset.X, offset.Y), new Vector2(metallic, gloss), !lit, texId);
    }

    /// <summary>Reads the counts back: the mean over the whole window (sky pixels count 0; the sky is drawn once over them).</summary>
    private float CountedFragments()
    {
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromScreen();
        // A long, because a large window can pass the int range: 5120 x 2880 pixels at 255 add up
        // to about 3.8 billion.
        long sum = 0;
        int pixels = image.Width * image.Height;
        byte* data = (byte*)image.Data;
        if (data is null || pixels == 0) return 0f;
        // Four bytes per pixel, of which only the first, red, is summed. Four pixels reading 0, 1,
        // 3 and 4 give a mean of 2. A byte tops out at 255, so heavier overlap reads as 255.
        for (int i = 0; i < pixels; i++) sum += data[i * 4];
        RL.Raylib.UnloadImage(image);
        return sum / (float)pixels;
    }

    private void DrawOutlines(Camera camera, RenderModule module, int w, int h)
    {
        // Each outline is handled in exactly one of the two passes: its renderers are collected,
        // culled for this camera, then drawn as a rim with front faces removed.
        if (!_outline.Valid || module.Outlines.Count == 0) return;
        var frustum = camera.GetFrustum();
        var screen = new Vector2(w, h);
        // Rims that depend on the scene's depth first; rims drawn through everything clear the depth, so they go last.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var o in module.Outlines)
            {
                if (!o.Alive() || o.OutlineWidth <= 0f) continue;
                // Any mode other than OutlineVisible goes to the second pass, where the scene's
                // depth is wiped.
                bool all = o.OutlineMode != Outline.Mode.OutlineVisible;
                if (all != (pass == 1)) continue;
                o.CollectRenderers(_outlined);
                // Backwards, so that RemoveAt does not shift an entry that is still to be checked.
                for (int i = _outlined.Count - 1; i >= 0; i--)
                {
                    var r = _outlined[i];
                    if (!camera.cullingMask.Contains(r.Layer) || !frustum.Intersects(r.Bounds)) _outlined.RemoveAt(i);
                }
                if (_outlined.Count == 0) continue;
                // Must come before depth writes are turned off below, since it fills the depth
                // buffer.
                if (all) DepthOfOwnMeshes();
                var c = o.OutlineColor;
                RL.Rlgl.DrawRenderBatchActive();
                // In rlgl 0 culls front faces and 1 back faces. Only the far side of the enlarged
                // mesh is drawn, so it shows around the object rather than over it; 1 is put back
                // afterwards.
                RL.Rlgl.SetCullFace(0);
                RL.Rlgl.DisableDepthMask();
                foreach (var r in _outlined)
                {
                    if (!_meshes.TryGet(r.Mesh!, _frame, out var gpu)) continue;
                    _outline.Set(new Vector4(c.r, c.g, c.b, c.a), o.OutlineWidth, screen);
                    RL.Raylib.DrawMesh(gpu, _outline.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
                    Stats.DrawCalls++;
                }
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.EnableDepthMask();
                RL.Rlgl.SetCullFace(1);
            }
        }
    }

    /// <summary>Leaves only the outlined meshes in the depth buffer, so their rim shows through everything else.</summary>
    private void DepthOfOwnMeshes()
    {
        ClearDepth();
        // ClearDepth has just turned colour writes back on, so they go off again. The lit
        // material's colours therefore do not matter here; only depth is written.
        RL.Rlgl.ColorMask(false, false, false, false);
        foreach (var r in _outlined)
        {
            if (!_meshes.TryGet(r.Mesh!, _frame, out var gpu)) continue;
            RL.Raylib.DrawMesh(gpu, _lit.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            Stats.DrawCalls++;
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.ColorMask(true, true, true, true);
    }

    private void Warn(string message)
    {
        // Add returns false for a text already seen, so a warning repeated every frame is logged
        // once per distinct message.
        if (_warned.Add(message)) Log.Warn("[Render] " + message);
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        // Shutdown and Dispose may both be called; the second does nothing, and Render returns
        // early from then on. The releases below are GL calls, so the window must still be open.
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _ground.Dispose();
        _count.Dispose();
        _outline.Dispose();
        _post.Dispose();
        _fxaa.Dispose();
        _sky.Dispose();
        if (_detail.Id != 0) RL.Raylib.UnloadTexture(_detail);
        _target.Dispose();
    }
}
