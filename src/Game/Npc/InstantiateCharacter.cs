/*
 * Loads one model asynchronously and lends its parts to other components. CreateCharacter starts a
 * request, OnCompleted checks that the request is still the current one, wires the model in and
 * raises OnInstantiated, and ReleaseCharacter undoes the wiring and gives the model back. The
 * current handle ties the three together: a result from any other handle is released, not used.
 * After a release, a new model needs another CreateCharacter call.
 */
using Roamtown.Game.Quests;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Npc;

/// <summary>
/// Streams a character's body: instantiates the model named by <see cref="assetReferenceCharacter"/> under
/// <see cref="parent"/>, puts it on <see cref="target"/>'s pose and hands its animator to the body and the quest
/// giver. The model is released when the component is disabled (or only when destroyed).
/// </summary>
public sealed class InstantiateCharacter : Behaviour
{
    private static readonly TaggedLog s_log = Log.Tagged("InstantiateCharacter");

    public bool autoCreateOnAwake = true;
    public string? assetReferenceCharacter;
    public Transform? parent;
    public ThirdPersonCharacter? thirdPersonCharacter;
    public CharacterQuestBase? characterQuest;
    public bool releaseOnDisable = true;
    public Transform? target;
    public SceneObject? instantiatedCharacter;

    /// <summary>
    /// The request now in force. It is kept after completion and cleared by ReleaseCharacter, and
    /// OnCompleted compares against it to spot outdated results.
    /// </summary>
    private InstantiateHandle? _handle;
    private bool _isLoading;
    /// <summary>
    /// What this component handed out, remembered so that release clears only its own references
    /// and leaves an animator or prop assigned by someone else in place.
    /// </summary>
    private Animator? _wiredAnimator;
    private Component? _wiredRigidbodyProp;
    private readonly Action<InstantiateHandle> _onCompleted;

    public InstantiateCharacter() => _onCompleted = OnCompleted;

    /// <summary>Raised after the model is wired.</summary>
    public event EventHandler? OnInstantiated;

    public bool IsLoading => _isLoading;

    protected override void Awake()
    {
        if (!autoCreateOnAwake) return;
        var placeholder = GetComponent<MeshRenderer>();
        // The mesh on this object only stands in for the character in the scene, so it is hidden
        // before the real model is requested.
        if (placeholder is not null) placeholder.Enabled = false;
        CreateCharacter();
    }

    protected override void OnDisable()
    {
        if (releaseOnDisable) ReleaseCharacter();
    }

    protected override void OnDestroy()
    {
        // With releaseOnDisable off, the model and any running load survive disabling, so this is
        // where they are given back.
        if (!releaseOnDisable) ReleaseCharacter();
    }

    public void CreateCharacter()
    {
        // A repeated call during a load or with a live model does nothing, which keeps it to one
        // model per component.
        if (_isLoading || instantiatedCharacter.Alive()) return;
        if (string.IsNullOrEmpty(assetReferenceCharacter) || !Assets.IsValidKey(assetReferenceCharacter))
        {
            s_log.Warn("InstantiateCharacter: ссылка на ассет персонажа не задана или недействительна (\"" + assetReferenceCharacter + "\") у " + Name + ".");
            return;
        }
        _isLoading = true;
        // The handle is stored before the callback is attached, because OnCompleted accepts a
        // result only if it matches _handle.
        _handle = Assets.InstantiateAsync(assetReferenceCharacter, parent.Alive() ? parent : null);
        _handle.Completed += _onCompleted;
    }

    private void OnCompleted(InstantiateHandle h)
    {
        if (ReferenceEquals(h, _handle)) h.Completed -= _onCompleted;
        if (!ReferenceEquals(h, _handle))
        {
            // A request released meanwhile: whatever it made is not ours to keep.
            ReleaseProduced(h);
            return;
        }
        _isLoading = false;
        // The component may be destroyed while the load runs; the model would then have no owner,
        // so it is returned at once.
        if (IsDestroyed)
        {
            ReleaseProduced(h);
            return;
        }
        if (h.Status != AsyncStatus.Succeeded || !h.Result.Alive())
        {
            s_log.Error("InstantiateCharacter: " + h.Key + " failed with status " + h.Status);
            // _isLoading is already false here, so a later CreateCharacter call can try again
            // after a failure.
            ReleaseProduced(h);
            return;
        }
        var model = h.Result;
        instantiatedCharacter = model;
        if (target.Alive())
        {
            model.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            model.Transform.SetPositionAndRotation(target.Position, target.Rotation);
        }
        // The root's animator wins; otherwise the first one among the children is taken, inactive
        // objects included.
        var animator = model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is not null && thirdPersonCharacter.Alive()) thirdPersonCharacter.anim = animator;
        if (characterQuest.Alive())
        {
            var prop = characterQuest.FindCarriedProp(model);
            if (prop is not null)
            {
                characterQuest.SetRigidbodyProp(prop);
                _wiredRigidbodyProp = prop;
            }
            if (animator is not null)
            {
                characterQuest.animator = animator;
                _wiredAnimator = animator;
                // Called only when an animator was found, and after the prop and animator are set,
                // so the quest giver's behaviour starts with both in place.
                characterQuest.CharacterBehavior();
            }
        }
        if (animator is not null) _wiredAnimator = animator;
        try { OnInstantiated?.Invoke(this, EventArgs.Empty); }
        catch (Exception e) { s_log.Error("an OnInstantiated listener failed: " + e); }
    }

    private static void ReleaseProduced(InstantiateHandle h)
    {
        // A finished load is given back through its instance; a failed or unfinished one has no
        // instance, so the handle itself is released if still valid.
        if (h.Status == AsyncStatus.Succeeded && h.Result.Alive()) Assets.ReleaseInstance(h.Result);
        else if (h.IsValid) Assets.Release(h);
    }

    public void ReleaseCharacter()
    {
        // Detached first, so that a load finishing after this point can't wire its model into a
        // released component.
        if (_handle is not null) _handle.Completed -= _onCompleted;
        if (instantiatedCharacter.Alive())
        {
            if (thirdPersonCharacter.Alive() && _wiredAnimator is not null && ReferenceEquals(thirdPersonCharacter.anim, _wiredAnimator)) thirdPersonCharacter.anim = null;
            if (characterQuest.Alive())
            {
                if (_wiredRigidbodyProp is not null && ReferenceEquals(characterQuest.rigidbodyProp, _wiredRigidbodyProp)) characterQuest.rigidbodyProp = null;
                if (_wiredAnimator is not null && ReferenceEquals(characterQuest.animator, _wiredAnimator)) characterQuest.animator = null;
            }
            _wiredAnimator = null;
            _wiredRigidbodyProp = null;
            // If the asset system doesn't accept the instance, the object is destroyed directly so
            // that no model stays in the scene.
            if (!Assets.ReleaseInstance(instantiatedCharacter)) SceneObject.Destroy(instantiatedCharacter);
            instantiatedCharacter = null;
        }
        else if (_handle is { IsValid: true, IsDone: false }) Assets.Release(_handle);
        _handle = null;
        _isLoading = false;
    }
}
