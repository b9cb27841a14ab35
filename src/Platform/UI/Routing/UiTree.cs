/*
 * Flattens the canvas trees into one list, which pointer routing reads from the end to find the
 * topmost hit. Visit goes depth first and adds a parent before its children. Rectangle, alpha and
 * flags are passed down by value, so a group affects its own subtree and not its siblings.
 */
namespace Roamtown.Platform.UI;

/// <summary>Walks enabled canvases bottom to top and lists their active widget objects in drawing order.</summary>
internal static class UiTree
{
    public static void Collect(IReadOnlyList<Canvas> sortedCanvases, List<UiNode> into)
    {
        into.Clear();
        for (int ci = 0; ci < sortedCanvases.Count; ci++)
        {
            var canvas = sortedCanvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var size = canvas.Size;
            Visit(canvas.SceneObject, new Rect(0, 0, size.X, size.Y), canvas, canvas.ScaleFactor, true, 1f, true, true, into);
        }
    }

    private static void Visit(SceneObject obj, Rect parent, Canvas canvas, float scale, bool root,
        float alpha, bool interactable, bool blocks, List<UiNode> into)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        UiRect? rect = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas when !root:
                    return; // drawn as a canvas of its own
                case CanvasGroup g:
                    // Nested groups of 0.5 and 0.5 give 0.25.
                    alpha *= MathUtil.Clamp01(g.Alpha);
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case UiRect r:
                    rect ??= r;
                    break;
            }
        }
        // The root keeps the full canvas size even with a UiRect; an object without one passes its
        // parent's rectangle on and gets no node.
        var here = root || rect is null ? parent : rect.Layout(parent);
        // Only the stored copy is in pixels; children lay out from the unscaled rectangle, so the
        // scale applies once.
        if (rect is not null) into.Add(new UiNode(obj, rect, here.Scaled(scale), canvas, alpha, interactable, blocks));
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, here, canvas, scale, false, alpha, interactable, blocks, into);
    }
}
