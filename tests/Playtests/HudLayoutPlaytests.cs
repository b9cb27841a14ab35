/*
 * Seats the player in the hatchback and compares the screen rectangles of the active buttons and
 * the speedometer pair by pair. An overlap fails the test with the names and rectangles of both
 * elements.
 */
using Roamtown.Content.Vehicles;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

/// <summary>What the player reads and presses on screen is not hidden under something else.</summary>
public class HudLayoutPlaytests
{
    /// <summary>
    /// Comparisons are strict, so touching edges do not count: spans 0 to 10 and 10 to 20 stand
    /// clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Driving_the_speedometer_and_every_button_on_screen_stand_clear_of_each_other()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        game.WithoutPedestrians();
        var car = game.Car(CityCars.HatchbackId);
        if (game.NeedsKey(car)) game.FetchKey(CityCars.HatchbackId);
        game.GetIn(car);
        game.Host.Step(30);

        var shown = SceneObject.FindObjectsOfType<UiButton>().Where(b => b.SceneObject.ActiveInHierarchy)
            .Select(b => (name: b.Name, rect: b.Rect.ScreenRect))
            .Concat(SceneObject.FindObjectsOfType<Speedometer>().Where(s => s.SceneObject.ActiveInHierarchy)
                .Select(s => (name: "Speedometer", rect: s.SceneObject.GetComponent<UiRect>()!.ScreenRect)))
            .ToList();
        // These two must be in the list, or an empty screen would pass.
        Assert.Contains(shown, e => e.name == "Speedometer");
        Assert.Contains(shown, e => e.name == "pauseButton");
        // Ordering by name keeps one of a/b and b/a and stops an element from being compared with
        // itself.
        var covered = (from a in shown
                       from b in shown
                       where string.CompareOrdinal(a.name, b.name) < 0 && Overlap(a.rect, b.rect)
                       select a.name + " " + a.rect + " / " + b.name + " " + b.rect).ToList();
        Assert.True(covered.Count == 0, string.Join("; ", covered));
    }
}
