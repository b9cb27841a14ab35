using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Roamtown.Platform.Physics;

/// <summary>Keeps triggers and ignored layer pairs out of the solver. Evaluated by the library on every step.</summary>
internal sealed class ContactFilter(PhysicsModule module) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = module.OwnerOf(proxyA);
        var b = module.OwnerOf(proxyB);
        if (a is null || b is null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return !module.Layers.Ignores(a.SceneObject.Layer, b.SceneObject.Layer);
    }
}
