using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// One merged mesh: static renderers of one layer in one grid cell whose materials differ at most in "_Color",
/// that colour baked into the vertices. A piece that is disabled, moved, takes its own material copy, gets a
/// property block or a material that no longer matches leaves the merged mesh (and draws on its own if it still can); the mesh is
/// rebuilt the next time it is drawn.
/// </summary>
public sealed class StaticBatchChunk
{
    private readonly MeshRenderer[] _members;
    private readonly bool[] _builtIncluded;
    private readonly bool[] _builtMatched;
    private readonly int[] _builtTransform;
    private readonly int[] _builtMesh;
    private readonly Material?[] _builtMaterial;
    private readonly int[] _builtMaterialVersion;
    private readonly Material _reference;
    private readonly Transform? _space;
    private int _builtReferenceVersion;
    private bool _dirty;

    internal StaticBatchChunk(Material reference, int layer, Transform? space, MeshRenderer[] members)
    {
        _reference = reference;
        Layer = layer;
        _space = space;
        _members = members;
        int n = members.Length;
        _builtIncluded = new bool[n];
        _builtMatched = new bool[n];
        _builtTransform = new int[n];
        _builtMesh = new int[n];
        _builtMaterial = new Material?[n];
        _builtMaterialVersion = new int[n];
        Mesh = new Mesh("Combined " + reference.Name);
        Material = MakeDrawMaterial();
    }

    /// <summary>What the merged mesh draws with: the pieces' material with a white "_Color" (theirs is in the vertices).</summary>
    public Material Material { get; private set; }

    /// <summary>The pieces' material that the others are matched against.</summary>
    public Material SourceMaterial => _reference;

    public int Layer { get; }

    public Mesh Mesh { get; }

    /// <summary>The merged renderer drawing <see cref="Mesh"/>.</summary>
    public MeshRenderer Renderer { get; internal set; } = null!;

    public IReadOnlyList<MeshRenderer> Members => _members;

    /// <summary>How many pieces the mesh holds as last built.</summary>
    public int IncludedCount { get; private set; }

    public bool NeedsRebuild => _dirty;

    /// <summary>Rebuilds the merged mesh when a piece left or changed; true when it did.</summary>
    public bool EnsureMesh()
    {
        if (!_dirty) return false;
        Build();
        return true;
    }

    internal void Build()
    {
        var builder = new MeshBuilder();
        Matrix4x4 toSpace = Matrix4x4.Identity;
        if (_space is not null) Matrix4x4.Invert(_space.LocalToWorld, out toSpace);
        int included = 0;
        _builtReferenceVersion = _reference.Version;
        for (int i = 0; i < _members.Length; i++)
        {
            var m = _members[i];
            var mat = m.Alive() ? m.SharedMaterial : null;
            _builtMaterial[i] = mat;
            _builtMaterialVersion[i] = mat?.Version ?? 0;
            _builtMatched[i] = mat is not null && mat.SameExceptColor(_reference);
            bool take = _builtMatched[i] && Eligible(m);
            _builtIncluded[i] = take;
            if (!take) continue;
            _builtTransform[i] = m.Transform.Version;
            _builtMesh[i] = m.Mesh!.Version;
            builder.Add(m.Mesh, m.Transform.LocalToWorld * toSpace, mat!.Color);
            included++;
        }
        builder.Fill(Mesh);
        IncludedCount = included;
        if (!Material.SameExceptColor(_reference))
        {
            Material = MakeDrawMaterial();
            if (Renderer.Alive()) Renderer.SharedMaterial = Material;
        }
        _dirty = false;
    }

    private Material MakeDrawMaterial() => MaterialKinds.MakeDrawMaterial(_reference);

    /// <summary>Per frame, cheap: decides which pieces the merged mesh draws and whether it must be rebuilt.</summary>
    internal void RefreshMembership()
    {
        bool live = Renderer.Alive() && Renderer.IsActiveAndEnabled;
        bool referenceSame = _reference.Version == _builtReferenceVersion;
        for (int i = 0; i < _members.Length; i++)
        {
            var m = _members[i];
            if (!live)
            {
                m.DrawnByBatch = false;
                continue;
            }
            bool take = false;
            bool sameMaterial = false;
            if (Eligible(m))
            {
                var mat = m.SharedMaterial!;
                sameMaterial = referenceSame && ReferenceEquals(mat, _builtMaterial[i]) && mat.Version == _builtMaterialVersion[i];
                take = sameMaterial ? _builtMatched[i] : mat.SameExceptColor(_reference);
            }
            m.DrawnByBatch = take;
            if (take != _builtIncluded[i] || (take && (!sameMaterial || m.Transform.Version != _builtTransform[i] || m.Mesh!.Version != _builtMesh[i])))
                _dirty = true;
        }
    }

    /// <summary>Lets every piece draw on its own again (the merged renderer is gone).</summary>
    internal void Release()
    {
        foreach (var m in _members)
        {
            m.DrawnByBatch = false;
            if (ReferenceEquals(m.MemberOf, this)) m.MemberOf = null;
        }
    }

    private bool Eligible(MeshRenderer m) =>
        m.Alive() && m.IsActiveAndEnabled && m.Mesh is not null && m.MaterialCount == 1 && m.SharedMaterial is not null
        && !m.OwnsMaterial && !m.HasPropertyBlock && m.SceneObject.Layer == Layer;
}
