/*
 * Finds which contact callbacks a component type really implements and calls them on the
 * components of an object and of its body. Trigger and Collision choose the objects, and both end
 * in Deliver, which filters components through the per-type cache, copies the matches and calls
 * them one by one. The cache is shared by all instances, while the copy buffers belong to one
 * instance.
 */
using System.Collections.Concurrent;

namespace Roamtown.Platform.Physics;

/// <summary>
/// Values are single bits, so one value can hold the whole set a type implements: OnTriggerEnter
/// plus OnCollisionExit gives 1 | 16 = 17.
/// </summary>
internal enum ContactEvent
{
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionExit = 16,
}

/// <summary>Delivers trigger and collision callbacks to the listening components of an object and of its body.</summary>
internal sealed class ListenerDispatch
{
    private static readonly ConcurrentDictionary<Type, ContactEvent> s_implemented = new();

    /// <summary>
    /// A stack rather than one buffer, because a callback can cause another delivery while the
    /// outer loop is still walking its own list.
    /// </summary>
    private readonly Stack<List<Component>> _buffers = new();

    /// <summary>The callbacks a type implements itself; default interface bodies are skipped.</summary>
    internal static ContactEvent Implemented(Type type) => s_implemented.GetOrAdd(type, Compute);

    private static ContactEvent Compute(Type type)
    {
        ContactEvent e = 0;
        if (typeof(ITriggerListener).IsAssignableFrom(type))
        {
            var map = type.GetInterfaceMap(typeof(ITriggerListener));
            for (int i = 0; i < map.InterfaceMethods.Length; i++)
            {
                // When a type leaves a method out, the interface map points back to the
                // interface's own default body, so there is nothing worth calling.
                if (map.TargetMethods[i].DeclaringType == typeof(ITriggerListener)) continue;
                e |= map.InterfaceMethods[i].Name switch
                {
                    nameof(ITriggerListener.OnTriggerEnter) => ContactEvent.TriggerEnter,
                    nameof(ITriggerListener.OnTriggerStay) => ContactEvent.TriggerStay,
                    _ => ContactEvent.TriggerExit,
                };
            }
        }
        if (typeof(ICollisionListener).IsAssignableFrom(type))
        {
            var map = type.GetInterfaceMap(typeof(ICollisionListener));
            for (int i = 0; i < map.InterfaceMethods.Length; i++)
            {
                if (map.TargetMethods[i].DeclaringType == typeof(ICollisionListener)) continue;
                e |= map.InterfaceMethods[i].Name == nameof(ICollisionListener.OnCollisionEnter) ? ContactEvent.CollisionEnter : ContactEvent.CollisionExit;
            }
        }
        return e;
    }

    /// <summary>Trigger callback for <paramref name="self"/>'s side: its object, and its body's object when that differs.</summary>
    public void Trigger(ContactEvent kind, Collider self, Collider other, Rigidbody? body)
    {
        Deliver(self.SceneObject, kind, other, default);
        // A collider on the body's own object would otherwise be told twice.
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject)) Deliver(body.SceneObject, kind, other, default);
    }

    public void Collision(ContactEvent kind, Collider self, Rigidbody? body, in Collision collision)
    {
        Deliver(self.SceneObject, kind, null, collision);
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject)) Deliver(body.SceneObject, kind, null, collision);
    }

    /// <summary>
    /// For trigger kinds other is set and collision is default; for collision kinds other is null.
    /// The kind decides which one is read.
    /// </summary>
    private void Deliver(SceneObject obj, ContactEvent kind, Collider? other, in Collision collision)
    {
        // An exit can arrive after the object was destroyed or deactivated; it is then dropped.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        // Callbacks may add or remove components: work on a snapshot.
        var buffer = _buffers.Count > 0 ? _buffers.Pop() : new List<Component>(4);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((Implemented(c.GetType()) & kind) != 0) buffer.Add(c);
        }
        foreach (var c in buffer)
        {
            // Checked at the moment of the call, since an earlier callback in this loop may have
            // disabled or removed the component.
            if (!c.IsActiveAndEnabled) continue;
            // A throwing listener is logged and the remaining ones still get their callback. It
            // also ensures that the buffer is returned below.
            try
            {
                switch (kind)
                {
                    case ContactEvent.TriggerEnter: ((ITriggerListener)c).OnTriggerEnter(other!); break;
                    case ContactEvent.TriggerStay: ((ITriggerListener)c).OnTriggerStay(other!); break;
                    case ContactEvent.TriggerExit: ((ITriggerListener)c).OnTriggerExit(other!); break;
                    case ContactEvent.CollisionEnter: ((ICollisionListener)c).OnCollisionEnter(collision); break;
                    case ContactEvent.CollisionExit: ((ICollisionListener)c).OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Error("[Physics] " + kind + " of " + c.GetType().Name + " on " + obj.Name + " failed: " + e);
            }
        }
        buffer.Clear();
        _buffers.Push(buffer);
    }
}
