namespace Roamtown.Game.Core;

/// <summary>Gives the engine the game's words: its layer names, tags and default key table. Call once at start; calling again is harmless.</summary>
public static class GameVocabulary
{
    private static readonly Lock s_lock = new();
    private static bool s_registered;

    public static void Register()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
            GameLayers.Register();
            GameTags.Register();
            GameActions.Register();
        }
    }
}
