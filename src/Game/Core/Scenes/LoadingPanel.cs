using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// Covers the game scene's view while the city zones stream in, the bar counting the zones that are loaded; once
/// play begins it hides and the fade-in object takes over.
/// </summary>
public sealed class LoadingPanel : Behaviour
{
    public UiImage? loadingBar;
    public string[] zones = [];
    public SceneObject? fadeIn;

    public bool Done { get; private set; }

    protected override void Update()
    {
        if (Done) return;
        // Building and waking the city makes long frames; catching up on them with physics steps only delays play.
        Time.DiscardElapsed();
        int loaded = 0;
        foreach (var z in zones)
        {
            if (Scenes.GetByName(z) is { IsLoaded: true }) loaded++;
        }
        if (loadingBar.Alive()) loadingBar.FillAmount = zones.Length == 0 ? 1f : (float)loaded / zones.Length;
        var gc = GameController.Instance.OrNull();
        if (gc is null || gc.GameState == GameState.None) return;
        Done = true;
        if (loadingBar.Alive()) loadingBar.FillAmount = 1f;
        if (fadeIn.Alive()) fadeIn.SetActive(true);
        SceneObject.SetActive(false);
    }
}
