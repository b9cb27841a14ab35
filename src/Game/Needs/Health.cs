/*
 * Keeps a hunger value that drains only in the Fps state and, on reaching zero, switches the game
 * to Hungry and opens a dialog. The dialog's callback leads to Snack, directly or as an
 * advertisement's reward, and Snack or a positive Add returns the game to Fps. HealthBar polls the
 * ratio each frame, while BloodPulsing runs on the clock alone and reads no hunger.
 */
using System.Numerics;
using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Needs;

/// <summary>The older self-contained hunger: the same need in one class, not fed by the service.</summary>
public sealed class Health : Behaviour
{
    public float maxHunger = 100f;
    public float snackForAds = 50f;
    public float speedHunger = 0.1f;
    public float hunger;

    public float SpeedHunger
    {
        set => speedHunger = value;
    }

    public float Ratio => maxHunger > 0f ? hunger / maxHunger : 0f;

    protected override void Start() => hunger = maxHunger;

    protected override void Update()
    {
        var gc = GameController.Instance.OrNull();
        // The exact comparison with zero works because the drain below stores exactly 0; it keeps
        // the event and the dialog from repeating each frame. A missing controller also stops
        // here, as null differs from Fps.
        if (gc?.GameState != GameState.Fps || hunger == 0f) return;
        hunger -= Time.DeltaTime * speedHunger;
        if (hunger > 0f) return;
        hunger = 0f;
        Analytics.CustomEvent("Hunger = 0");
        gc.ChangeState(GameState.Hungry);
        gc.dialogs.OrNull()?.ShowDialog(true, false, DialogTxt.SHOW_ADS_HUNGRY, Dialogs.OK_ONLY, _ =>
        {
            // With no advertisement ready the snack is granted at once, so the player is not left
            // in the Hungry state.
            var ads = AdsManager.Instance.OrNull();
            if (ads is null || !ads.HasAdsReward()) Snack();
            else ads.ShowAdsReward(Snack);
        });
    }

    public void Snack()
    {
        var gc = GameController.Instance.OrNull();
        if (gc?.GameState == GameState.Hungry) gc.ChangeState(GameState.Fps);
        // With the defaults, 0 becomes 50, while 80 is capped at 100.
        hunger = MathUtil.Clamp(hunger + snackForAds, 0f, maxHunger);
        Analytics.CustomEvent("Snack Reward");
    }

    public void Add(float nutritionalValue)
    {
        var gc = GameController.Instance.OrNull();
        // Must precede the clamp, which would raise hunger above the zero tested here. A zero or
        // negative value leaves the state alone.
        if (nutritionalValue > 0f && hunger == 0f && gc?.GameState == GameState.Hungry) gc.ChangeState(GameState.Fps);
        hunger = MathUtil.Clamp(hunger + nutritionalValue, 0f, maxHunger);
    }
}

/// <summary>Draws <see cref="Health"/> every frame, like the bar of the service.</summary>
public sealed class HealthBar : Behaviour
{
    public Health? health;
    public UiRect? fillRect;
    public Color good = new(0f, 1f, 0f, 1f);
    public Color middle = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color bad = new(1f, 0f, 0f, 1f);

    protected override void Update()
    {
        if (!health.Alive() || !fillRect.Alive()) return;
        float r = MathUtil.Clamp01(health.Ratio);
        fillRect.AnchorMax = new Vector2(r, 1f);
        var img = fillRect.GetComponent<UiImage>();
        if (img.Alive()) img.Color = HealthBarView.ColourFor(r, good, middle, bad);
    }
}

/// <summary>The older pulse: alpha 1 − |f − 0.5| of the fractional unscaled time × speed.</summary>
public sealed class BloodPulsing : Behaviour
{
    public float speed = 0.5f;

    private UiGraphic? _graphic;

    protected override void Awake() => _graphic = GetComponent<UiGraphic>();

    protected override void Update()
    {
        if (!_graphic.Alive()) return;
        float x = Time.UnscaledTime * speed;
        float f = x - MathF.Floor(x);
        // The fraction f = 0 gives alpha 0.5 and f = 0.5 gives 1, so at speed 0.5 the pulse
        // repeats every 2 s.
        _graphic.Color = _graphic.Color with { a = 1f - MathF.Abs(f - 0.5f) };
    }
}
