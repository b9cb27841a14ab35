/*
 * Puts asynchronously instantiated assets in the place of placeholders. CreateObject sends the
 * request; Completed sets up the instance, tags it with its owner, hides the placeholder and calls
 * AfterCreated, where AddressableObject registers it with CityBuildings. ReleaseObject gives the
 * instance back, at the latest on destroy. _hasHandle is true from the request until failure or
 * release, which holds a placeholder to one instance at a time. AddressableOwnedInstance ties a
 * handle to the life of its own object instead.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>A placeholder that instantiates an asset by key in its place, through the asynchronous asset service.</summary>
public class AddressableObjectBase : Behaviour
{
    public bool enable = true;
    public SceneEvent onCreated = new();
    /// <summary>The asset key.</summary>
    public string? assetReferenceCharacter;
    public Transform? parent;
    public Transform? spawnPoint;
    public Vector3 overrideScale = Vector3.One;

    private InstantiateHandle? _instanceHandle;
    private bool _hasHandle;
    private bool _missingKeyLogged;

    public SceneObject? InstantiatedObject { get; private set; }

    public bool HasHandle => _hasHandle;

    public virtual void CreateObject()
    {
        // _hasHandle covers the time when the request is under way and there is no instance yet,
        // so repeated calls do not load twice.
        if (!enable || string.IsNullOrEmpty(assetReferenceCharacter) || _hasHandle || InstantiatedObject.Alive()) return;
        if (!Assets.IsValidKey(assetReferenceCharacter))
        {
            // Bad content: said once per placeholder, then the placeholder stays as it is.
            if (!_missingKeyLogged) Log.Error("[CityBuildings] " + Name + ": no asset with key \"" + assetReferenceCharacter + "\"", this);
            _missingKeyLogged = true;
            return;
        }
        var h = Assets.InstantiateAsync(assetReferenceCharacter, parent);
        // Stored before the callback is attached: Completed ignores a handle that is not this one,
        // even if it should run at once.
        _instanceHandle = h;
        _hasHandle = true;
        h.Completed += Completed;
    }

    private void Completed(InstantiateHandle h)
    {
        // A request dropped by ReleaseObject, which has already released its handle, must not set
        // up an instance any more.
        if (!ReferenceEquals(h, _instanceHandle)) return;
        if (h.Status != AsyncStatus.Succeeded || !h.Result.Alive())
        {
            // Clearing the handle lets a later CreateObject try again.
            _hasHandle = false;
            _instanceHandle = null;
            return;
        }
        if (IsDestroyed || !SceneObject.Alive())
        {
            Assets.Release(h);
            return;
        }
        var instance = h.Result;
        InstantiatedObject = instance;
        // A scale of one, within about 0.00001, means no override and leaves the instance the
        // scale it came with.
        if ((overrideScale - Vector3.One).LengthSquared() >= 9.9999994e-11f) instance.Transform.LocalScale = overrideScale;
        if (spawnPoint is not null) instance.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
        var tag = instance.GetComponent<AddressableInstanceTag>() ?? instance.AddComponent<AddressableInstanceTag>();
        tag.Init(this);
        // Hidden before onCreated, so listeners find the placeholder already inactive.
        SceneObject.SetActive(false);
        onCreated.Invoke();
        AfterCreated(instance);
    }

    protected virtual void AfterCreated(SceneObject instance) { }

    /// <summary>
    /// A second call finds the fields cleared and does nothing, so OnDestroy may follow an explicit
    /// release.
    /// </summary>
    public void ReleaseObject()
    {
        if (_hasHandle)
        {
            Assets.Release(_instanceHandle);
            _instanceHandle = null;
            InstantiatedObject = null;
            _hasHandle = false;
        }
        else if (InstantiatedObject is not null)
        {
            if (!Assets.ReleaseInstance(InstantiatedObject) && InstantiatedObject.Alive()) SceneObject.Destroy(InstantiatedObject);
            InstantiatedObject = null;
        }
    }

    protected override void OnDestroy() => ReleaseObject();
}

/// <summary>A city building placeholder: its instance is registered with its scene's <see cref="CityBuildings"/>.</summary>
public class AddressableObject : AddressableObjectBase
{
    public void ForceCreate()
    {
        enable = true;
        CreateObject();
    }

    public void ShowInstantiatedObject(bool isOn)
    {
        if (InstantiatedObject.Alive()) InstantiatedObject.SetActive(isOn);
    }

    /// <summary>
    /// Looks in the instance's scene; if that has no CityBuildings, the instance is simply not
    /// registered.
    /// </summary>
    protected override void AfterCreated(SceneObject instance) => CityBuildings.FindForScene(instance.Scene)?.RegisterInstantiated(instance);
}

/// <summary>Marks an instance with the placeholder that made it.</summary>
public sealed class AddressableInstanceTag : Component
{
    public AddressableObjectBase? owner;

    public void Init(AddressableObjectBase o) => owner = o;
}

/// <summary>Releases an instance handle when its object is destroyed.</summary>
public sealed class AddressableOwnedInstance : Component
{
    private InstantiateHandle? _handle;
    private bool _has;

    public void SetHandle(InstantiateHandle? handle)
    {
        _handle = handle;
        _has = handle is { IsValid: true };
    }

    protected override void OnDestroy()
    {
        // Validity is tested again because the handle may have been released elsewhere since
        // SetHandle.
        if (_has && _handle is { IsValid: true }) Assets.Release(_handle);
        _has = false;
    }
}
