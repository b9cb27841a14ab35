using System.Collections;

namespace Roamtown.Platform;

/// <summary>
/// Cuts a scene into parts small enough to wake or destroy within a frame's slice: every subtree of at most
/// <see cref="MaxPart"/> objects is one part; a larger object is split into its children (and, when destroyed,
/// goes itself after them).
/// </summary>
internal static class SceneSlices
{
    public const int MaxPart = 24;

    /// <summary>Parts in hierarchy order (parents' own components wake first); inactive subtrees are left out.</summary>
    public static void CollectForActivation(SceneObject root, List<SceneObject> parts)
    {
        if (!root.ActiveSelf || root.IsDestroyed) return;
        if (SubtreeSize(root, MaxPart + 1) <= MaxPart)
        {
            parts.Add(root);
            return;
        }
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectForActivation(t.GetChild(i).SceneObject, parts);
    }

    /// <summary>Parts children first: every large object follows its children.</summary>
    public static void CollectForDestruction(SceneObject root, List<SceneObject> parts)
    {
        if (root.IsDestroyed) return;
        if (SubtreeSize(root, MaxPart + 1) > MaxPart)
        {
            var t = root.Transform;
            for (int i = 0; i < t.ChildCount; i++) CollectForDestruction(t.GetChild(i).SceneObject, parts);
        }
        parts.Add(root);
    }

    /// <summary>Objects in the subtree, counting stops at <paramref name="limit"/>.</summary>
    private static int SubtreeSize(SceneObject o, int limit)
    {
        int n = 1;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount && n < limit; i++) n += SubtreeSize(t.GetChild(i).SceneObject, limit - n);
        return n;
    }

    public static IEnumerator Activate(List<SceneObject> parts)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var o = parts[i];
            if (o.Alive() && o.SceneOrNull is { IsValid: true }) o.SetActive(true);
            yield return null;
        }
    }

    public static IEnumerator Destroy(Engine engine, List<SceneObject> parts)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var o = parts[i];
            if (o.Alive())
            {
                engine.Destroy(o);
                // OnDestroy and unlinking now, so the slice's clock sees the whole cost.
                engine.FlushDestroys();
            }
            yield return null;
        }
    }
}
