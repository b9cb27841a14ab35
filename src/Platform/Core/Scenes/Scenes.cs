using System.Collections;

namespace Roamtown.Platform;

/// <summary>Scene registry and loading of the current engine.</summary>
public static class Scenes
{
    private static SceneManager M => Engine.Current.SceneManager;

    public static void Register(SceneDefinition definition) => M.Register(definition);

    public static void Register(string name, Func<Scene, IEnumerator?> build) => M.Register(new DelegateSceneDefinition(name, build));

    public static bool IsRegistered(string name) => M.IsRegistered(name);

    /// <summary>Builds the scene now; it replaces the loaded scenes (or joins them when additive) at the end of the frame.</summary>
    public static Scene? Load(string name, bool additive = false) => M.Load(name, additive);

    /// <summary>Builds over frames; progress stops at 0.9 while activation is held. Null for an unknown name.</summary>
    public static AsyncOperation? LoadAsync(string name, bool additive = false) => M.LoadAsync(name, additive);

    /// <summary>Null when no loaded scene has that name.</summary>
    public static AsyncOperation? UnloadAsync(string name) => M.UnloadAsync(M.GetByName(name));

    public static AsyncOperation? UnloadAsync(Scene scene) => M.UnloadAsync(scene);

    public static Scene? GetByName(string name) => M.GetByName(name);

    public static int Count => M.Loaded.Count;

    public static Scene GetAt(int index) => M.Loaded[index];

    public static Scene? Active => M.Active;

    public static bool SetActive(Scene scene) => M.SetActive(scene);

    /// <summary>Moves the object's root into the scene that survives loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => M.KeepAcrossLoads(obj);

    /// <summary>Moves a root object into another loaded scene, so it lives and unloads with that scene.</summary>
    public static bool MoveToScene(SceneObject obj, Scene scene) => M.MoveToScene(obj, scene);

    public static AsyncOperation ReleaseUnusedAssets() => M.ReleaseUnusedAssets();

    /// <summary>Objects alive in every loaded scene and among those kept across loads (diagnostics: leaks over time).</summary>
    public static int CountObjects()
    {
        int n = 0;
        M.ForEachObject(_ =>
        {
            n++;
            return true;
        });
        return n;
    }
}
