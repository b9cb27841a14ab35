namespace Roamtown.Platform.Rendering;

/// <summary>
/// Renderers bucketed on the ground plane by the centre of their bounds. Each cell keeps the box around what it
/// holds, so a camera rejects whole cells with one frustum test and accepts cells that lie inside without testing
/// their renderers one by one.
/// </summary>
internal sealed class SpatialGrid
{
    private readonly Dictionary<(int, int), Cell> _cells = new();
    private readonly List<Cell> _cellList = new();

    public SpatialGrid(float cellSize) => CellSize = cellSize > 0 ? cellSize : 32f;

    public float CellSize { get; }

    public int CellCount => _cellList.Count;

    public sealed class Cell
    {
        public readonly List<Renderer> Items = new();
        public Bounds Bounds;
        public bool BoundsDirty;
    }

    public void Add(Renderer r, Bounds bounds)
    {
        var key = KeyOf(bounds);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell();
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        if (cell.Items.Count == 0 && !cell.BoundsDirty) cell.Bounds = bounds;
        else if (!cell.BoundsDirty) cell.Bounds.Encapsulate(bounds);
        r.GridCell = cell;
        r.GridCellIndex = cell.Items.Count;
        cell.Items.Add(r);
    }

    public void Remove(Renderer r)
    {
        var cell = r.GridCell;
        if (cell is null) return;
        int i = r.GridCellIndex;
        int last = cell.Items.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(cell.Items[i], r))
        {
            var moved = cell.Items[last];
            cell.Items[i] = moved;
            moved.GridCellIndex = i;
            cell.Items.RemoveAt(last);
        }
        else cell.Items.Remove(r);
        cell.BoundsDirty = true;
        r.GridCell = null;
        r.GridCellIndex = -1;
    }

    /// <summary>Re-buckets a renderer whose bounds changed.</summary>
    public void Move(Renderer r, Bounds bounds)
    {
        var cell = r.GridCell;
        if (cell is not null && _cells.TryGetValue(KeyOf(bounds), out var same) && ReferenceEquals(same, cell))
        {
            // Same cell: grow the box now, shrink it lazily.
            cell.BoundsDirty = true;
            return;
        }
        Remove(r);
        Add(r, bounds);
    }

    public IReadOnlyList<Cell> Cells => _cellList;

    public static void RefreshBounds(Cell cell)
    {
        if (!cell.BoundsDirty) return;
        cell.BoundsDirty = false;
        if (cell.Items.Count == 0)
        {
            cell.Bounds = default;
            return;
        }
        var b = cell.Items[0].Bounds;
        for (int i = 1; i < cell.Items.Count; i++) b.Encapsulate(cell.Items[i].Bounds);
        cell.Bounds = b;
    }

    private (int, int) KeyOf(Bounds b)
    {
        var c = b.Center;
        return ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
    }
}
