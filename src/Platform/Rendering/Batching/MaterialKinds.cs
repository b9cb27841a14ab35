namespace Roamtown.Platform.Rendering;

/// <summary>
/// Groups materials that draw alike apart from their "_Color": the first one seen stands for its kind, and a merged
/// mesh of that kind carries each piece's colour in its vertices and draws with a white copy of it.
/// </summary>
internal sealed class MaterialKinds
{
    private readonly List<Material> _kinds = new();
    private readonly Dictionary<Material, Material> _kindOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, Material> _drawMaterial = new(ReferenceEqualityComparer.Instance);

    public Material KindOf(Material m)
    {
        if (_kindOf.TryGetValue(m, out var k)) return k;
        k = _kinds.Find(m.SameExceptColor) ?? m;
        if (ReferenceEquals(k, m)) _kinds.Add(m);
        _kindOf[m] = k;
        return k;
    }

    /// <summary>One white copy per kind, shared by every merged mesh of that kind.</summary>
    public Material DrawMaterial(Material kind)
    {
        if (!_drawMaterial.TryGetValue(kind, out var d))
        {
            d = MakeDrawMaterial(kind);
            _drawMaterial[kind] = d;
        }
        return d;
    }

    public static Material MakeDrawMaterial(Material kind) => new(kind) { Name = kind.Name + " (Merged)", Color = Color.White };

    /// <summary>The ground cell of a point.</summary>
    public static (int X, int Z) CellOf(System.Numerics.Vector3 p, float cellSize) =>
        ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    public static float ValidCellSize(float cellSize) => cellSize > 0 && float.IsFinite(cellSize) ? cellSize : StaticBatcher.DefaultCellSize;
}
