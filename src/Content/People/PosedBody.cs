/*
 * Turns a character's look into coloured boxes, each tied to a rig joint, and keeps them in one
 * mesh whose vertices are rewritten in place. Build gathers the boxes while the rig is made, adds
 * the component and passes the list to Init, which sizes the arrays, poses once and creates the
 * renderer. From then on LateUpdate decides each frame whether Pose runs, and the animator puts a
 * like question through IsPoseWanted. Part p owns the vertices from p * VerticesPerPart onwards,
 * in the order of _parts, and Init and Pose both rely on that.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.People;

/// <summary>
/// A character's body as one vertex-coloured mesh, posed on the CPU from the rig's joints after animation: one
/// draw call however many joints. Beyond <see cref="drawDistance"/> from the camera, or unseen, it is neither
/// posed nor drawn, and its animator rests.
/// </summary>
public sealed class PosedBody : Behaviour
{
    public float drawDistance = 70f;

    /// <summary>
    /// Bodies share this one material because the colour of a part is held in its vertices; a
    /// change to it shows on all of them.
    /// </summary>
    private static readonly Material s_material = new(Color.White, "People (vertex colour)");
    private static readonly Color Eyes = new(0.12f, 0.1f, 0.09f);
    private static readonly Vector3[] s_boxVerts;
    private static readonly Vector3[] s_boxNormals;
    private static readonly int[] s_boxTris;

    private readonly List<Part> _parts = new();
    /// <summary>
    /// Pose overwrites these arrays and then only marks the mesh as modified, so they must stay the
    /// instances that Init passes to Mesh.Set.
    /// </summary>
    private Vector3[] _verts = [];
    private Vector3[] _normals = [];
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private Animator? _animator;
    /// <summary>
    /// Starts true so that the animator's probe does not refuse a pose before the first LateUpdate
    /// has measured the distance.
    /// </summary>
    private bool _near = true;

    /// <summary>
    /// Local takes the unit box to its size and place in the joint's space; it is fixed at build
    /// time, and only Bone moves.
    /// </summary>
    private readonly record struct Part(Transform Bone, Matrix4x4 Local);

    static PosedBody()
    {
        // The template has size one, so the scale in a part's matrix is the part's size itself.
        var box = Mesh.Box(Vector3.One);
        s_boxVerts = box.Vertices;
        s_boxNormals = box.Normals;
        s_boxTris = box.Triangles;
    }

    /// <summary>Vertices per body part.</summary>
    public static int VerticesPerPart => s_boxVerts.Length;

    public int PartCount => _parts.Count;

    public MeshRenderer? Renderer => _renderer;

    /// <summary>Whether the body was near enough to be posed in the last frame.</summary>
    public bool IsNear => _near;

    /// <summary>Builds the rig and the body of <paramref name="look"/> under <paramref name="root"/> (feet at its origin, facing +z).</summary>
    public static PosedBody Build(SceneObject root, CharacterLook look)
    {
        var parts = new List<(Transform bone, Matrix4x4 local, Color color)>();
        // The floor keeps a thin or zero Build from flattening the body: a Build of 0 counts as
        // 0.5, and the shadow is then 0.375 by 0.3.
        float b = MathF.Max(look.Build, 0.5f);
        var rig = HumanoidRig.Build(root, look.Height, (holder, bone, size) =>
        {
            // The box is tied to the holder's parent, the joint, and of the holder itself only the
            // local position is kept, as an offset.
            var joint = holder.Transform.Parent!;
            var at = holder.Transform.LocalPosition;
            // Scale comes first and translation second; the other way round, the offset would be
            // multiplied by the part's size too.
            void Add(Vector3 s, Vector3 offset, Color c) => parts.Add((joint, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(at + offset), c));
            // Build widens and deepens a part but leaves its length alone, so the limbs still fit
            // the distances between the joints.
            var wide = new Vector3(size.X * b, size.Y, size.Z * b);
            switch (bone)
            {
                case HumanBone.Head:
                    Add(size, Vector3.Zero, look.Skin);
                    AddHair(Add, look, size);
                    // Eyes and brows: enough for a face to read, and to show where it looks.
                    var eye = new Vector3(size.X * 0.18f, size.Y * 0.09f, size.Z * 0.08f);
                    foreach (float side in new[] { -1f, 1f })
                    {
                        // Eyes sit on the front face, at half the head's depth, so half of their
                        // thickness shows. For a head 0.2 wide they are centred at -0.048 and
                        // 0.048.
                        Add(eye, new Vector3(side * size.X * 0.24f, size.Y * 0.08f, size.Z * 0.5f), Eyes);
                        Add(new Vector3(size.X * 0.24f, size.Y * 0.05f, size.Z * 0.08f), new Vector3(side * size.X * 0.24f, size.Y * 0.2f, size.Z * 0.5f), look.Hair);
                    }
                    break;
                case HumanBone.Neck:
                case HumanBone.LeftHand:
                case HumanBone.RightHand:
                    Add(size, Vector3.Zero, look.Skin);
                    break;
                case HumanBone.Spine:
                case HumanBone.Chest:
                    Add(wide, Vector3.Zero, look.Top);
                    break;
                case HumanBone.Hips:
                    Add(wide, Vector3.Zero, look.Bottom);
                    break;
                case HumanBone.LeftUpperArm:
                case HumanBone.RightUpperArm:
                    Add(wide, Vector3.Zero, look.Top);
                    break;
                case HumanBone.LeftLowerArm:
                case HumanBone.RightLowerArm:
                    Add(wide, Vector3.Zero, look.LongSleeves ? look.Top : look.Skin);
                    break;
                case HumanBone.LeftFoot:
                case HumanBone.RightFoot:
                    Add(size, Vector3.Zero, look.Shoes);
                    break;
                // A bone without a case of its own lands here, so a new bone in the rig would
                // appear in the colour of the bottoms.
                default:
                    Add(wide, Vector3.Zero, look.Bottom);
                    break;
            }
        });
        var body = root.AddComponent<PosedBody>();
        body.Init(parts);
        // Soft shadow at the feet; all shadows draw together in one call.
        root.AddComponent<BlobShadow>(s => s.size = new Vector2(0.75f * b, 0.6f * b));
        return body;
    }

    /// <summary>
    /// Sizes and offsets are fractions of the head, so hair fits any height; boxes wider than the
    /// head keep their sides from coinciding with its own. A style without a case adds nothing.
    /// </summary>
    private static void AddHair(Action<Vector3, Vector3, Color> add, CharacterLook look, Vector3 head)
    {
        switch (look.Style)
        {
            case HairStyle.Short:
                add(new Vector3(head.X * 1.08f, head.Y * 0.3f, head.Z * 1.08f), new Vector3(0, head.Y * 0.4f, -head.Z * 0.02f), look.Hair);
                break;
            case HairStyle.Long:
                add(new Vector3(head.X * 1.1f, head.Y * 0.3f, head.Z * 1.1f), new Vector3(0, head.Y * 0.4f, 0), look.Hair);
                add(new Vector3(head.X * 1.1f, head.Y * 1.1f, head.Z * 0.3f), new Vector3(0, -head.Y * 0.15f, -head.Z * 0.45f), look.Hair);
                break;
            case HairStyle.Cap:
                var cap = look.Accent ?? look.Hair;
                add(new Vector3(head.X * 1.12f, head.Y * 0.32f, head.Z * 1.12f), new Vector3(0, head.Y * 0.45f, 0), cap);
                // The peak reaches from 0.45 to 1.05 of the head's depth; the face is at 0.5, so
                // it starts just inside the head and leaves no gap.
                add(new Vector3(head.X * 0.9f, head.Y * 0.06f, head.Z * 0.6f), new Vector3(0, head.Y * 0.3f, head.Z * 0.75f), cap);
                break;
            case HairStyle.Bald:
                add(new Vector3(head.X * 1.06f, head.Y * 0.3f, head.Z * 0.4f), new Vector3(0, 0, -head.Z * 0.4f), look.Hair);
                break;
        }
    }

    /// <summary>
    /// Call it once: _parts is appended to, while the arrays are sized for the given list alone.
    /// </summary>
    private void Init(List<(Transform bone, Matrix4x4 local, Color color)> parts)
    {
        int per = s_boxVerts.Length;
        _verts = new Vector3[parts.Count * per];
        _normals = new Vector3[parts.Count * per];
        var colors = new Color32[parts.Count * per];
        var tris = new int[parts.Count * s_boxTris.Length];
        for (int p = 0; p < parts.Count; p++)
        {
            _parts.Add(new Part(parts[p].bone, parts[p].local));
            Color32 c = parts[p].color;
            for (int v = 0; v < per; v++) colors[p * per + v] = c;
            // Indices are shifted to the part's own vertices: with 24 vertices per box, index 5 of
            // part 2 becomes 53.
            for (int t = 0; t < s_boxTris.Length; t++) tris[p * s_boxTris.Length + t] = s_boxTris[t] + p * per;
        }
        _mesh = new Mesh("Body " + Name);
        // Needs _mesh to exist, or it returns at once, and must precede Set so that the mesh
        // starts with real positions instead of zeros.
        Pose();
        _mesh.Set(_verts, tris, _normals, null, colors);
        _renderer = AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = _mesh;
            r.SharedMaterial = s_material;
        });
    }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator is not null)
        {
            _animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
            _animator.VisibilityProbe = IsPoseWanted;
        }
    }

    // Without a camera nothing is culled (tools and tests that look at bodies alone).
    private bool Seen => !Camera.Main.Alive() || !_renderer.Alive() || _renderer.IsVisible;

    /// <summary>
    /// Uses _near as the last LateUpdate left it, so an animator that asks earlier in the frame
    /// gets the previous frame's distance.
    /// </summary>
    private bool IsPoseWanted() => _near && Seen;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        // Squares are compared to save a root, and the limit itself counts as near: 40 by 50 away
        // gives 4100 against 4900.
        _near = !cam.Alive() || Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) <= drawDistance * drawDistance;
        if (_renderer.Alive() && _renderer.Enabled != _near) _renderer.Enabled = _near;
        // An unseen body is skipped only if it has an animator; without one it is posed whenever
        // it is near.
        if (!_near || (!Seen && _animator is not null)) return;
        Pose();
    }

    /// <summary>Writes every part's box at its joint's present pose, in the body's own space.</summary>
    public void Pose()
    {
        if (_mesh is null) return;
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        int per = s_boxVerts.Length;
        for (int p = 0; p < _parts.Count; p++)
        {
            var part = _parts[p];
            // Read from left to right: box to joint, joint to world, world to body. The last step
            // cancels the root's own movement, which the renderer's transform applies.
            var m = part.Local * part.Bone.LocalToWorld * toLocal;
            int o = p * per;
            for (int v = 0; v < per; v++)
            {
                _verts[o + v] = Vector3.Transform(s_boxVerts[v], m);
                // The part's scale runs along the box's axes, so it alters only a normal's length,
                // which Normalize restores. A template with slanted faces would need the inverse
                // transpose.
                _normals[o + v] = Vector3.Normalize(Vector3.TransformNormal(s_boxNormals[v], m));
            }
        }
        _mesh.MarkPoseModified();
    }
}
