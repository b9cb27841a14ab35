/*
 * Compares the collider pairs touching in this step with those of the step before and reports what
 * began and what ended. Each call to Step rebuilds the current set from the solver's contacts,
 * queues pairs missing from the other set, swaps the two sets, and only then calls listeners. It
 * has to run after the world has stepped, because it reads the contact data left by that solve.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Roamtown.Platform.Physics;

/// <summary>Raises collision enter and exit from the library's contact set, diffed step to step per collider pair.</summary>
internal sealed class CollisionTracker(PhysicsModule module)
{
    /// <summary>
    /// The bodies each side belonged to when the pair was last seen touching. An exit uses these,
    /// so a body's object still hears of it after the collider has been detached.
    /// </summary>
    private readonly struct Contact(Rigidbody? a, Rigidbody? b)
    {
        public readonly Rigidbody? A = a;
        public readonly Rigidbody? B = b;
    }

    private Dictionary<ColliderPair, Contact> _current = new();
    private Dictionary<ColliderPair, Contact> _previous = new();
    private readonly List<(ColliderPair pair, Collision forA, Collision forB, Contact bodies)> _enters = new();
    private readonly List<(ColliderPair pair, Contact bodies)> _exits = new();
    private readonly ListenerDispatch _dispatch = new();

    public void Step()
    {
        _current.Clear();
        var contacts = module.World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // No contact slot is in use, so the shapes are near each other but do not touch.
            if (cd.UsageMask == 0) continue;
            var a = module.OwnerOf(cd.Key.Key1);
            var b = module.OwnerOf(cd.Key.Key2);
            if (a is null || b is null) continue;
            var pair = ColliderPair.Of(a, b);
            // Colliders made of several shapes, such as mesh triangles, can give several entries
            // for one pair. The first one found supplies the point and normal.
            if (_current.ContainsKey(pair)) continue;
            var bodies = new Contact(pair.A.Attached, pair.B.Attached);
            _current.Add(pair, bodies);
            if (!_previous.ContainsKey(pair)) _enters.Add(Describe(pair, bodies, ref cd, a));
        }
        // The swap must follow this loop: it makes this step's set the one to compare with next
        // time, and the older set is cleared on the next call.
        foreach (var (pair, bodies) in _previous)
            if (!_current.ContainsKey(pair)) _exits.Add((pair, bodies));
        (_current, _previous) = (_previous, _current);

        foreach (var (pair, forA, forB, bodies) in _enters)
        {
            _dispatch.Collision(ContactEvent.CollisionEnter, pair.A, bodies.A, forA);
            _dispatch.Collision(ContactEvent.CollisionEnter, pair.B, bodies.B, forB);
        }
        foreach (var (pair, bodies) in _exits)
        {
            _dispatch.Collision(ContactEvent.CollisionExit, pair.A, bodies.A, new Collision { Collider = pair.B });
            _dispatch.Collision(ContactEvent.CollisionExit, pair.B, bodies.B, new Collision { Collider = pair.A });
        }
        _enters.Clear();
        _exits.Clear();
    }

    /// <summary>
    /// firstOwner is the owner of Key1, which may be either side of the pair because ColliderPair
    /// orders by instance id.
    /// </summary>
    private static (ColliderPair, Collision, Collision, Contact) Describe(ColliderPair pair, Contact bodies, ref ContactData cd, Collider firstOwner)
    {
        var bodyA = pair.A.Body;
        var bodyB = pair.B.Body;
        var posA = bodyA?.Position.ToV() ?? Vector3.Zero;
        var posB = bodyB?.Position.ToV() ?? Vector3.Zero;
        // Contact positions are stored relative to the body of the arbiter's first shape.
        var first = firstOwner.Body?.Position.ToV() ?? Vector3.Zero;
        // The first contact slot in use; slots are filled and emptied independently.
        var contact = (cd.UsageMask & ContactData.MaskContact0) != 0 ? cd.Contact0
            : (cd.UsageMask & ContactData.MaskContact1) != 0 ? cd.Contact1
            : (cd.UsageMask & ContactData.MaskContact2) != 0 ? cd.Contact2
            : cd.Contact3;
        var point = contact.RelativePosition1.ToV() + first;
        var n = contact.Normal.ToV();
        // The normal is flipped when it points away from A. With A at (0,2,0), B at the origin and
        // n = (0,-1,0), the dot product is -2, so A gets (0,1,0) and B gets (0,-1,0).
        var towardsA = Vector3.Dot(n, posA - posB) >= 0f ? n : -n;
        // The solver has already stopped the impact: the speed that matters is the one going into the step.
        var velA = pair.A.Attached?.VelocityBeforeStep ?? Vector3.Zero;
        var velB = pair.B.Attached?.VelocityBeforeStep ?? Vector3.Zero;
        var forA = new Collision { Collider = pair.B, Point = point, Normal = towardsA, RelativeVelocity = velA - velB };
        var forB = new Collision { Collider = pair.A, Point = point, Normal = -towardsA, RelativeVelocity = velB - velA };
        return (pair, forA, forB, bodies);
    }
}
