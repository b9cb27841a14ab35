/*
 * Sends unlocks and step increments to the game service and keeps those that could not be sent in
 * a stored queue. Awake loads the queue and the cache of unlocked ids, then signs in; a successful
 * sign-in first syncs the cache with the service and then asks for a flush. Static requests and
 * Flush share SendUnlock and SendIncrement, routines that wait for the service's answer, update
 * the stored state and raise the events. Queue, cache and the set of ids being sent are shared by
 * all these paths, so each change to queue or cache is followed by a save.
 */
using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Game.Achievements;

/// <summary>
/// The one gateway to the game-services account. Requests go out at once when signed in and are queued (and stored)
/// otherwise; the queue is flushed after a later sign-in. Lives across scene loads.
/// </summary>
public sealed class AchievementsManager : Behaviour
{
    public const string PendingKey = "ACHIEVEMENTS_PENDING_V1";
    public const string CacheKey = "ACHIEVEMENTS_UNLOCKED_CACHE_V1";

    private static readonly TaggedLog s_log = Log.Tagged("Achievements");
    private static readonly TaggedLog s_serviceLog = Log.Tagged("GameServices");

    public static AchievementsManager? Instance;

    static AchievementsManager() => StaticState.Register(() => Instance = null);

    public bool autoSignInOnStart = true;
    public bool retrySignIn = true;
    /// <summary>
    /// Wait before the first retry; RetryLoop doubles it after each attempt up to retryMaxDelaySec.
    /// </summary>
    public float retryBaseDelaySec = 10f;
    public float retryMaxDelaySec = 300f;
    public bool autoFlushOnAuth = true;
    /// <summary>
    /// Zero or less leaves the periodic flush off; a positive value is raised to at least 2
    /// seconds.
    /// </summary>
    public float periodicFlushSec = 0f;
    public float minFlushIntervalSec = 5f;

    private IGameServices _services = null!;
    private PendingQueue _pending = new();
    private readonly HashSet<string> _alreadyUnlocked = new(StringComparer.Ordinal);
    // Unlocks sent and not yet answered: a second request meanwhile (two colliders entering one trigger) is not sent again.
    private readonly HashSet<string> _sending = new(StringComparer.Ordinal);
    private Routine? _retryRoutine;
    private Routine? _periodicRoutine;
    private Routine? _delayedFlushRoutine;
    private bool _flushing;
    /// <summary>
    /// Negative infinity makes the first RequestFlush pass the interval check at once.
    /// </summary>
    private float _lastFlushTime = float.NegativeInfinity;

    public event Action<SignInStatus>? OnAuthResult;
    public event Action<string>? OnUnlocked;
    public event Action<string, int, bool>? OnIncremented;
    public event Action<bool>? OnQueueFlushed;
    public event Action<string>? OnError;

    /// <summary>The local player is signed in to the service.</summary>
    public static bool IsAuthenticated => Instance.Alive() && Instance._services.IsAuthenticated;

    /// <summary>
    /// The live set, not a copy: its content changes as unlocks are answered or synced.
    /// </summary>
    public IReadOnlyCollection<string> UnlockedIds => _alreadyUnlocked;

    public IReadOnlyList<string> PendingUnlocks => _pending.unlocks;

    public IReadOnlyDictionary<string, int> PendingIncrements => _pending.increments;

    public bool Flushing => _flushing;

    public bool RetryRunning => _retryRoutine is { IsRunning: true };

    public IGameServices Services => _services;

    // ------------------------------------------------------------ static requests

    public static void Unlock(string id)
    {
        var m = Instance.OrNull();
        if (m is null || string.IsNullOrEmpty(id) || m._alreadyUnlocked.Contains(id)) return;
        if (m._services.IsAuthenticated)
        {
            if (!m._sending.Contains(id)) m.StartRoutine(m.SendUnlock(id, null));
            return;
        }
        // Saved only when AddUnlock reports a change, so asking again for a queued id writes
        // nothing.
        if (m._pending.AddUnlock(id)) m.SaveQueue();
    }

    public static void Reveal(string id)
    {
        var m = Instance.OrNull();
        // Unlike an unlock, a reveal is dropped when signed out, and its answer is ignored.
        if (m is null || string.IsNullOrEmpty(id) || !m._services.IsAuthenticated) return;
        m._services.ReportProgress(id, 0, _ => { });
    }

    public static void Increment(string id, int steps)
    {
        var m = Instance.OrNull();
        if (m is null || steps <= 0 || string.IsNullOrEmpty(id)) return;
        if (m._services.IsAuthenticated)
        {
            m.StartRoutine(m.SendIncrement(id, steps, fromQueue: false, null));
            return;
        }
        // Increments have no duplicate check as unlocks do: each call counts, so the queue is
        // saved every time.
        m._pending.AddSteps(id, steps);
        m.SaveQueue();
    }

    public static void ShowUI()
    {
        var m = Instance.OrNull();
        if (m is null) return;
        if (!m._services.IsAuthenticated) m.SignIn();
        m._services.ShowAchievementsUI();
    }

    // ------------------------------------------------------------ life

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
        Scenes.KeepAcrossLoads(SceneObject);
        _services = GameServices.Current;
        // Both loads come before SignIn, because the sync after sign-in adds to the cache and
        // prunes the queue; loading later would work against that result.
        LoadQueue();
        LoadCache();
        // A failed activation is only logged, and sign-in is still tried.
        try { _services.Activate(); }
        catch (Exception e) { s_serviceLog.Warn("activation failed: " + e.Message); }
        if (autoSignInOnStart) SignIn();
        if (periodicFlushSec > 0) _periodicRoutine = StartRoutine(PeriodicFlush());
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void OnApplicationPause(bool paused)
    {
        // Only a resume does work: it restarts the retries when signed out, or asks for a flush
        // when signed in.
        if (paused) return;
        if (!_services.IsAuthenticated)
        {
            if (autoSignInOnStart && retrySignIn && !RetryRunning) _retryRoutine = StartRoutine(RetryLoop());
        }
        else if (autoFlushOnAuth) RequestFlush();
    }

    private void LoadQueue()
    {
        if (!Prefs.HasKey(PendingKey))
        {
            _pending = new PendingQueue();
            return;
        }
        _pending = PendingQueue.Parse(Prefs.GetString(PendingKey), out string? problem);
        if (problem is not null)
        {
            // Whatever Parse could still read is kept in _pending, so damage to one entry need not
            // cost the whole queue.
            s_log.Warn("stored queue " + PendingKey + " is damaged: " + problem + "; kept " + _pending.unlocks.Count + " valid unlocks");
            // Rewritten at once, so the damage is not read again on every start.
            SaveQueue();
        }
    }

    private void LoadCache()
    {
        int dropped = UnlockedCache.Read(Prefs.GetString(CacheKey), _alreadyUnlocked);
        if (dropped > 0)
        {
            s_log.Warn("stored cache " + CacheKey + " held " + dropped + " parts that are not ids; kept " + _alreadyUnlocked.Count);
            SaveCache();
        }
    }

    private void SaveQueue()
    {
        Prefs.SetString(PendingKey, _pending.ToJson());
        Prefs.Save();
    }

    private void SaveCache() => UnlockedCache.Write(CacheKey, _alreadyUnlocked);

    // ------------------------------------------------------------ sign-in

    public void SignIn() => _services.Authenticate(status =>
    {
        s_serviceLog.Info("Sign-in status: " + status);
        OnAuthResult?.Invoke(status);
        if (status == SignInStatus.Success)
        {
            if (_retryRoutine is not null)
            {
                StopRoutine(_retryRoutine);
                _retryRoutine = null;
            }
            // The flush waits for the sync, so queued unlocks the service already holds are
            // removed instead of being sent again.
            SyncFromService(AfterAuthSync);
        }
        else if (retrySignIn && !RetryRunning)
        {
            _retryRoutine = StartRoutine(RetryLoop());
        }
    });

    private void AfterAuthSync()
    {
        if (autoFlushOnAuth) RequestFlush();
    }

    /// <summary>
    /// Waits before each attempt and checks sign-in on both sides of the wait, since another path
    /// may have signed in meanwhile.
    /// </summary>
    private IEnumerator RetryLoop()
    {
        float delay = retryBaseDelaySec;
        while (true)
        {
            if (_services.IsAuthenticated) yield break;
            yield return Wait.RealSeconds(delay);
            if (_services.IsAuthenticated) yield break;
            s_serviceLog.Info("Retry sign-in...");
            _services.Authenticate(status =>
            {
                s_serviceLog.Info("Sign-in status: " + status);
                OnAuthResult?.Invoke(status);
                if (status == SignInStatus.Success) SyncFromService(AfterAuthSync);
            });
            // With the defaults the waits are 10, 20, 40, 80 and 160 seconds, then 300 from there
            // on, because 320 exceeds the maximum.
            delay = Math.Min(delay * 2f, retryMaxDelaySec);
        }
    }

    private void SyncFromService(Action onDone) => _services.LoadAchievements(list =>
    {
        if (list is null)
        {
            RaiseError("[Achievements] Failed to load achievements list from server.");
        }
        else
        {
            bool added = false;
            foreach (var a in list)
            {
                // The non-short-circuit |= matters: with || the Add would be skipped after the
                // first new id.
                if (a.Completed && !string.IsNullOrEmpty(a.Id)) added |= _alreadyUnlocked.Add(a.Id);
            }
            if (added) SaveCache();
            if (_pending.unlocks.RemoveAll(_alreadyUnlocked.Contains) > 0) SaveQueue();
        }
        // Runs even when the list failed to load, so a sync error does not hold back the queue.
        onDone();
    });

    // ------------------------------------------------------------ flushing

    public void RequestFlush()
    {
        if (_flushing) return;
        float since = Time.RealtimeSinceStartup - _lastFlushTime;
        float interval = Math.Max(minFlushIntervalSec, 0.5f);
        if (since >= interval)
        {
            StartRoutine(Flush());
            return;
        }
        if (_delayedFlushRoutine is not null) StopRoutine(_delayedFlushRoutine);
        _delayedFlushRoutine = StartRoutine(DelayedFlush(Math.Max(interval - since, 0.1f)));
    }

    /// <summary>
    /// Skips the minimum interval, but still needs a sign-in and no flush under way.
    /// </summary>
    public void FlushQueued()
    {
        if (_services.IsAuthenticated && !_flushing) StartRoutine(Flush());
    }

    private IEnumerator DelayedFlush(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        // Cleared before flushing, so the field refers only to a delay that is still waiting.
        _delayedFlushRoutine = null;
        if (!_flushing) yield return Flush();
    }

    private IEnumerator PeriodicFlush()
    {
        while (true)
        {
            yield return Wait.RealSeconds(Math.Max(periodicFlushSec, 2f));
            if (_services.IsAuthenticated) RequestFlush();
        }
    }

    private IEnumerator Flush()
    {
        _flushing = true;
        // Copies, because the queue changes while the loops wait for answers, and changing a list
        // during its enumeration throws. Unlocks queued meanwhile wait for a later flush.
        var unlocks = _pending.unlocks.ToArray();
        var increments = _pending.increments.ToArray();
        bool allOk = true;
        foreach (var (id, count) in increments)
        {
            if (!_services.IsAuthenticated)
            {
                allOk = false;
                break;
            }
            bool ok = false;
            yield return SendIncrement(id, count, fromQueue: true, r => ok = r);
            if (ok && _pending.increments.Remove(id)) SaveQueue();
            yield return null;
        }
        // Unlocks are skipped when the sign-in was lost during the increments; they stay queued.
        if (allOk)
        {
            foreach (var id in unlocks)
            {
                if (!_services.IsAuthenticated)
                {
                    allOk = false;
                    break;
                }
                // A direct request or a sync may have unlocked the id since the copy was taken, so
                // it only leaves the queue.
                if (_alreadyUnlocked.Contains(id))
                {
                    if (_pending.unlocks.Remove(id)) SaveQueue();
                    continue;
                }
                bool ok = false;
                yield return SendUnlock(id, r => ok = r);
                // A failed unlock does not stop the rest; SendUnlock keeps it in the queue.
                if (!ok) allOk = false;
                yield return null;
            }
        }
        // The interval counts from the end of a flush, not from its start.
        _lastFlushTime = Time.RealtimeSinceStartup;
        _flushing = false;
        OnQueueFlushed?.Invoke(allOk);
    }

    private IEnumerator SendUnlock(string id, Action<bool>? done)
    {
        bool answered = false, ok = false;
        _sending.Add(id);
        // The callback only stores the answer, so the routine works whether it comes before the
        // call returns or many frames later.
        _services.ReportProgress(id, 100, r =>
        {
            ok = r;
            answered = true;
        });
        yield return Wait.Until(() => answered);
        // Removed on success and failure alike, or a failed id could never be requested directly
        // again.
        _sending.Remove(id);
        if (ok)
        {
            // Cache and queue are updated before OnUnlocked, so a handler sees the id as unlocked
            // and a repeated Unlock from it returns at once.
            if (_alreadyUnlocked.Add(id)) SaveCache();
            if (_pending.unlocks.Remove(id)) SaveQueue();
            OnUnlocked?.Invoke(id);
            s_log.Info("Unlocked: " + id);
        }
        else
        {
            if (_pending.AddUnlock(id)) SaveQueue();
            RaiseError("[Achievements] Unlock failed: " + id);
        }
        done?.Invoke(ok);
    }

    private IEnumerator SendIncrement(string id, int steps, bool fromQueue, Action<bool>? done)
    {
        bool answered = false, ok = false;
        _services.Increment(id, steps, r =>
        {
            ok = r;
            answered = true;
        });
        yield return Wait.Until(() => answered);
        // Raised for failures too, with ok telling them apart.
        OnIncremented?.Invoke(id, steps, ok);
        if (ok)
        {
            s_log.Info(string.Format("Incremented: {0} +{1}", id, steps));
        }
        else
        {
            // Steps from the queue are still in it, since Flush removes them only after success;
            // adding them here would count them twice.
            if (!fromQueue)
            {
                _pending.AddSteps(id, steps);
                SaveQueue();
            }
            RaiseError(string.Format("[Achievements] Increment failed: {0} (+{1})", id, steps));
        }
        done?.Invoke(ok);
    }

    private void RaiseError(string message)
    {
        // The logger's own prefix is cut from the log line, while OnError listeners get the full
        // message.
        s_log.Warn(message.StartsWith(s_log.Prefix, StringComparison.Ordinal) ? message[s_log.Prefix.Length..] : message);
        OnError?.Invoke(message);
    }
}
