using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// Hides the renderers of its object beyond a distance from the main camera: fine detail (windows, small props) that
/// costs vertices but cannot be made out far away.
/// </summary>
public sealed class DrawDistance : Behaviour
{
    public float maxDistance = 90f;

    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (!_renderer.Alive() || !cam.Alive()) return;
        var b = _renderer.Bounds;
        var closest = Vector3.Clamp(cam.Transform.Position, b.Min, b.Max);
        bool near = Vector3.DistanceSquared(closest, cam.Transform.Position) <= maxDistance * maxDistance;
        if (_renderer.Enabled != near) _renderer.Enabled = near;
    }
}
