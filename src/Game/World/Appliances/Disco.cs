/*
 * Animates club lighting with separate behaviours. DiscoLamp blinks its material's glow from a
 * coroutine, started and stopped by enabling and visibility. DiscoLight turns towards random
 * targets in Update and takes a new colour each time it gets there. Both colour a copy of a
 * material and put the shared one back on disable. ProjectorYGroupLayout places a row of heads
 * when ArrangeNow is called, then tells each head's ProjectorYRunner to swing about its new yaw;
 * the runner does the swinging in Update.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.World;

/// <summary>A club lamp that blinks its own material's glow (and a flare) on and off while somebody sees it.</summary>
public class DiscoLamp : Behaviour
{
    /// <summary>
    /// Length of the whole cycle in seconds, lit and dark together: 0.3 with duty 0.5 gives 0.15 s
    /// lit and 0.15 s dark.
    /// </summary>
    public float interval = 0.3f;
    public float duty = 0.5f;
    public float intensity = 1f;
    public bool onlyWhenVisible = true;
    public bool randomizeStartPhase = true;
    public SceneObject? flare;

    private MeshRenderer? _rend;
    private Material? _shared;
    private Material? _mat;
    private Color _originalEmission;
    private Routine? _routine;
    private bool _hasEmission;

    public bool IsBlinking => _routine is not null;

    /// <summary>Whether the lamp is in the lit part of its cycle.</summary>
    public bool IsLit { get; private set; }

    protected override void OnEnable()
    {
        interval = MathF.Max(interval, 0f);
        intensity = MathF.Max(intensity, 0f);
        _rend = GetComponent<MeshRenderer>();
        // Read before Material, which gives the renderer an instance of its own; read afterwards,
        // it would no longer be the material that OnDisable has to put back.
        _shared = _rend?.SharedMaterial;
        _mat = _rend?.Material;
        _hasEmission = _mat is not null && _mat.HasProperty(MaterialProperties.EmissionColor);
        // Also taken when there is no renderer. _hasEmission stays false, so OnBecameVisible will
        // not start the blinking later either.
        if (!_hasEmission)
        {
            Log.Warn(SceneObject.Name + ": Shader has no _EmissionColor; disco will be skipped.", this);
            return;
        }
        _mat!.EnableKeyword(MaterialProperties.EmissionKeyword);
        _originalEmission = _mat.GetColor(MaterialProperties.EmissionColor);
        // A lamp that is already in view starts here; one out of view waits for OnBecameVisible.
        if (!onlyWhenVisible || _rend!.IsVisible) StartBlinking();
    }

    protected override void OnBecameVisible()
    {
        // The null test keeps a single coroutine: a second would overwrite the handle, and
        // StopAndRestore could no longer stop the first.
        if (onlyWhenVisible && _hasEmission && _routine is null) StartBlinking();
    }

    protected override void OnBecameInvisible()
    {
        if (onlyWhenVisible) StopAndRestore();
    }

    protected override void OnDisable()
    {
        // Must come before _mat is cleared, because the emission colour is written back through
        // it.
        StopAndRestore();
        // The instance goes; the renderer draws with the material it was given again.
        if (_rend.Alive() && _shared is not null) _rend.SharedMaterial = _shared;
        _mat = null;
        if (flare.Alive()) flare.SetActive(false);
    }

    private void StartBlinking() => _routine = StartRoutine(Blink());

    /// <summary>
    /// The coroutine can be cut off in either phase, so the lit flag, the colour and the flare are
    /// reset here by hand. With no coroutine running it only repeats the reset.
    /// </summary>
    private void StopAndRestore()
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
        IsLit = false;
        _mat?.SetColor(MaterialProperties.EmissionColor, _originalEmission);
        if (flare.Alive()) flare.SetActive(false);
    }

    private IEnumerator Blink()
    {
        // A random wait of up to one interval keeps lamps that are enabled together from blinking
        // in step.
        if (randomizeStartPhase && interval > 0f) yield return Wait.Seconds(Rand.Value * interval);
        while (true)
        {
            // Worked out anew each cycle, so a changed interval or duty counts from the next one.
            // The clamp makes a duty of 1.5 act as 1: with interval 0.3, on is 0.3 and off is 0.
            float on = interval * MathUtil.Clamp01(duty);
            float off = MathF.Max(interval - on, 0f);
            // A phase of no length is skipped, not shown for a frame: duty 0 never lights, duty 1 never goes dark.
            if (on > 0f)
            {
                Light(true);
                yield return Wait.Seconds(on);
            }
            if (off > 0f)
            {
                Light(false);
                yield return Wait.Seconds(off);
            }
            // With interval 0 neither phase yields; without this wait the loop would spin forever
            // inside one frame.
            if (on <= 0f && off <= 0f) yield return null;
        }
    }

    private void Light(bool on)
    {
        IsLit = on;
        // The dark phase is black, not the material's own emission, which returns only through
        // StopAndRestore.
        _mat?.SetColor(MaterialProperties.EmissionColor, on ? new Color(intensity, intensity, intensity, intensity) : new Color(0f, 0f, 0f, 1f));
        if (flare.Alive()) flare.SetActive(on);
    }
}

/// <summary>
/// A projector light that sweeps about an axis between random offsets and moves its colour on from red to green to
/// blue, on a copy of the projector's material.
/// </summary>
public class DiscoLight : Behaviour
{
    public float minValue = -20f;
    public float maxValue = 20f;
    public Vector3 axis = new(0f, 1f, 0f);
    /// <summary>
    /// Degrees from the target at which it counts as reached; Update uses at least 0.1.
    /// </summary>
    public float threshold = 1f;
    public float speed = 1f;
    /// <summary>The projector: the beam's renderer, coloured by this light.</summary>
    public MeshRenderer? lightFx;

    private Renderer? _rend;
    private Vector3 _initEuler;
    private Vector3 _targetEuler;
    /// <summary>
    /// Side of the starting direction for the next offset. It flips with every target, so the beam
    /// goes first to 0..maxValue, then to minValue..0, and so on.
    /// </summary>
    private bool _low;
    private float _r, _g, _b;
    private Material? _originalMat;
    private Material? _runtimeMat;

    public Vector3 TargetEuler => _targetEuler;

    public Color CurrentColor => new(_r, _g, _b, 1f);

    protected override void OnEnable()
    {
        _rend = GetComponent<Renderer>() ?? lightFx;
        if (!lightFx.Alive() || lightFx.SharedMaterial is not { } original) return;
        _originalMat = original;
        // A copy, so that recolouring this beam leaves other objects with the same material alone.
        _runtimeMat = new Material(original) { Name = original.Name + " (Runtime)" };
        lightFx.SharedMaterial = _runtimeMat;
    }

    protected override void OnDisable()
    {
        if (lightFx.Alive() && _originalMat is not null) lightFx.SharedMaterial = _originalMat;
        _runtimeMat = null;
    }

    protected override void Start()
    {
        if (!lightFx.Alive()) return;
        // Targets are measured from this starting direction and not from the current one, so the
        // sweep cannot wander off over time.
        _initEuler = Transform.EulerAngles;
        _r = Rand.Value;
        _g = Rand.Value;
        _b = Rand.Value;
        NextTarget();
    }

    /// <summary>
    /// Picks the next direction and colour together. The colour depends on the present one, red
    /// being tested first: (0.8, 0.1, 0.1) turns mainly green, that turns mainly blue, and blue,
    /// with red and green both under 0.5, turns red again.
    /// </summary>
    private void NextTarget()
    {
        float offset = _low ? Rand.Range(minValue, 0f) : Rand.Range(0f, maxValue);
        // The axis is not normalised, so its length scales the offset: (0, 1, 0) with offset 12
        // adds 12 degrees of yaw, (0, 2, 0) adds 24.
        _targetEuler = _initEuler + axis * offset;
        _low = !_low;
        if (_r >= 0.5f)
        {
            _r = Rand.Range(0f, 0.25f);
            _g = Rand.Range(0.5f, 1f);
            _b = Rand.Range(0f, 0.25f);
        }
        else if (_g >= 0.5f)
        {
            _r = Rand.Range(0f, 0.25f);
            _g = Rand.Range(0f, 0.25f);
            _b = Rand.Range(0.5f, 1f);
        }
        else
        {
            _r = Rand.Range(0.5f, 1f);
            _g = Rand.Range(0f, 0.25f);
            _b = Rand.Range(0f, 0.25f);
        }
        _runtimeMat?.SetColor(MaterialProperties.Color, new Color(_r, _g, _b, 1f));
    }

    protected override void Update()
    {
        if (!lightFx.Alive() || !_rend.Alive() || !_rend.IsVisible) return;
        var target = Quat.Euler(_targetEuler);
        // Covers a share of the angle that is left, about 1.7% per frame at 60 frames a second and
        // speed 1. The turn slows as it nears the target, which is why arrival is judged by a
        // threshold.
        Transform.Rotation = Quat.Slerp(Transform.Rotation, target, Time.DeltaTime * speed);
        if (Quat.Angle(Transform.Rotation, target) <= MathF.Max(threshold, 0.1f)) NextTarget();
    }
}

/// <summary>Lays projector heads out on an arc or a full circle round a pivot, turned outwards by their place.</summary>
public class ProjectorYGroupLayout : Behaviour
{
    public Transform?[]? units;
    public Transform? pivot;
    public bool useFullCircle;
    public float centerAngle;
    public float arcAngle = 120f;
    public bool autoStepFromArc = true;
    public float fixedStepDegrees = 30f;
    public bool placeOnCircle;
    public float radius = 2f;
    public bool useLocalSpace = true;
    public bool recenterRunners = true;

    /// <summary>
    /// Gives unit i the yaw start + step * i. A null entry is skipped but keeps its place, so the
    /// others do not move up.
    /// </summary>
    public void ArrangeNow()
    {
        if (units is not { Length: > 0 }) return;
        int n = units.Length;
        var p = pivot ?? Transform;
        float step, start;
        if (useFullCircle)
        {
            // Divides by n and not n - 1, so the last unit does not land on the first: four units
            // about 0 stand at -135, -45, 45 and 135.
            step = n < 2 ? 360f : 360f / n;
            start = centerAngle - step * (n - 1) / 2f;
        }
        else if (autoStepFromArc)
        {
            // Both ends of the arc are used: five units on 120 degrees about 0 get step 30 and
            // stand from -60 to 60. The test for n < 2 avoids a division by zero.
            step = n < 2 ? 0f : arcAngle / (n - 1);
            start = centerAngle - arcAngle / 2f;
        }
        else
        {
            // Here centerAngle is the first unit's angle: from 0 with step 30, three units stand
            // at 0, 30 and 60.
            step = fixedStepDegrees;
            start = centerAngle;
        }
        for (int i = 0; i < n; i++)
        {
            var u = units[i];
            if (u is null) continue;
            float yaw = start + step * i;
            // Yaw 0 points along +Z, so radius 2 gives (0, 0, 2) there.
            var offset = Vector3.Transform(Vector3.UnitZ * radius, Quat.AngleAxis(yaw, Vector3.UnitY));
            if (useLocalSpace)
            {
                // A direct child takes the pivot's local values as they are. Another object needs
                // them turned into world values: the point through TransformPoint, the yaw by
                // adding the pivot's own.
                bool child = u.Parent == p;
                if (placeOnCircle)
                {
                    if (child) u.LocalPosition = offset;
                    else u.Position = p.TransformPoint(offset);
                }
                if (child)
                {
                    var e = u.LocalEulerAngles;
                    u.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
                }
                else
                {
                    var e = u.EulerAngles;
                    u.EulerAngles = new Vector3(e.X, yaw + p.EulerAngles.Y, e.Z);
                }
            }
            else
            {
                if (placeOnCircle) u.Position = p.Position + offset;
                var e = u.EulerAngles;
                u.EulerAngles = new Vector3(e.X, yaw, e.Z);
            }
            // The runner took its centre when it was enabled; without this it would swing back
            // about its old yaw.
            if (recenterRunners && u.SceneObject.GetComponent<ProjectorYRunner>() is { } runner) runner.RecenterToCurrent();
        }
    }
}

/// <summary>Swings its object's yaw back and forth about a centre, with random leg speeds and pauses at the ends.</summary>
public class ProjectorYRunner : Behaviour
{
    public float range = 30f;
    public float speed = 60f;
    public float endPause;
    public bool useLocalRotation = true;
    public bool randomStartDirection = true;
    public bool randomizeSpeed = true;
    public Vector2 speedRange = new(40f, 90f);
    public bool randomizeOnEveryLeg = true;
    public float startPhaseJitter = 0.5f;
    public float endPauseJitter = 0.25f;
    public float centerJitter;
    public Renderer? visibilityRenderer;

    /// <summary>
    /// _targetY is this centre plus or minus the range, by the sign of _dir; code that changes the
    /// centre or the direction must work out the target again.
    /// </summary>
    private float _centerY;
    private float _targetY;
    private float _dir = 1f;
    private float _pauseTimer;
    private float _segmentSpeed;

    public float CenterY => _centerY;

    public float TargetY => _targetY;

    public float Yaw
    {
        get => useLocalRotation ? Transform.LocalEulerAngles.Y : Transform.EulerAngles.Y;
        private set
        {
            if (useLocalRotation)
            {
                var e = Transform.LocalEulerAngles;
                Transform.LocalEulerAngles = new Vector3(e.X, value, e.Z);
            }
            else
            {
                var e = Transform.EulerAngles;
                Transform.EulerAngles = new Vector3(e.X, value, e.Z);
            }
        }
    }

    protected override void OnEnable()
    {
        // The centre is the yaw found at this moment, so a runner enabled again swings about
        // wherever it had stopped.
        _centerY = Yaw + (centerJitter > 0f ? Rand.Range(-centerJitter, centerJitter) : 0f);
        _dir = randomStartDirection ? (Rand.Value < 0.5f ? -1f : 1f) : 1f;
        _segmentSpeed = randomizeSpeed ? SampleSpeed() : MathF.Max(speed, 0f);
        _targetY = _centerY + MathF.Abs(range) * _dir;
        // The first leg starts after a random wait, so heads enabled together do not swing in
        // step.
        _pauseTimer = startPhaseJitter > 0f ? Rand.Range(0f, startPhaseJitter) : 0f;
    }

    private float SampleSpeed()
    {
        // The two ends may be given in either order: (90, 40) draws from 40 to 90. A draw of 0
        // falls back to the fixed speed.
        float lo = MathF.Max(MathF.Min(speedRange.X, speedRange.Y), 0f), hi = MathF.Max(speedRange.X, speedRange.Y);
        float s = Rand.Range(lo, hi);
        return s > 0f ? s : MathF.Max(speed, 0f);
    }

    protected override void Update()
    {
        // Comes before the pause timer, so a pause stands still as well while the renderer is out
        // of view.
        if (visibilityRenderer.Alive() && !visibilityRenderer.IsVisible) return;
        if (range <= 0f || _segmentSpeed <= 0f) return;
        if (_pauseTimer > 0f)
        {
            _pauseTimer -= Time.DeltaTime;
            return;
        }
        float yaw = Yaw;
        // The short way round with its sign, so crossing 360 does no harm: from yaw 350 to target
        // 10 it is +20, not -340.
        float delta = MathUtil.DeltaAngle(yaw, _targetY);
        float step = _segmentSpeed * Time.DeltaTime;
        // Lands exactly on the target instead of passing it: at 60 degrees a second and a 0.02 s
        // frame the step is 1.2, so a remaining 0.8 ends the leg.
        bool arrived = MathF.Abs(delta) <= step;
        Yaw = arrived ? _targetY : yaw + MathF.Sign(delta) * step;
        if (!arrived) return;
        _dir = -_dir;
        _targetY = _centerY + MathF.Abs(range) * _dir;
        if (randomizeOnEveryLeg && randomizeSpeed) _segmentSpeed = SampleSpeed();
        _pauseTimer = endPause + (endPauseJitter > 0f ? Rand.Range(0f, endPauseJitter) : 0f);
    }

    public void SetSpeed(float degreesPerSecond)
    {
        speed = MathF.Max(degreesPerSecond, 0f);
        // With random speeds the running leg keeps its own, and the new value serves only as
        // SampleSpeed's fallback.
        if (!randomizeSpeed) _segmentSpeed = speed;
    }

    public void SetRange(float degrees)
    {
        range = MathF.Max(degrees, 0f);
        // The direction stays, so the present leg just ends nearer or farther out.
        _targetY = _centerY + MathF.Abs(range) * _dir;
    }

    public void RecenterToCurrent()
    {
        _centerY = Yaw;
        _targetY = _centerY + MathF.Abs(range) * _dir;
    }
}
