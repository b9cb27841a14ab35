/*
 * Counts down on a single text and hands over to a stored callback. StartCountdown sets the time
 * and draws the first number; Update takes off the frame time and redraws. One frame after the
 * time is used up, Update runs the callback and starts HideGo, which clears the text after a
 * delay. Draw holds the rules for text and sounds, and Cancel ends the count without running the
 * callback.
 */
using System.Collections;
using System.Globalization;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Racing;

/// <summary>The coloured 3-2-1 countdown with a beep per number and "Go", which starts the race when it ends.</summary>
public sealed class RaceCountdown : Behaviour
{
    public UiText? countText;
    public float countdownDuration = 3f;
    public float goMessageDisplayDuration = 1f;
    public List<Color> countdownColors = new()
    {
        new Color(1f, 0f, 0f, 1f),
        new Color(1f, 0.92156863f, 0.015686275f, 1f),
        new Color(0f, 1f, 0f, 1f),
    };
    public float currentTime;
    public Action? onCountdownComplete;
    public AudioClip? beepSound, goSound;
    public AudioSource? audioSource;
    public Routine? hideGoRoutine;
    public bool hasPlayedGoSound;

    /// <summary>
    /// Number now on the text, so that Draw formats only on a change; int.MinValue means nothing is
    /// drawn yet and 0 means "Go".
    /// </summary>
    private int _drawnNumber = int.MinValue;

    /// <summary>Beeps played since the game started (a test and tooling reading).</summary>
    public int Beeps { get; private set; }

    /// <summary>
    /// Still true in the frame that first shows "Go", since the callback is cleared only when it is
    /// about to run.
    /// </summary>
    public bool Running => onCountdownComplete is not null;

    protected override void Start()
    {
        audioSource = audioSource.OrNull() ?? GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.group = AudioGroup.Interface;
        });
    }

    public void StartCountdown(Action? onComplete)
    {
        if (!countText.Alive()) return;
        onCountdownComplete = onComplete;
        hasPlayedGoSound = false;
        currentTime = countdownDuration;
        _drawnNumber = int.MinValue;
        countText.SceneObject.SetActive(true);
        Draw(Time.DeltaTime, first: true);
    }

    protected override void Update()
    {
        if (!countText.Alive()) return;
        float dt = Time.DeltaTime;
        if (currentTime > 0f)
        {
            currentTime -= dt;
            Draw(dt, first: false);
        }
        // The frame after the time ran out: the race starts then.
        else if (onCountdownComplete is not null)
        {
            currentTime = 0f;
            Draw(dt, first: false);
            var action = onCountdownComplete;
            // Cleared before the call, so that Running is already false inside the callback and
            // the next Update does not run it again.
            onCountdownComplete = null;
            action();
            if (hideGoRoutine is not null) StopRoutine(hideGoRoutine);
            hideGoRoutine = StartRoutine(HideGo());
        }
    }

    /// <summary>Drops a pending start and hides the count: the race was left during the countdown.</summary>
    public void Cancel()
    {
        onCountdownComplete = null;
        currentTime = 0f;
        if (hideGoRoutine is not null) StopRoutine(hideGoRoutine);
        hideGoRoutine = null;
        if (!countText.Alive()) return;
        countText.Text = "";
        countText.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (hideGoRoutine is not null) StopRoutine(hideGoRoutine);
        hideGoRoutine = null;
    }

    private IEnumerator HideGo()
    {
        yield return Wait.Seconds(goMessageDisplayDuration);
        if (countText.Alive())
        {
            countText.Text = "";
            countText.SceneObject.SetActive(false);
        }
        hideGoRoutine = null;
    }

    private void Draw(float dt, bool first)
    {
        if (!countText.Alive()) return;
        if (currentTime > 0f)
        {
            int n = (int)MathF.Ceiling(currentTime);
            if (n != _drawnNumber)
            {
                _drawnNumber = n;
                // The list starts with the colour for 1: by default 3 is green, 2 yellow and 1
                // red. A number beyond the list takes its last colour.
                var c = countdownColors.Count > 0 ? countdownColors[Math.Clamp(n - 1, 0, countdownColors.Count - 1)] : Color.White;
                countText.Text = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", Hex(c), n);
            }
            // Adding dt back gives the time before this frame, so the beep falls where a whole
            // number is crossed: from 2.01 to 1.99 the rounded-up value goes from 3 to 2. The
            // opening number needs first, because with a duration of 2.5 both sides round up to 3.
            if (beepSound is not null && (first || n != (int)MathF.Ceiling(currentTime + dt))) Play(beepSound, beep: true);
            return;
        }
        if (_drawnNumber != 0)
        {
            _drawnNumber = 0;
            countText.Text = "Go";
        }
        // Draw gets here both in the frame the time runs out and in the next one; the flag keeps
        // the sound to one play.
        if (!hasPlayedGoSound)
        {
            hasPlayedGoSound = true;
            if (goSound is not null) Play(goSound, beep: false);
        }
    }

    private void Play(AudioClip clip, bool beep)
    {
        if (beep) Beeps++;
        if (audioSource.Alive()) audioSource.PlayOneShot(clip);
    }

    private static string Hex(Color c)
    {
        // Each channel becomes two hex digits, alpha last: 0.92156863 * 255 rounds to 235, written
        // EB.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", B(c.r), B(c.g), B(c.b), B(c.a));
    }
}
