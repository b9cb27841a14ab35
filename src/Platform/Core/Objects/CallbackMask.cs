/*
 * Finds by reflection which Component callbacks a type overrides and keeps the answer as bits,
 * cached per type. Component.Attach stores the mask through Of, and SceneObject tests it with Has
 * before it invokes a parent or children callback.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Roamtown.Platform;

/// <summary>Which lifecycle callbacks a component type overrides, found once per type.</summary>
[Flags]
internal enum CallbackFlags
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
    Visibility = 16,
    ChildrenChanged = 32,
    ParentChanged = 64,
    Pause = 128,
    Quit = 256,
}

internal readonly record struct CallbackMask(CallbackFlags Flags)
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> s_cache = new();

    /// <summary>
    /// With several flags combined, one shared bit is enough for true.
    /// </summary>
    public bool Has(CallbackFlags f) => (Flags & f) != 0;

    public static CallbackMask Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var f = CallbackFlags.None;
        if (Overrides(type, "Start")) f |= CallbackFlags.Start;
        if (Overrides(type, "FixedUpdate")) f |= CallbackFlags.FixedUpdate;
        if (Overrides(type, "Update")) f |= CallbackFlags.Update;
        if (Overrides(type, "LateUpdate")) f |= CallbackFlags.LateUpdate;
        // Both visibility callbacks share one bit, so overriding either sets it.
        if (Overrides(type, "OnBecameVisible") || Overrides(type, "OnBecameInvisible")) f |= CallbackFlags.Visibility;
        if (Overrides(type, "OnTransformChildrenChanged")) f |= CallbackFlags.ChildrenChanged;
        if (Overrides(type, "OnTransformParentChanged")) f |= CallbackFlags.ParentChanged;
        if (Overrides(type, "OnApplicationPause")) f |= CallbackFlags.Pause;
        if (Overrides(type, "OnApplicationQuit")) f |= CallbackFlags.Quit;
        return new CallbackMask(f);
    }

    /// <summary>
    /// Climbs from the type to just below Component, so an override inherited from a middle class
    /// counts too. The base definition must lie in Component: a method that only shares the name,
    /// such as one declared with new, does not count.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.DeclaringType == t && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
