using System.Numerics;

namespace Roamtown.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.clearColor"/> and clear depth.</summary>
    Color,

    /// <summary>Keep what earlier cameras drew, clear depth only: overlays.</summary>
    DepthOnly,

    Nothing,
}

/// <summary>
/// A perspective view along the object's +z. Enabled cameras draw in order of <see cref="depth"/> (lower
/// first) and decide which renderers are visible. Viewport points run 0..1 from the bottom-left; screen points are
/// pixels from the bottom-left of <see cref="Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.1f;

    public float farClip = 1000f;

    /// <summary>Draw order among cameras: lower first, so higher ones draw on top.</summary>
    public float depth;

    /// <summary>Layers this camera draws and tests for visibility.</summary>
    public LayerMask cullingMask = LayerMask.All;

    public CameraClearFlags clearFlags = CameraClearFlags.Color;

    /// <summary>The sky: what the screen is filled with before drawing.</summary>
    public Color clearColor = new(0.55f, 0.73f, 0.92f);

    internal readonly List<MeshRenderer> DrawList = new();
    internal readonly List<TextMesh3D> TextList = new();
    internal int RegistrationOrder;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => RenderModule.Current?.MainCamera;

    /// <summary>Every enabled camera, in draw order.</summary>
    public static Camera[] All => RenderModule.Current?.CamerasInOrder().ToArray() ?? [];

    public static int AllCount => RenderModule.Current?.CameraCount ?? 0;

    public bool IsMain => CompareTag(Tags.MainCamera);

    /// <summary>Width over height of the screen it draws to.</summary>
    public float Aspect => Screen.Aspect;

    /// <summary>What this camera drew in the last visibility pass (merged batches included, their parts not).</summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => DrawList;

    public IReadOnlyList<TextMesh3D> VisibleTexts => TextList;

    /// <summary>x, y in 0..1 from the bottom-left; z is the distance along the camera's forward, negative behind it.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToCamera(world);
        float z = v.Z;
        // On the camera plane there is no projection: keep the side the point is on.
        float w = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        float tanY = TanHalfFov;
        float x = v.X / (w * tanY * Aspect);
        float y = v.Y / (w * tanY);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToViewportPoint(world);
        return new Vector3(p.X * Screen.Width, p.Y * Screen.Height, p.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanY = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tanY * Aspect * viewport.Z, (viewport.Y * 2f - 1f) * tanY * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public static Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z);

    public static Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClip });
        var far = ViewportToWorldPoint(viewport with { Z = nearClip + 1f });
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>World to camera space, in this world's convention: x right, y up, z forward.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>
    /// Camera space to OpenGL clip space (row vectors). The world is left-handed, so this is where it is mirrored:
    /// +z forward becomes depth −1..1 at near..far, and front faces come out clockwise on screen.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, nearClip), f = MathF.Max(n + 1e-3f, farClip);
            float sy = 1f / TanHalfFov, sx = sy / Aspect;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Frustum GetFrustum() => Frustum.FromCamera(Transform.Position, Transform.Rotation, fieldOfView, Aspect, nearClip, farClip);

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    private Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Register(this);

    protected override void OnDisable() => RenderModule.Current?.Unregister(this);
}
