using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>Draws a mesh with one or more materials; each material draws the whole mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Material?[] _materials = [null];
    private bool[] _owned = [false];
    private MaterialPropertyBlock? _block;
    private int _blockVersion;

    /// <summary>Static geometry may be merged by <see cref="StaticBatcher"/>; a merged renderer should not move.</summary>
    public bool isStatic;

    internal StaticBatchChunk? MemberOf;
    internal bool DrawnByBatch;

    /// <summary>Set on the merged renderers that the batcher creates.</summary>
    internal StaticBatchChunk? OwnChunk;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set
        {
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>A copy of the material slots; assigning replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is { Length: > 0 } ? (Material?[])value.Clone() : [null];
            _owned = new bool[_materials.Length];
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>
    /// This renderer's own copy of the first material, made on first access and named "… (Instance)";
    /// editing it changes this renderer only.
    /// </summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of every slot (made on first access).</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = OwnMaterial(i);
            return all;
        }
    }

    /// <summary>Has made its own copy of the first material: it is going to change on its own, so it stays out of merged meshes.</summary>
    internal bool OwnsMaterial => _owned[0];

    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    private Material OwnMaterial(int index)
    {
        if (_owned[index] && _materials[index] is { } own) return own;
        var source = _materials[index];
        var copy = source is null ? new Material("Default-Material") : new Material(source);
        copy.Name = (source?.Name ?? "Default-Material") + " (Instance)";
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Stores a copy of the block's values (null or empty clears the overrides).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty) _block = null;
        else
        {
            _block ??= new MaterialPropertyBlock();
            _block.CopyFrom(block);
        }
        _blockVersion++;
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block is null) into.Clear();
        else into.CopyFrom(_block);
    }

    /// <summary>The overrides the backend applies, or null.</summary>
    public IMaterialOverrides? PropertyBlock => _block;

    internal int PropertyBlockVersion => _blockVersion;

    /// <summary>One of the merged meshes the batcher made.</summary>
    public bool IsStaticBatch => OwnChunk is not null;

    /// <summary>Drawn as part of a merged mesh rather than on its own.</summary>
    public bool IsDrawnByBatch => DrawnByBatch;

    internal override int SourceVersion => _mesh is null ? 0 : _mesh.Version ^ _mesh.InstanceId * 397;

    internal override Bounds ComputeWorldBounds()
    {
        var m = Transform.LocalToWorld;
        if (_mesh is null || _mesh.VertexCount == 0) return new Bounds(m.Translation, Vector3.Zero);
        return TransformBounds(_mesh.Bounds, m);
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        // Centre moves with the matrix; the extents grow by the absolute values of its rotation-scale part.
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    internal override void CollectFor(Camera camera)
    {
        if (DrawnByBatch || _mesh is null) return;
        camera.DrawList.Add(this);
    }
}
