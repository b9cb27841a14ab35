/*
 * Holds an object frozen, with gravity and collider off, until ActivateRigidbody's delay has run
 * out and Release hands it to physics. ShowRigidbody changes visibility alone and leaves the
 * physics state as it was.
 */
using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Props;

/// <summary>An object a character holds still until it is let go to fall with physics.</summary>
public sealed class RigidbodyProp : Behaviour
{
    public SceneObject? rbProp;
    public Rigidbody? rb;
    public Collider? col;

    protected override void Start() => Init();

    public void Init()
    {
        if (rb.Alive())
        {
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }
        if (col.Alive()) col.Enabled = false;
        if (rbProp.Alive()) rbProp.SetActive(true);
    }

    public void ShowRigidbody(bool enable)
    {
        if (rbProp.Alive()) rbProp.SetActive(enable);
    }

    public void ActivateRigidbody(float delay) => StartRoutine(Release(delay));

    private IEnumerator Release(float delay)
    {
        // A delay of zero or less skips the wait.
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (rb.Alive())
        {
            rb.UseGravity = true;
            rb.IsKinematic = false;
        }
        if (col.Alive()) col.Enabled = true;
        // Without detaching, the object would keep following its holder's transform while it
        // falls.
        if (rbProp.Alive()) rbProp.Transform.SetParent(null, true);
    }
}
