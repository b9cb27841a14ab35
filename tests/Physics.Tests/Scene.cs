/*
 * Sets up boxes, a ground slab and characters for physics tests, and records contact callbacks so
 * that a test can check them afterwards. A test creates its EngineTestHost first, builds objects
 * here, adds a ContactLog to those it watches and steps the host. The log's list then holds the
 * callbacks in the order they arrived.
 */
using System.Numerics;

namespace Roamtown.Platform.Physics.Tests;

/// <summary>Small builders for physics fixtures.</summary>
internal static class Scene
{
    public static SceneObject Box(string name, Vector3 center, Vector3 size, int layer = Layers.Default, bool trigger = false, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// The slab is 1 m thick and centred at y = -0.5, so its top face is at y = 0, where feet are
    /// placed.
    /// </summary>
    public static SceneObject Ground(float size = 40f) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A 0.4 m radius, 1.8 m character with its transform at the feet.</summary>
    public static CharacterController Character(Vector3 feet, Transform? parent = null)
    {
        var o = new SceneObject("player", parent);
        o.Transform.Position = feet;
        return o.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
            // Half the height: the shape then reaches from 0.9 - 0.9 = 0 at the feet up to 1.8.
            c.Center = new Vector3(0, 0.9f, 0);
        });
    }

    public static CharacterMotor Walker(Vector3 feet)
    {
        var cc = Character(feet);
        return cc.AddComponent<CharacterMotor>();
    }

    /// <summary>Settles a character standing on the ground.</summary>
    public static void Settle(EngineTestHost host) => host.StepSeconds(0.3);
}

/// <summary>Writes every trigger and collision callback it gets as "kind:other".</summary>
internal sealed class ContactLog : Behaviour, ITriggerListener, ICollisionListener
{
    public readonly List<string> events = new();

    /// <summary>
    /// The match is anchored at the start, so counting "enter" skips "center:ground".
    /// </summary>
    public int Count(string kind) => events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    public void OnTriggerEnter(Collider other) => events.Add("enter:" + other.Name);

    public void OnTriggerStay(Collider other) => events.Add("stay:" + other.Name);

    public void OnTriggerExit(Collider other) => events.Add("exit:" + other.Name);

    public Collision firstContact;

    public void OnCollisionEnter(Collision collision)
    {
        // A null Collider marks the field as still unset, so later contacts add events but leave
        // the first one in place.
        if (firstContact.Collider is null) firstContact = collision;
        events.Add("center:" + collision.Collider.Name);
    }

    public void OnCollisionExit(Collision collision) => events.Add("cexit:" + collision.Collider.Name);
}
