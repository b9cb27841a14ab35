using Roamtown.Content;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

/// <summary>The real game, headless, from "Bootstrap" until the player walks; input goes through a scripted source.</summary>
public sealed class GameSession : IDisposable
{
    /// <param name="beforeStart">Runs once the engine and store are up, before "Bootstrap" loads (platform fakes go here).</param>
    public GameSession(bool sqlitePrefs = false, IPrefsBackend? prefs = null, Action? beforeStart = null)
    {
        Host = new EngineTestHost(sqlitePrefs: sqlitePrefs);
        if (prefs is not null) Prefs.Use(prefs);
        beforeStart?.Invoke();
        Input.Use(InputSource);
        GameContent.Register();
        Scenes.Load(BootstrapScene.SceneName);
        Ready = Host.RunUntil(() => GameController.Instance.Alive() && GameController.Instance.GameState == GameState.Fps, 30);
    }

    public EngineTestHost Host { get; }

    public ScriptedInputSource InputSource { get; } = new();

    public bool Ready { get; }

    public GameController Controller => GameController.Instance!;

    public void Dispose() => Host.Dispose();
}
