using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Player;

/// <summary>An object that explains something: looking at it shows its message.</summary>
public sealed class HintObject : Behaviour
{
    public DialogTxt dialog = DialogTxt.FIND_WHEELS;

    public void Interact()
    {
        var dialogs = GameController.Instance.OrNull()?.dialogs;
        if (!dialogs.Alive()) return;
        dialogs.ShowDialog(false, true, dialog, Dialogs.OK_ONLY);
    }
}
