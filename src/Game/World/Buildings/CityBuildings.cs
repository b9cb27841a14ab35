/*
 * Fills a zone scene with its buildings a few per frame, and keeps a list of them for showing and
 * releasing. StartBatchForceCreate gathers and shuffles the placeholders into a queue, and
 * RunQueue calls CreateObject on each. Finished instances come back later through
 * RegisterInstantiated, called by the placeholder, so an empty queue does not mean that the
 * buildings are there. ReleaseAllForThisScene has to be called while the scene is still loaded.
 */
using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Game.World;

/// <summary>
/// One per zone scene: creates the scene's placeholder buildings in a shuffled, throttled batch after the scene
/// loads (a few per frame within a time budget), keeps their instances and releases them all before an unload.
/// </summary>
public class CityBuildings : Behaviour
{
    public AddressableObject?[]? buildsWithLod;
    public bool autoCollectFromChildren = true;
    public int maxPerFrame = 3;
    public float timeBudgetMs = 1.25f;
    public bool shuffleOrder = true;
    public float startDelay = 0.15f;
    public bool autoStartOnSceneLoaded = true;

    private readonly List<SceneObject> _instantiated = new(256);
    private readonly Queue<AddressableObject> _queue = new(256);
    private bool _running;

    public IReadOnlyList<SceneObject> InstantiatedBuildings => _instantiated;

    public bool IsBatchRunning => _running;

    public int Pending => _queue.Count;

    /// <summary>
    /// Returns the first one found in the order of the root objects, inactive ones included, or
    /// null.
    /// </summary>
    public static CityBuildings? FindForScene(Scene? scene)
    {
        if (scene is null) return null;
        foreach (var root in scene.RootObjects)
        {
            if (!root.Alive()) continue;
            var c = root.GetComponentInChildren<CityBuildings>(includeInactive: true);
            if (c is not null) return c;
        }
        return null;
    }

    protected override void OnEnable()
    {
        if (autoStartOnSceneLoaded) StartRoutine(StartLater());
    }

    /// <summary>
    /// Left true, the flag would make a later StartBatchForceCreate fill the queue without starting
    /// a coroutine to empty it.
    /// </summary>
    protected override void OnDisable() => _running = false;

    private IEnumerator StartLater()
    {
        yield return null;
        if (startDelay > 0f) yield return Wait.Seconds(startDelay);
        StartBatchForceCreate();
    }

    public void StartBatchForceCreate()
    {
        var candidates = new List<AddressableObject>();
        // A filled list wins; the children are searched only when it is null or empty.
        if (buildsWithLod is { Length: > 0 })
        {
            foreach (var b in buildsWithLod) if (b is not null) candidates.Add(b);
        }
        else if (autoCollectFromChildren)
        {
            candidates.AddRange(GetComponentsInChildren<AddressableObject>(includeInactive: true));
        }
        if (candidates.Count == 0) return;
        if (shuffleOrder)
        {
            for (int i = 0; i < candidates.Count - 1; i++)
            {
                // Draws from the places not yet settled, i included, so an entry may stay put: of
                // four candidates, i = 2 picks 2 or 3.
                int j = Rand.Range(i, candidates.Count);
                (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
            }
        }
        // A call during a batch replaces what is left, and the running coroutine goes on with the
        // new queue. Placeholders that already have an instance or a request are passed over by
        // CreateObject.
        _queue.Clear();
        foreach (var c in candidates) _queue.Enqueue(c);
        if (!_running)
        {
            _running = true;
            StartRoutine(RunQueue());
        }
    }

    private IEnumerator RunQueue()
    {
        // At least one, since with 0 the queue would never empty and the coroutine never end.
        int perFrame = Math.Max(1, maxPerFrame);
        while (true)
        {
            if (_queue.Count == 0)
            {
                _running = false;
                yield break;
            }
            var work = WorkTimer.Current;
            long start = work.Start();
            for (int n = 0; n < perFrame && _queue.Count > 0; n++)
            {
                var entry = _queue.Dequeue();
                if (entry.Alive())
                {
                    entry.enable = true;
                    entry.CreateObject();
                }
                // Tested after the work, so one entry per frame gets through however slow it is.
                // At 0.7 ms each, the second brings the total to 1.4 and ends the frame's share
                // before the limit of three. A budget of 0 or less leaves only the count.
                if (timeBudgetMs > 0f && work.ElapsedMs(start) >= timeBudgetMs) break;
            }
            yield return null;
        }
    }

    public void ShowInstantiated(bool enable)
    {
        foreach (var o in _instantiated) if (o.Alive()) o.SetActive(enable);
    }

    public void RegisterInstantiated(SceneObject? instance)
    {
        // Instances from another scene are refused, since this object releases only its own
        // scene's, and a repeat is not listed twice.
        if (!instance.Alive() || !ReferenceEquals(instance.Scene, SceneObject.Scene) || _instantiated.Contains(instance)) return;
        _instantiated.Add(instance);
    }

    public void UnregisterInstantiated(SceneObject? instance)
    {
        if (instance is not null) _instantiated.Remove(instance);
    }

    public void ReleaseAllForThisScene()
    {
        var scene = SceneObject.Scene;
        if (!scene.IsLoaded) return;
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip some.
        for (int i = _instantiated.Count - 1; i >= 0; i--)
        {
            var o = _instantiated[i];
            if (o.Alive())
            {
                var tag = o.GetComponent<AddressableInstanceTag>();
                // Goes through the owner where there is one, so that its handle and instance
                // reference are cleared too and it can create again.
                if (tag?.owner is { } owner && owner.SceneObject.Alive()) owner.ReleaseObject();
                else Assets.ReleaseInstance(o);
            }
            _instantiated.RemoveAt(i);
        }
    }
}
