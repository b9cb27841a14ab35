using System.Numerics;

namespace Roamtown.Platform.Physics;

/// <summary>
/// One collide-and-slide move of a character capsule: clear any overlap, slide horizontally (trying a step up when
/// blocked), then move vertically, landing on walkable ground.
/// </summary>
internal struct CharacterMover
{
    private const int MaxSlides = 5;

    private readonly CharacterController _cc;
    private readonly PhysicsQueries _q;
    private readonly float _radius;
    private readonly float _half;
    private readonly float _skin;
    private readonly float _minGroundY;

    private CollisionFlags _flags;
    private bool _grounded;
    private Vector3 _groundNormal;
    private Collider? _ground;

    public CharacterMover(CharacterController cc, PhysicsQueries queries)
    {
        _cc = cc;
        _q = queries;
        _radius = cc.ScaledRadius;
        _half = cc.HalfSegment;
        _skin = Math.Clamp(cc.SkinWidth, 1e-3f, 0.5f * _radius);
        _minGroundY = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad) - 1e-4f;
        _groundNormal = Vector3.UnitY;
    }

    public CollisionFlags Move(Vector3 motion)
    {
        var start = _cc.WorldCenter;
        var pos = start;
        for (int i = 0; i < 3; i++)
        {
            var push = _q.Depenetration(_cc, _radius, _half, pos, _skin);
            if (push == Vector3.Zero) break;
            pos += push;
        }

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            var plainStart = pos;
            var snapshot = this;
            Slide(ref pos, horizontal, isHorizontal: true);
            float wanted = horizontal.Length();
            float got = Flat(pos - plainStart).Length();
            bool mayStep = _cc.StepOffset > 0f && (_cc.IsGrounded || motion.Y <= 0f);
            if (got < wanted * 0.99f - 1e-4f && mayStep)
            {
                var stepper = snapshot;
                if (stepper.TryStep(plainStart, horizontal, got, out var stepped))
                {
                    this = stepper;
                    pos = stepped;
                }
            }
        }
        if (motion.Y != 0f) Slide(ref pos, new Vector3(0f, motion.Y, 0f), isHorizontal: false);

        _cc.PlaceCenter(pos);
        float dt = Time.DeltaTime;
        _cc.Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        _cc.IsGrounded = _grounded;
        _cc.GroundNormal = _grounded ? _groundNormal : Vector3.UnitY;
        _cc.GroundCollider = _grounded ? _ground : null;
        _cc.CollisionFlags = _flags;
        return _flags;
    }

    /// <summary>Up by the step offset, across, then down onto walkable ground; only if it gets further than sliding did.</summary>
    private bool TryStep(Vector3 start, Vector3 horizontal, float plainProgress, out Vector3 pos)
    {
        pos = start;
        float up = _cc.StepOffset;
        if (_q.SweepCharacter(_cc, _radius, _half, pos, Vector3.UnitY, up + _skin, out var ceiling))
            up = MathF.Max(0f, ceiling.Distance - _skin);
        if (up <= 1e-4f) return false;
        pos.Y += up;
        // From a standstill against a ledge the stride is tiny; reach far enough to get the round bottom onto it.
        float stride = horizontal.Length();
        var across = stride < 2f * _skin ? horizontal * (2f * _skin / stride) : horizontal;
        Slide(ref pos, across, isHorizontal: true);
        if (Flat(pos - start).Length() <= plainProgress + 1e-4f) return false;
        if (!_q.SweepCharacter(_cc, _radius, _half, pos, -Vector3.UnitY, up + 2f * _skin, out var floor)) return false;
        var groundNormal = floor.Normal;
        float maxTop = start.Y - _half - _radius + _cc.StepOffset;
        if (groundNormal.Y < _minGroundY && !TopOfEdge(floor, pos, maxTop, out groundNormal)) return false;
        pos.Y -= MathF.Max(0f, floor.Distance - _skin);
        _flags |= CollisionFlags.Below;
        _grounded = true;
        _groundNormal = groundNormal;
        _ground = floor.Collider;
        return true;
    }

    /// <summary>
    /// Landing on a ledge, the round bottom meets its edge at a steep angle. What counts is the surface just past
    /// the edge: a short ray down there tells whether it is walkable.
    /// </summary>
    private readonly bool TopOfEdge(in RaycastHit edge, Vector3 center, float maxTop, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        // Across the edge, away from the capsule's axis. On a steep slope that point lies under the surface.
        var away = Vec3.Normalize(new Vector3(edge.Point.X - center.X, 0f, edge.Point.Z - center.Z));
        if (away == Vector3.Zero) return false;
        var ahead = away * (2f * _skin);
        var from = edge.Point + ahead + new Vector3(0f, 2f * _skin, 0f);
        if (!PhysicsWorld.Raycast(from, -Vector3.UnitY, out var top, 4f * _skin, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)) return false;
        if (top.Normal.Y < _minGroundY || top.Point.Y > maxTop) return false;
        normal = top.Normal;
        return true;
    }

    private void Slide(ref Vector3 pos, Vector3 motion, bool isHorizontal)
    {
        var remaining = motion;
        var firstNormal = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!_q.SweepCharacter(_cc, _radius, _half, pos, dir, dist + _skin, out var hit))
            {
                pos += remaining;
                break;
            }
            var impact = pos + dir * hit.Distance;
            var n = hit.Normal;
            // Back off along the path so the gap along the normal is the skin; a grazing approach that would need
            // to back off far is topped up along the normal instead. Never along the normal when landing, or the
            // character would creep down slopes.
            float along = MathF.Abs(Vector3.Dot(dir, n));
            float back = _skin / MathF.Max(along, 0.5f);
            float advance = Math.Clamp(hit.Distance - back, 0f, dist);
            pos += dir * advance;
            if (along < 0.5f) pos += n * (_skin - along * back);
            remaining = dir * (dist - advance);

            bool walkable = Classify(hit, impact, n);
            if (!isHorizontal)
            {
                if (motion.Y < 0f && walkable) break;
                if (motion.Y > 0f && n.Y < -1e-3f) break;
            }
            else if (n.Y < _minGroundY)
            {
                // Too steep to walk up: push back horizontally only, like a wall.
                var flat = Flat(n);
                if (flat.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(flat);
            }

            float into = Vector3.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
            if (firstNormal != Vector3.Zero && Vector3.Dot(remaining, firstNormal) < -1e-6f)
            {
                // Wedged between two surfaces: only the crease between them is free.
                var crease = Vector3.Cross(firstNormal, n);
                remaining = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            firstNormal = n;
            if (Vector3.Dot(remaining, motion) <= 0f) break;
        }
    }

    /// <summary>Records where the capsule was touched; true when it is walkable ground underneath.</summary>
    private bool Classify(in RaycastHit hit, Vector3 impactCenter, Vector3 normal)
    {
        float bottom = impactCenter.Y - _half;
        float top = impactCenter.Y + _half;
        if (hit.Point.Y <= bottom + 1e-3f && normal.Y > 1e-3f)
        {
            _flags |= CollisionFlags.Below;
            var ground = normal;
            float maxTop = bottom - _radius + _skin + _cc.StepOffset;
            if (normal.Y < _minGroundY && !TopOfEdge(hit, impactCenter, maxTop, out ground)) return false;
            _grounded = true;
            _groundNormal = ground;
            _ground = hit.Collider;
            return true;
        }
        _flags |= hit.Point.Y >= top - 1e-3f && normal.Y < -1e-3f ? CollisionFlags.Above : CollisionFlags.Sides;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
