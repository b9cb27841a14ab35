/*
 * Keeps the set of collider pairs that overlap and tells listeners how it changed. Step has
 * Collect fill _current from the module's triggers, compares it with _previous to build _events,
 * swaps the two dictionaries, and lets Deliver pass the events on. The collections are reused from
 * step to step, so leftovers have to be cleared before they are filled again.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Roamtown.Platform.Physics;

/// <summary>
/// Finds trigger overlaps after each step (tree box query, then an exact overlap test) and raises enter, stay and
/// exit from the difference with the previous step. A collider that left the world simply drops out of the set,
/// so disabling, deactivating or destroying it raises its exit once.
/// </summary>
internal sealed class TriggerTracker(PhysicsModule module)
{
    private readonly struct Bodies(Rigidbody? a, Rigidbody? b)
    {
        public readonly Rigidbody? A = a;
        public readonly Rigidbody? B = b;
    }

    private Dictionary<ColliderPair, Bodies> _current = new();
    private Dictionary<ColliderPair, Bodies> _previous = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<(ColliderPair pair, Bodies bodies, ContactEvent kind)> _events = new();
    private readonly ListenerDispatch _dispatch = new();

    /// <summary>
    /// The swap in Step leaves the latest result in _previous, so the count is read there.
    /// </summary>
    public int OverlapCount => _previous.Count;

    public void Step()
    {
        _current.Clear();
        var triggers = module.Triggers;
        for (int i = 0; i < triggers.Count; i++) Collect(triggers[i]);

        foreach (var (pair, bodies) in _current)
            _events.Add((pair, bodies, _previous.ContainsKey(pair) ? ContactEvent.TriggerStay : ContactEvent.TriggerEnter));
        // Uses the bodies stored when the pair last overlapped, because an exiting collider may no
        // longer be attached to its body.
        foreach (var (pair, bodies) in _previous)
            if (!_current.ContainsKey(pair)) _events.Add((pair, bodies, ContactEvent.TriggerExit));
        (_current, _previous) = (_previous, _current);

        // Enter first, then stay, then exit, each in discovery order.
        Deliver(ContactEvent.TriggerEnter);
        Deliver(ContactEvent.TriggerStay);
        Deliver(ContactEvent.TriggerExit);
        _events.Clear();
    }

    private void Deliver(ContactEvent kind)
    {
        foreach (var (pair, bodies, k) in _events)
        {
            if (k != kind) continue;
            // The event goes out twice with the sides exchanged, so each collider of the pair
            // comes first once.
            _dispatch.Trigger(kind, pair.A, pair.B, bodies.A);
            _dispatch.Trigger(kind, pair.B, pair.A, bodies.B);
        }
    }

    private void Collect(Collider trigger)
    {
        if (trigger.Body is null) return;
        bool movable = trigger.IsMovable;
        int layer = trigger.SceneObject.Layer;
        var tree = module.World.DynamicTree;
        foreach (var ts in trigger.ColliderShapes)
        {
            var box = ts.WorldBoundingBox;
            _proxies.Clear();
            tree.Query(_proxies, in box);
            foreach (var proxy in _proxies)
            {
                if (ReferenceEquals(proxy, ts) || proxy is not RigidBodyShape os) continue;
                var other = module.OwnerOf(os.ShapeId);
                if (other is null || ReferenceEquals(other, trigger)) continue;
                // Colliders that belong to the same body move together, so their overlap is not
                // reported.
                if (trigger.Attached is not null && ReferenceEquals(other.Attached, trigger.Attached)) continue;
                // At least one side must be movable; two fixed colliders are passed over.
                if (!movable && !other.IsMovable) continue;
                if (module.Layers.Ignores(layer, other.SceneObject.Layer)) continue;
                var pair = ColliderPair.Of(trigger, other);
                // Colliders with several shapes can bring up the same pair again; the lookup keeps
                // it single and spares the costlier exact test.
                if (_current.ContainsKey(pair) || !Overlaps(ts, os)) continue;
                _current.Add(pair, new Bodies(pair.A.Attached, pair.B.Attached));
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }
}
