using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>
/// Walkable ground declared by content: convex polygons in the object's local space, all of one area. They are
/// part of the mesh while the object is active, and follow it when it moves. Edit <see cref="polygons"/> before
/// the object is enabled, or through the Add methods, which tell the mesh.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Convex polygons, local space, any winding; a concave one is split into triangles.</summary>
    public List<Vector3[]> polygons = new();

    /// <summary>Area index of every polygon; default 0, "Walkable".</summary>
    public int area = NavMesh.WalkableArea;

    private NavigationModule? _module;
    private bool _warned;

    internal int CollectedVersion { get; private set; } = -1;

    public NavMeshSurface AddPolygon(params Vector3[] localVertices)
    {
        polygons.Add(localVertices);
        MarkChanged();
        return this;
    }

    public NavMeshSurface AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => AddPolygon(a, b, c, d);

    /// <summary>An axis-aligned local rectangle at height <paramref name="y"/>.</summary>
    public NavMeshSurface AddRect(float minX, float minZ, float maxX, float maxZ, float y = 0f) =>
        AddPolygon(new(minX, y, minZ), new(maxX, y, minZ), new(maxX, y, maxZ), new(minX, y, maxZ));

    /// <summary>Call after changing <see cref="polygons"/> or <see cref="area"/> of an enabled surface.</summary>
    public void MarkChanged() => _module?.MarkDirty();

    protected override void OnEnable()
    {
        _module = Engine.Current.GetOrAddModule<NavigationModule>();
        _module.Register(this);
    }

    protected override void OnDisable()
    {
        _module?.Unregister(this);
        _module = null;
    }

    internal void AppendTo(PolygonSoup soup)
    {
        CollectedVersion = Transform.Version;
        var m = Transform.LocalToWorld;
        Span<Vector3> world = stackalloc Vector3[16];
        foreach (var poly in polygons)
        {
            string? problem = null;
            scoped Span<Vector3> buffer = default;
            if (poly is null) problem = "a polygon is missing";
            else
            {
                buffer = poly.Length <= world.Length ? world[..poly.Length] : new Vector3[poly.Length];
                for (int i = 0; i < poly.Length; i++) buffer[i] = Vector3.Transform(poly[i], m);
                problem = PolygonSoup.Validate(buffer, area);
            }
            if (problem is not null)
            {
                // Content errors are reported once per surface, not on every rebuild of the mesh.
                if (!_warned) Log.Warn("[NavMesh] surface " + Name + ": " + problem + "; polygon skipped");
                _warned = true;
                continue;
            }
            soup.Add(buffer, area);
        }
    }
}
