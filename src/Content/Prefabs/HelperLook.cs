/*
 * Supplies the look of a highlighted object in two halves: a see-through glowing material and an
 * animator controller that pulses it. The two meet only through the material's colour and emission
 * properties, which the clip's tracks drive, so both must keep using the same properties and base
 * colour.
 */
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Prefabs;

/// <summary>The shared highlight: a translucent cyan glow and its one-second pulse of opacity and emission.</summary>
public static class HelperLook
{
    public static readonly Color Cyan = new(0.25f, 0.95f, 1f);

    public static Material Material()
    {
        // Opacity 0.55 is the midpoint of the pulse's 0.3 to 0.8.
        var m = new Material(Cyan with { a = 0.55f }, "Helper ghost") { Blend = BlendMode.Transparent };
        m.SetColor(MaterialProperties.EmissionColor, Cyan);
        m.EnableKeyword(MaterialProperties.EmissionKeyword);
        return m;
    }

    public static AnimatorController Pulse()
    {
        var swing = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        var glow = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 0.5f));
        var clip = new PropertyClip("Helper pulse",
            PropertyTrack.Color(MaterialProperties.Color, Cyan with { a = 0.3f }, Cyan with { a = 0.8f }, swing),
            PropertyTrack.Intensity(MaterialProperties.EmissionColor, Cyan, glow));
        var builder = AnimatorController.Create("Helper highlight");
        builder.AddLayer("Base").AddState(StockControllers.PulseState, clip);
        return builder.Build();
    }
}
