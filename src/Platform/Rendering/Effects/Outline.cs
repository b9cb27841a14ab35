namespace Roamtown.Platform.Rendering;

/// <summary>
/// Draws a coloured rim around every mesh renderer of its object and children while enabled. Drawn as the back
/// faces of the mesh pushed out along smoothed normals by <see cref="OutlineWidth"/> pixels.
/// </summary>
public sealed class Outline : Behaviour
{
    public enum Mode
    {
        /// <summary>The rim shows through whatever is in front of the object.</summary>
        OutlineAll,

        /// <summary>The rim shows where the object itself can be seen.</summary>
        OutlineVisible,

        /// <summary>
        /// Meant to show the rim only where something hides the object; the backend has no depth-test control to
        /// tell the two apart, so it is drawn as <see cref="OutlineAll"/>.
        /// </summary>
        OutlineHidden,
    }

    private float _width = 2f;

    public Mode OutlineMode { get; set; } = Mode.OutlineAll;

    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>Pixels, 0..10.</summary>
    public float OutlineWidth
    {
        get => _width;
        set => _width = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 10f);
    }

    /// <summary>The renderers it draws around, found now (children come and go).</summary>
    public void CollectRenderers(List<MeshRenderer> into)
    {
        into.Clear();
        SceneObject.CollectRenderers(into);
    }

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Register(this);

    protected override void OnDisable() => RenderModule.Current?.Unregister(this);
}

internal static class OutlineCollect
{
    public static void CollectRenderers(this SceneObject obj, List<MeshRenderer> into)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
        {
            if (c is MeshRenderer r && r.IsActiveAndEnabled && r.Mesh is not null) into.Add(r);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.CollectRenderers(into);
    }
}
