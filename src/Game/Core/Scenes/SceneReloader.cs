using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>
/// Restarts the game: unloads the additively loaded city scenes, frees what nothing uses any more and loads the
/// bootstrap scene again. The preferences store is untouched, so progress and options carry over.
/// </summary>
public static class SceneReloader
{
    public const string RunnerName = "__SceneReloader";

    /// <summary>Called for each scene before it is unloaded; the streamed buildings release theirs here.</summary>
    public static event Action<Scene>? OnSceneUnloading;

    private static SceneReloaderRunner? _running;

    static SceneReloader() => StaticState.Register(() => _running = null);

    /// <summary>True while a restart is under way.</summary>
    public static bool IsRestarting => _running.Alive();

    public static void Restart(string bootstrapScene)
    {
        // A second request (a double click) would unload the first restart's fresh scenes: one restart at a time.
        if (IsRestarting) return;
        var o = new SceneObject(RunnerName);
        Scenes.KeepAcrossLoads(o);
        var runner = o.AddComponent<SceneReloaderRunner>(r => r._bootstrap = bootstrapScene);
        _running = runner;
        runner.Begin();
    }

    internal static void RaiseUnloading(Scene scene)
    {
        var h = OnSceneUnloading;
        if (h is null) return;
        foreach (Action<Scene> d in h.GetInvocationList())
        {
            try { d(scene); }
            catch (Exception e) { Log.Error("[SceneReloader] releasing " + scene.Name + " failed: " + e); }
        }
    }
}

/// <summary>Carries one restart; lives across the loads it makes and removes itself at the end.</summary>
public sealed class SceneReloaderRunner : Behaviour
{
    internal string _bootstrap = "";

    internal void Begin() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var active = Scenes.Active;
        var others = new List<Scene>();
        for (int i = 0; i < Scenes.Count; i++)
        {
            var s = Scenes.GetAt(i);
            if (!ReferenceEquals(s, active)) others.Add(s);
        }
        foreach (var scene in others)
        {
            if (!scene.IsLoaded) continue;
            SceneReloader.RaiseUnloading(scene);
            var op = Scenes.UnloadAsync(scene);
            if (op is not null) yield return op;
        }
        yield return Scenes.ReleaseUnusedAssets();
        GC.Collect();
        var load = Scenes.LoadAsync(_bootstrap);
        if (load is not null) yield return load;
        SceneObject.Destroy(SceneObject);
    }
}
