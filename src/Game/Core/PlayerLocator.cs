using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Where the player is: the scene object that stands for the player, found once and then remembered.</summary>
public static class PlayerLocator
{
    private static SceneObject? _current;

    static PlayerLocator() => StaticState.Register(() => _current = null);

    /// <summary>The player's object; resolves first when none is current. May still be null.</summary>
    public static SceneObject? Current
    {
        get
        {
            if (!_current.Alive()) Resolve();
            return _current.OrNull();
        }
    }

    public static void Register(SceneObject? node)
    {
        if (node.Alive()) _current = node;
    }

    public static void Unregister(SceneObject? node)
    {
        if (node.Alive() && ReferenceEquals(node, _current)) _current = null;
    }

    /// <summary>The first anchor of the loaded scenes, else the object tagged "PlayerFPS", else none.</summary>
    public static SceneObject? Resolve()
    {
        // Inactive ones count: the rig waits inactive under the loading screen (and in a car), and every caller
        // would otherwise search the whole city again each frame until it first wakes.
        var anchor = SceneObject.FindObjectOfType<PlayerAnchor>(includeInactive: true);
        _current = anchor.Alive() ? anchor.SceneObject : SceneObject.FindWithTag(GameTags.PlayerFps);
        return _current.OrNull();
    }
}

/// <summary>Marks the player's object for <see cref="PlayerLocator"/>.</summary>
public sealed class PlayerAnchor : Behaviour
{
    protected override void OnEnable() => PlayerLocator.Register(SceneObject);

    // Disabling alone keeps the registration; only destruction removes it.
    protected override void OnDestroy() => PlayerLocator.Unregister(SceneObject);
}
