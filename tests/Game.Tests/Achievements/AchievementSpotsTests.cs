/*
 * Checks that the achievement spots fit the city plan, that the catalog covers the expected ids
 * and badges, and that the juice earns its unlock and badge. A second class loads the dev room and
 * drives it through its own buttons. The placement tests compare plain coordinates without an
 * engine; the others need a host that is stepped, because sign-in, delays and the bar advance with
 * its frames.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Services;
using Roamtown.Game.Achievements;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Achievements;

public class AchievementSpotsTests
{
    /// <summary>
    /// The comparison is strict, so a point on the border is outside. The margin shrinks the area
    /// on every side: with 0.3, an area from 0 to 10 accepts x between 0.3 and 9.7.
    /// </summary>
    private static bool Inside(Area a, Vector3 p, float margin = 0f) =>
        p.X > a.X0 + margin && p.X < a.X1 - margin && p.Z > a.Z0 + margin && p.Z < a.Z1 - margin;

    [Fact]
    public void The_spots_stand_where_a_player_gets_to_them()
    {
        var home = CityPlan.HomeBuilding;
        Assert.True(Inside(home, AchievementSpots.ToiletPosition, 0.3f), "toilet inside the flat");
        Assert.True(Inside(home, AchievementSpots.PianoPosition, 0.3f), "piano inside the flat");
        // The toilet is in the bath quarter, with the player's standing room in front of it.
        Assert.True(AchievementSpots.ToiletPosition.X > home.X1 - 12f && AchievementSpots.ToiletPosition.Z + 1.2f < home.Z0 + home.Depth / 2f);

        var dumpster = AchievementSpots.DumpsterPosition;
        Assert.False(Inside(ZoneAScene.Grocery, dumpster) || Inside(ZoneAScene.ApplianceShop, dumpster), "in the alley, not in a shop");
        Assert.Contains(CityPlan.ZoneA.Blocks, b => Inside(b.Area, dumpster));

        // The club car park is a block beside a road a car can drive.
        var lot = AchievementSpots.ClubCarPark;
        Assert.Contains(CityPlan.ZoneB.Blocks, b => b.Area == lot);
        // Equal Z at both ends means that the lane runs along X, beside the lot's Z0 or Z1 edge.
        // The distance to the nearer of those two edges must stay under 12.
        Assert.Contains(CityPlan.ZoneB.Lanes(), l =>
            MathF.Min(MathF.Abs(l.Start.Z - lot.Z1), MathF.Abs(l.Start.Z - lot.Z0)) < 12f && l.Start.Z == l.End.Z);
    }

    [Fact]
    public void The_achievements_table_names_every_service_id_and_badge_once()
    {
        using var host = new EngineTestHost();
        var catalog = AchievementCatalog.Load();
        string[] ids = ["flush", "cutlets", "dumpster", "melody", "burp", "tractor", "sleuth", "friend_car", "nightclub_car", "garage_car"];
        // Single fails on a missing id as well as on a repeated one, so one check covers both.
        foreach (var id in ids) Assert.Single(catalog.Achievements, a => a.Id == id);
        // None stands for no badge, so it is not expected to belong to exactly one achievement.
        foreach (var type in Enum.GetValues<AchieveType>().Where(t => t != AchieveType.None))
            Assert.Single(catalog.Achievements, a => a.LocalBadge == type);
        Assert.All(catalog.Achievements, a => Assert.False(string.IsNullOrEmpty(a.TitleRu) || string.IsNullOrEmpty(a.DescriptionEn)));
    }

    [Fact]
    public void Drinking_the_juice_burps_a_second_later_and_earns_burp_with_its_badge()
    {
        using var f = new AchievementsFixture(online: true);
        Achieves hud = null!;
        FoodExt juice = null!;
        f.Host.LoadScene("Home", _ =>
        {
            var big = new SceneObject("big", null, false).AddComponent<UiImage>();
            var small = Enumerable.Range(0, 5).Select(i => new SceneObject("s" + i).AddComponent<UiImage>()).ToArray();
            hud = new SceneObject("hud").AddComponent<Achieves>(a =>
            {
                a.bigFrame = big;
                a.smallFrames = small;
            });
            new SceneObject("gc").AddComponent<GameController>(g => g.achieves = hud);
            var home = new SceneObject("home");
            juice = new SceneObject("Juice", home.Transform).AddComponent<FoodExt>(j =>
            {
                j.nutrition = 20;
                j.canUse = true;
            });
            // The spot's own setup method is applied to a hand-made juice, so the wiring under
            // test is the game's and not the test's.
            AchievementSpots.Burp(juice);
            return null;
        });
        // Signing in takes some frames. Without this wait the unlock could be queued, and the
        // timing below would measure the flush instead of the burp.
        Assert.True(f.Host.RunUntil(() => AchievementsManager.IsAuthenticated, 2));

        juice.OnUse();
        // Using the juice switches its object off, so the delayed burp must not depend on that
        // object staying active.
        Assert.False(juice.SceneObject.ActiveSelf);
        // Nothing may arrive within 0.9 s, and the unlock must then follow within 2 s, which
        // brackets the one-second delay without tying the test to an exact frame.
        f.Host.StepSeconds(0.9);
        Assert.Empty(f.Unlocked);
        Assert.True(f.Host.RunUntil(() => f.Unlocked.Count == 1, 2));
        Assert.Equal(["burp"], f.Unlocked);
        // The badge is waited for separately, because the HUD shows it with a timing of its own.
        Assert.True(f.Host.RunUntil(() => hud.HasBadge(AchieveType.Burp), 1));
    }
}

public class DevRoomTests
{
    [Fact]
    public void The_dev_room_asks_for_an_interstitial_at_start_and_the_start_cooldown_refuses_it()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        GameContent.Register();
        Scenes.Load(Content.Services.DevRoomScene.SceneName);
        host.Step(3);
        // Exactly one cooldown line shows both that the room asked once and that the request was
        // turned down.
        Assert.Equal(1, log.Count(LogLevel.Info, "[AdsManager] cooldown "));
        Assert.True(Game.Ads.AdsManager.Instance.Alive());
        Assert.True(AchievementsManager.Instance.Alive());
    }

    [Fact]
    public void The_dev_room_runs_the_older_hunger_with_its_own_bar_driven_by_its_buttons()
    {
        using var host = new EngineTestHost();
        GameContent.Register();
        Scenes.Load(Content.Services.DevRoomScene.SceneName);
        host.Step(3);
        var health = SceneObject.FindObjectsOfType<Game.Needs.Health>().Single();
        var fill = SceneObject.FindObjectsOfType<Platform.UI.UiRect>().Single(r => r.Name == "LegacyHungerFill");
        Assert.Equal(100f, health.hunger);
        Assert.Equal(1f, fill.AnchorMax.X);
        Platform.UI.UiButton Button(string name) => SceneObject.FindObjectsOfType<Platform.UI.UiButton>().Single(b => b.Name == name);
        // Hunger counts as fullness here: 100 - 3 × 30 + 10 = 20, which puts the bar's right
        // anchor at 0.2.
        for (int i = 0; i < 3; i++) Button("Hunger -30").Press();
        Button("Eat +10").Press();
        host.Step(2);
        Assert.Equal(20f, health.hunger, 3);
        Assert.Equal(0.2f, fill.AnchorMax.X, 3);
        // Below a quarter the bar turns to its "bad" colour.
        Assert.Equal(new Game.Needs.HealthBar().bad, fill.GetComponent<Platform.UI.UiImage>()!.Color);
        // The snack adds 50, taking hunger from 20 to 70.
        Button("Snack").Press();
        host.Step(2);
        Assert.Equal(70f, health.hunger, 3);
    }
}
