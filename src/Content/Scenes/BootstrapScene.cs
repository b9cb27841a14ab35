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
        // The persistent services (ads, achievements) first: they outlive this scene.
        Services.ServicesBootstrap.Build();
        var (_, bar) = LoadingScreen.Build("LoadingScreen", new UiKit.Words("Loading…", "Загрузка…"), 100);
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.loadingBar = bar);
        new SceneObject("UpdateVersion").AddComponent<UpdateVersion>(u => u.newVersionCode = VersionCode);
        // Language, window, volumes and keys as the player left them, from the first screen on.
        new SceneObject("StoredSettings").AddComponent<StoredSettings>();
        var starter = new SceneObject("Starter").AddComponent<UniversalEvents>();
        starter.onEnable.AddPersistent(() => loader.LoadScene(GameScene.SceneName));
        return null;
    }
}
