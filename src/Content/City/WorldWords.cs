using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.City;

/// <summary>Words written in the world (signs, labels, hints), in the player's language and following a change of it.</summary>
public static class WorldWords
{
    public static TextMesh3D Add(SceneObject o, string en, string ru, float size, Color color)
    {
        var text = o.AddComponent<TextMesh3D>(t =>
        {
            t.Text = Language.IsRussian ? ru : en;
            t.CharacterSize = size;
            t.Color = color;
            t.Anchor = TextAnchor.MiddleCenter;
        });
        o.AddComponent<Translate>(tr =>
        {
            tr.en = en;
            tr.ru = ru;
        });
        return text;
    }
}
