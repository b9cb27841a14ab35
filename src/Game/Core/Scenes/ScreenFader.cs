using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>The fading shared by both faders: a full-screen image's colour moved between two ends over <c>duration</c>.</summary>
public abstract class FaderBase : Behaviour
{
    // The single-precision square of 1e-5: the colour counts as arrived within that distance.
    private const float ArrivedSqr = 9.9999994e-11f;

    public UiImage? image;
    public float duration = 5f;
    public Color32 colorOrigin = new(255, 255, 255, 0);
    public Color32 colorTarget = new(255, 255, 255, 240);
    public bool up = true;
    public bool process;
    public Color lerpedColor;
    public float t;

    /// <summary>Fade on real time: a fade-in must finish even when the game is paused during it.</summary>
    public bool useUnscaledTime;

    protected void Begin(bool goingUp)
    {
        up = goingUp;
        t = 0f;
        process = true;
    }

    protected override void Update()
    {
        if (!process) return;
        Color from = up ? colorOrigin : colorTarget, to = up ? colorTarget : colorOrigin;
        lerpedColor = Color.Lerp(from, to, MathUtil.Clamp01(t));
        if (image.Alive()) image.Color = lerpedColor;
        if (t < 1f) t += (useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) / duration;
        var shown = image.Alive() ? image.Color : lerpedColor;
        float dr = shown.r - to.r, dg = shown.g - to.g, db = shown.b - to.b, da = shown.a - to.a;
        if (dr * dr + dg * dg + db * db + da * da < ArrivedSqr)
        {
            process = false;
            Finished(up);
        }
    }

    protected abstract void Finished(bool wentUp);
}

/// <summary>A fader that reports the end of a fade down to code (falling asleep).</summary>
public sealed class ScreenFader : FaderBase
{
    public Action? callback;

    public void StartingUp() => Begin(goingUp: true);

    public void StartingDown(Action? callback)
    {
        this.callback = callback;
        Begin(goingUp: false);
    }

    protected override void Finished(bool wentUp)
    {
        if (!wentUp) callback?.Invoke();
    }
}

/// <summary>A fader with scene-bound completion events; fades up by itself when it starts.</summary>
public sealed class ScreenFaderExt : FaderBase
{
    public readonly SceneEvent onUp = new();
    public readonly SceneEvent onDown = new();

    protected override void Start() => StartingUp();

    public void StartingUp() => Begin(goingUp: true);

    public void StartingDown() => Begin(goingUp: false);

    protected override void Finished(bool wentUp)
    {
        if (wentUp) onUp.Invoke();
        else onDown.Invoke();
    }
}
