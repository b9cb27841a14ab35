namespace Roamtown.Platform.UI;

/// <summary>
/// Fades and gates a whole subtree: alphas multiply down the tree, and either flag turned off anywhere above
/// a widget holds for it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Off: buttons and other controls below still block pointers but do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: nothing below is hit; pointers fall through to what is underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The combined state of every group from the object up to its canvas.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Effective(SceneObject obj)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (c is not CanvasGroup g || c.IsDestroyed) continue;
                alpha *= MathUtil.Clamp01(g.Alpha);
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            if (o.GetComponent<Canvas>() is not null) break;
        }
        return (alpha, interactable, blocks);
    }
}
