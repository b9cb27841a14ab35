namespace Roamtown.Platform.Physics;

/// <summary>
/// Trigger callbacks for a component. They reach enabled components of active objects on both sides of an overlap,
/// and the object of a collider's rigid body. Implement only the methods needed.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}

/// <summary>Solid contact callbacks for a component, delivered like trigger callbacks.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}
