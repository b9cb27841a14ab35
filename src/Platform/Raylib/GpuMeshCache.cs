using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// GPU copies of meshes, uploaded ahead from the render module's queue or on first draw, and again when the mesh's
/// version changes; a copy is released when its mesh is gone. The winding is reversed on the way: OpenGL sees the
/// mirrored world's front faces as counter-clockwise, its default.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Mesh Mesh;
        public int Version;
        public int Topology;
        public int LastUsed;
        public bool Valid;
        public long Bytes;
    }

    // Keyed weakly: a GPU copy lives as long as its mesh does (while its zone is loaded, drawn or not), so coming
    // back to a street never uploads it again; a mesh that is gone frees its copy at the next sweep.
    private readonly ConditionalWeakTable<Mesh, Entry> _entries = new();
    private readonly List<(WeakReference<Mesh> mesh, Entry entry)> _all = new();
    private readonly HashSet<Mesh> _rejected = new(ReferenceEqualityComparer.Instance);

    public int Count => _all.Count;

    /// <summary>Meshes uploaded (new buffers) since the counter was last read.</summary>
    public int Uploads { get; set; }

    /// <summary>Of those, meshes uploaded again because their layout changed, and the name of the last one.</summary>
    public int Reuploads { get; set; }

    public string? LastReuploaded { get; set; }

    /// <summary>Their vertices, for the same period.</summary>
    public long UploadedVertices { get; set; }

    /// <summary>False for a mesh that cannot be drawn (empty, too large): the caller skips it.</summary>
    public bool TryGet(Mesh mesh, int frame, out RL.Mesh gpu)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                if (e.Valid && e.Topology == mesh.TopologyVersion && e.Mesh.VertexCount == mesh.VertexCount) UpdatePose(mesh, e);
                else
                {
                    Release(e);
                    Upload(mesh, e);
                    Reuploads++;
                    LastReuploaded = mesh.Name;
                }
            }
        }
        else
        {
            e = new Entry();
            Upload(mesh, e);
            _entries.Add(mesh, e);
            _all.Add((new WeakReference<Mesh>(mesh), e));
        }
        e.LastUsed = frame;
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>Frees the GPU copies of meshes that no longer exist.</summary>
    public void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].mesh.TryGetTarget(out _)) continue;
            Release(_all[i].entry);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    /// <summary>
    /// Posed meshes change only positions and normals: overwrite those buffers in place, no new buffers and nothing
    /// allocated. The outline's smoothed normals (tangent slot) take the plain normals here.
    /// </summary>
    private static void UpdatePose(Mesh mesh, Entry e)
    {
        e.Version = mesh.Version;
        int bytes = mesh.VertexCount * sizeof(Vector3);
        fixed (Vector3* pos = mesh.Vertices)
        fixed (Vector3* nor = mesh.Normals)
        {
            RL.Raylib.UpdateMeshBuffer(e.Mesh, PositionBuffer, pos, bytes, 0);
            if (mesh.Normals.Length == mesh.VertexCount) RL.Raylib.UpdateMeshBuffer(e.Mesh, NormalBuffer, nor, bytes, 0);
        }
    }

    // raylib's vertex buffer slots.
    private const int PositionBuffer = 0, NormalBuffer = 2;

    private void Upload(Mesh mesh, Entry e)
    {
        Uploads++;
        UploadedVertices += mesh.VertexCount;
        e.Version = mesh.Version;
        e.Topology = mesh.TopologyVersion;
        e.Valid = false;
        int n = mesh.VertexCount;
        var tris = mesh.Triangles;
        if (n == 0 || tris.Length < 3) return;
        if (n > MeshBuilder.MaxVertices)
        {
            if (_rejected.Add(mesh)) Log.Error("[Render] mesh " + mesh.Name + " has " + n + " vertices, more than one draw can address (" + MeshBuilder.MaxVertices + "): not drawn");
            return;
        }
        int indexCount = tris.Length - tris.Length % 3;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var smooth = SmoothNormals(verts, normals);

        float* pos = Alloc<float>(n * 3);
        float* tex = Alloc<float>(n * 2);
        float* nor = Alloc<float>(n * 3);
        float* tan = Alloc<float>(n * 4);
        byte* col = Alloc<byte>(n * 4);
        ushort* idx = Alloc<ushort>(indexCount);
        for (int i = 0; i < n; i++)
        {
            var p = verts[i];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            tex[i * 2] = t.X; tex[i * 2 + 1] = t.Y;
            var nn = i < normals.Length ? normals[i] : Vector3.UnitY;
            nor[i * 3] = nn.X; nor[i * 3 + 1] = nn.Y; nor[i * 3 + 2] = nn.Z;
            var s = smooth[i];
            tan[i * 4] = s.X; tan[i * 4 + 1] = s.Y; tan[i * 4 + 2] = s.Z; tan[i * 4 + 3] = 0f;
            var c = colors is not null && i < colors.Length ? colors[i] : new Color32(255, 255, 255, 255);
            col[i * 4] = c.r; col[i * 4 + 1] = c.g; col[i * 4 + 2] = c.b; col[i * 4 + 3] = c.a;
        }
        int written = 0;
        for (int t = 0; t < indexCount; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            idx[written++] = (ushort)a;
            idx[written++] = (ushort)c;
            idx[written++] = (ushort)b;
        }
        if (written == 0)
        {
            NativeMemory.Free(pos); NativeMemory.Free(tex); NativeMemory.Free(nor); NativeMemory.Free(tan); NativeMemory.Free(col); NativeMemory.Free(idx);
            return;
        }
        var m = new RL.Mesh
        {
            VertexCount = n,
            TriangleCount = written / 3,
            Vertices = pos,
            TexCoords = tex,
            Normals = nor,
            Tangents = tan,
            Colors = col,
            Indices = idx,
        };
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU has its copy. Only the index pointer must stay set: DrawMesh takes it as "draw indexed".
        NativeMemory.Free(pos); NativeMemory.Free(tex); NativeMemory.Free(nor); NativeMemory.Free(tan); NativeMemory.Free(col);
        m.Vertices = null; m.TexCoords = null; m.Normals = null; m.Tangents = null; m.Colors = null;
        e.Mesh = m;
        e.Valid = m.VaoId != 0;
        // The buffers live outside the managed heap (in this process with a software GL): the collector is told, so
        // meshes of an unloaded zone are collected, and their copies freed, as their size asks and not only when
        // managed allocations happen to call for a full collection.
        e.Bytes = (long)n * (12 + 8 + 12 + 16 + 4) + written * 2L * 2;
        GC.AddMemoryPressure(e.Bytes);
    }

    private static void Release(Entry e)
    {
        var m = e.Mesh;
        if (m.Indices is not null)
        {
            NativeMemory.Free(m.Indices);
            m.Indices = null;
        }
        if (m.VaoId != 0 || m.VboId is not null) RL.Raylib.UnloadMesh(m);
        e.Mesh = default;
        e.Valid = false;
        if (e.Bytes > 0) GC.RemoveMemoryPressure(e.Bytes);
        e.Bytes = 0;
    }

    // Reused between uploads: a zone's first sight uploads many meshes, and each would otherwise allocate these.
    private readonly Dictionary<Vector3, int> _sums = new();
    private Vector3[] _smooth = [];
    private Vector3[] _sumOf = [];
    private int[] _slotOf = [];

    /// <summary>Normals averaged over vertices that share a position, so pushed-out outlines have no gaps at hard edges.</summary>
    private Vector3[] SmoothNormals(Vector3[] verts, Vector3[] normals)
    {
        // One lookup per vertex: each position gets a slot, the sums are added by slot (every mesh pays this at upload).
        var slots = _sums;
        slots.Clear();
        int n = verts.Length;
        if (_smooth.Length < n)
        {
            int size = Math.Max(n, _smooth.Length * 2);
            _smooth = new Vector3[size];
            _sumOf = new Vector3[size];
            _slotOf = new int[size];
        }
        var sumOf = _sumOf;
        var slotOf = _slotOf;
        for (int i = 0; i < n; i++)
        {
            ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(slots, verts[i], out bool known);
            if (!known)
            {
                slot = slots.Count - 1;
                sumOf[slot] = Vector3.Zero;
            }
            slotOf[i] = slot;
            sumOf[slot] += i < normals.Length ? normals[i] : Vector3.UnitY;
        }
        var result = _smooth;
        for (int i = 0; i < n; i++) result[i] = Vec3.Normalize(sumOf[slotOf[i]]);
        // A one-off huge mesh should not pin its table for the whole session.
        if (slots.Count > 16384) slots.TrimExcess(1024);
        return result;
    }

    private static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.Alloc((nuint)Math.Max(1, count), (nuint)sizeof(T));

    public void Dispose()
    {
        foreach (var (_, e) in _all) Release(e);
        _all.Clear();
        _entries.Clear();
    }
}
