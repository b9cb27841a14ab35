/*
 * Turns the phases of each pointer into handler calls on widget objects. UiModule refills its node
 * list and then calls Route for each pointer, so Raycast judges hits against that frame's
 * rectangles. Begin records a Capture, later phases find it by pointer id, and End removes it. A
 * press made while a drop-down is open is recorded as a list press and reaches no widget handler.
 */
using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// Gives each pointer to the object it went down on (the topmost hit, then up to the nearest handler) and keeps
/// it there until release: drags and the release go to that object whatever is under the pointer by then; the
/// click only when the release is over the same object. An open drop-down list takes every new pointer.
/// </summary>
internal sealed class PointerRouter
{
    private sealed class Capture
    {
        public int PointerId;
        /// <summary>
        /// Null when the press hit nothing, found no handler or went to an open list; moves and the
        /// release then send nothing.
        /// </summary>
        public SceneObject? Target;
        public Vector2 PressPosition;
        public bool OverUi;
        public bool OnDropdownList;
        /// <summary>
        /// Negative means the press was on no item.
        /// </summary>
        public int DropdownItem = -1;
    }

    private readonly UiModule _ui;
    private readonly List<Capture> _captures = new();

    public PointerRouter(UiModule ui) => _ui = ui;

    public void Route(Pointer p)
    {
        switch (p.Phase)
        {
            case PointerPhase.Began:
                Begin(p);
                break;
            case PointerPhase.Moved:
                if (Find(p.Id) is { Target: { } target } cap) Send<IDragHandler>(target, Data(p, cap), static (h, e) => h.OnDrag(e));
                break;
            case PointerPhase.Ended:
                End(p);
                break;
        }
    }

    public bool IsOverUi(int pointerId) => Find(pointerId)?.OverUi ?? false;

    private void Begin(Pointer p)
    {
        // Find returns the first match, so a capture left under this id would hide the new one.
        if (Find(p.Id) is { } stale) _captures.Remove(stale);
        var cap = new Capture { PointerId = p.Id, PressPosition = p.Position };
        _captures.Add(cap);
        if (_ui.OpenDropdownWidget is { } open)
        {
            // Set even when the press misses the items, so the game sees the pointer as taken by
            // the UI.
            cap.OverUi = true;
            cap.OnDropdownList = true;
            cap.DropdownItem = open.ItemAt(p.Position);
            return;
        }
        var hit = Raycast(p.Position);
        // A hit without a handler, such as a plain panel, still counts as over the UI although
        // Target stays null.
        cap.OverUi = hit is not null;
        cap.Target = hit is null ? null : HandlerObject(hit);
        if (cap.Target is not null) Send<IPointerDownHandler>(cap.Target, Data(p, cap), static (h, e) => h.OnPointerDown(e));
    }

    private void End(Pointer p)
    {
        var cap = Find(p.Id);
        if (cap is null) return;
        // Removed before the handlers run, so during them IsOverUi is already false for this
        // pointer.
        _captures.Remove(cap);
        if (cap.OnDropdownList)
        {
            // The list may have closed since the press; the release then does nothing.
            if (_ui.OpenDropdownWidget is not { } open) return;
            int item = open.ItemAt(p.Position);
            // Pressing item 2 and releasing on 2 chooses it, releasing on 3 does nothing, and only
            // a press and release both off the items close the list.
            if (item >= 0 && item == cap.DropdownItem) open.Choose(item);
            else if (item < 0 && cap.DropdownItem < 0) open.Hide();
            return;
        }
        if (cap.Target is not { } target) return;
        var data = Data(p, cap);
        Send<IPointerUpHandler>(target, data, static (h, e) => h.OnPointerUp(e));
        // Cast after the up handlers, so a widget they deactivate gets no click. Handler objects
        // are compared, not hits: press and release may land on different children of one button.
        var hit = Raycast(p.Position);
        if (hit is not null && ReferenceEquals(HandlerObject(hit), target))
            Send<IPointerClickHandler>(target, data, static (h, e) => h.OnPointerClick(e));
    }

    private Capture? Find(int id)
    {
        foreach (var c in _captures) if (c.PointerId == id) return c;
        return null;
    }

    private static PointerEventData Data(Pointer p, Capture cap) => new(p.Id, p.Position, p.Delta, cap.PressPosition, p.IsMouse);

    /// <summary>The topmost object of this frame's widgets under a window position that catches pointers.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        var nodes = _ui.Nodes;
        // Nodes are in drawing order, so the first match from the end is the topmost.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.BlocksRaycasts || !n.ScreenRect.Contains(screenPoint)) continue;
            if (IsTarget(n.Object)) return n.Object;
        }
        return null;
    }

    private static bool IsTarget(SceneObject o)
    {
        // The node list dates from the start of routing; a handler may have deactivated the object
        // since.
        if (!o.ActiveInHierarchy) return false;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is IUiRaycastTarget t && !cs[i].IsDestroyed && t.IsRaycastTarget) return true;
        }
        return false;
    }

    /// <summary>The nearest object from the hit upward, up to its canvas, carrying an enabled handler.</summary>
    public static SceneObject? HandlerObject(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is IPointerHandler && cs[i].IsActiveAndEnabled) return o;
            }
            // Tested after the handlers, so one on the canvas object itself is still found.
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static void Send<T>(SceneObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (!target.Alive() || !target.ActiveInHierarchy) return;
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            // Caught per component, so the others on the target still get the event.
            try { call(h, e); }
            catch (Exception ex) { Log.Error("[UI] " + c.GetType().Name + " on " + target.Name + " failed: " + ex); }
        }
    }
}
