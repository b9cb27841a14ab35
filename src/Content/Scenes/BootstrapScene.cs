using System.Collections;
using Roamtown.Content.Hud;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>
/// The first scene, and the one a restart comes back to: the loading screen, the saved-key migration, and a starter
/// that loads the game scene at once (waking up after sleep flows straight on).
/// </summary>
public sealed class BootstrapScene : SceneDefinition
{
    public const string SceneName = "Bootstrap";

    /// <summary>The version code of this build's saved keys.</summary>
    public const int VersionCode = 2;

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        var (_, bar) = LoadingScreen.Build("LoadingScreen", new UiKit.Words("Loading…", "Загрузка…"), 100);
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.loadingBar = bar);
        new SceneObject("UpdateVersion").AddComponent<UpdateVersion>(u => u.newVersionCode = VersionCode);
        // Language, window, volumes and keys as the player left them, from the first screen on.
        new SceneObject("StoredSettings").AddComponent<StoredSettings>();
        var starter = new SceneObject("Starter");
        starter.SetActive(false);
        starter.AddComponent<UniversalEvents>().onEnable.AddPersistent(() => loader.LoadScene(GameScene.SceneName));
        // The loading screen is on the screen before the persistent services (ads, achievements: they outlive this
        // scene) are built, and they are there before the game scene loads.
        new SceneObject("Services").AddComponent<BootstrapServices>(b => b.starter = starter);
        return null;
    }
}

/// <summary>Builds the persistent services one frame after the loading screen was first drawn, then starts the load.</summary>
public sealed class BootstrapServices : Behaviour
{
    public SceneObject? starter;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        Services.ServicesBootstrap.Build();
        if (starter.Alive()) starter.SetActive(true);
    }
}
