using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Something agents step around that is not an agent itself (a walker steered by hand): a circle of
/// <see cref="radius"/> about its object's position, seen from above.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    public float radius = 0.4f;

    private NavigationModule? _module;

    internal Vector3 Position => Transform.Position;

    protected override void OnEnable()
    {
        _module = Engine.Current.GetOrAddModule<NavigationModule>();
        _module.Obstacles.Add(this);
    }

    protected override void OnDisable()
    {
        _module?.Obstacles.Remove(this);
        _module = null;
    }
}
