using System.Numerics;

namespace Roamtown.Platform.Navigation;

/// <summary>A computed path: its corners from start to end, and whether it reaches the destination.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> _corners = new();
    internal readonly List<int> _corridor = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount => _corners.Count;

    /// <summary>A copy of the corners, start first. Allocates: per-frame callers use <see cref="GetCorners"/>.</summary>
    public Vector3[] Corners => _corners.ToArray();

    public Vector3 GetCorner(int index) => _corners[index];

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _corners.Count);
        for (int i = 0; i < n; i++) destination[i] = _corners[i];
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        _corners.Clear();
        _corridor.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        _corridor.Clear();
        _corridor.AddRange(other._corridor);
        Status = other.Status;
    }
}
