using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>For buttons and start-up events: loads a scene in place of all loaded ones, showing progress on a bar.</summary>
public sealed class SceneLoader : Behaviour
{
    public UiImage? loadingBar;

    private Routine? _load;

    public void LoadScene(string name)
    {
        var op = Scenes.LoadAsync(name);
        if (op is null) return;
        StopRoutine(_load);
        _load = StartRoutine(ShowProgress(op));
    }

    private IEnumerator ShowProgress(AsyncOperation op)
    {
        // Held at "built" for one frame, so the player sees the bar full before this scene is replaced.
        op.AllowSceneActivation = false;
        while (op.Progress < HeldProgress)
        {
            if (loadingBar.Alive()) loadingBar.FillAmount = op.Progress / HeldProgress;
            yield return null;
        }
        if (loadingBar.Alive()) loadingBar.FillAmount = 1f;
        yield return null;
        op.AllowSceneActivation = true;
    }

    // A held load stops at this progress once its scene is built.
    private const float HeldProgress = 0.9f;
}
