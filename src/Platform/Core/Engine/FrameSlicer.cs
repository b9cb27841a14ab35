using System.Collections;

namespace Roamtown.Platform;

/// <summary>
/// Work that would stall one frame (activating a streamed zone's objects, and with them attaching their colliders;
/// building data for a zone) spread over frames: each frame, after the updates, queued jobs run step by step until
/// <see cref="budgetMs"/> is spent. At least one step runs per frame, so every job ends. Jobs run in the order given.
/// </summary>
public sealed class FrameSlicer : IEngineModule
{
    private static readonly TaggedLog s_log = Log.Tagged("Slicer");

    private readonly List<SlicedJob> _jobs = new();

    /// <summary>Time per frame for all jobs together, in milliseconds (default 3).</summary>
    public float budgetMs = 3f;

    /// <summary>The running engine's slicer, or null; get one with <c>Engine.GetOrAddModule&lt;FrameSlicer&gt;()</c>.</summary>
    public static FrameSlicer? Current => Engine.CurrentModule<FrameSlicer>();

    public int PendingJobs => _jobs.Count;

    /// <summary>Queues a job: every <c>MoveNext</c> of <paramref name="steps"/> is one step (yield null between steps).</summary>
    public SlicedJob Run(IEnumerator steps, string name)
    {
        var job = new SlicedJob(steps, name);
        _jobs.Add(job);
        return job;
    }

    /// <summary>Activates the objects one per step (their Awake, OnEnable and collider attachment spread with them).</summary>
    public SlicedJob Activate(IReadOnlyList<SceneObject> objects, string name) => Run(ActivateSteps(objects), name);

    private static IEnumerator ActivateSteps(IReadOnlyList<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Alive()) o.SetActive(true);
            yield return null;
        }
    }

    void IEngineModule.AfterUpdate(float dt) => RunSlice();

    /// <summary>Runs one frame's slice now (the engine calls this once per frame).</summary>
    public void RunSlice()
    {
        if (_jobs.Count == 0) return;
        var work = WorkTimer.Current;
        long start = work.Start();
        double budget = Math.Max(0f, budgetMs);
        bool first = true;
        while (_jobs.Count > 0)
        {
            var job = _jobs[0];
            if (!first && work.ElapsedMs(start) >= budget) return;
            first = false;
            if (job.Step()) continue;
            _jobs.RemoveAt(0);
            job.Finish(s_log);
        }
    }

    void IEngineModule.Shutdown() => _jobs.Clear();
}

/// <summary>A job of a <see cref="FrameSlicer"/>: done, cancelled, how far.</summary>
public sealed class SlicedJob
{
    private readonly IEnumerator _steps;
    private bool _cancelled;
    private Exception? _failure;

    internal SlicedJob(IEnumerator steps, string name)
    {
        _steps = steps;
        Name = name;
    }

    public string Name { get; }

    public bool IsDone { get; private set; }

    public int StepsDone { get; private set; }

    /// <summary>Raised on the main thread when the job ends (also when it failed or was cancelled).</summary>
    public event Action<SlicedJob>? OnDone;

    /// <summary>Stops before the next step.</summary>
    public void Cancel() => _cancelled = true;

    public bool Failed => _failure is not null;

    /// <summary>True while there are steps left.</summary>
    internal bool Step()
    {
        if (_cancelled) return false;
        try
        {
            if (!_steps.MoveNext()) return false;
            StepsDone++;
            return true;
        }
        catch (Exception e)
        {
            _failure = e;
            return false;
        }
    }

    internal void Finish(TaggedLog log)
    {
        IsDone = true;
        if (_failure is not null) log.Error(Name + " failed after " + StepsDone + " steps: " + _failure);
        try { OnDone?.Invoke(this); }
        catch (Exception e) { log.Error("completion of " + Name + " failed: " + e); }
    }
}
