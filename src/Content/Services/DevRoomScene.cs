/*
 * Sets the room up in a single pass: services, light, floor, camera, the ad request at start, then
 * a HUD with three buttons, the ads label and the hunger bar. The services come first because
 * everything after them relies on the managers being there. The buttons find the ads manager when
 * clicked and do nothing if it is gone.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Achievements;
using Roamtown.Game.Ads;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>
/// A bare room for trying the services by hand: it asks for an interstitial as it starts (refused by the start
/// cooldown, as the log says) and opens the achievements screen with its developer buttons; the older hunger
/// component runs here with its own bar.
/// </summary>
public sealed class DevRoomScene : SceneDefinition
{
    public const string SceneName = "DevRoom";

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        // Keeps managers and screens that survived from an earlier scene, so entering the room
        // again doesn't double them.
        ServicesBootstrap.Build();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        RenderSettings.Sun = sun.AddComponent<Light>();
        var floor = new SceneObject("Floor");
        // Lowered by half the 0.1 thickness, which puts the top of a centred box at height 0, the
        // level the camera's 1.7 is measured from.
        floor.Transform.Position = new Vector3(0, -0.05f, 6f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(12f, 0.1f, 12f);
            r.SharedMaterial = new Material(new Color(0.45f, 0.47f, 0.5f), "Dev room floor");
        });
        var cam = new SceneObject("Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 1.7f, 0);
        cam.AddComponent<Camera>(c => c.clearColor = new Color(0.2f, 0.22f, 0.26f));
        // Placed after the services, since it asks for its interstitial as it starts.
        new SceneObject("AdsRunAtStart").AddComponent<AdsRunAtStart>();
        // A low order, so that the achievements screen (800) and the ad overlay (1000) both cover
        // these buttons.
        var canvas = UiKit.Canvas("DevRoom HUD", 20);
        UiKit.Button(canvas.Transform, "Achievements", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 40), new Vector2(360, 90),
            new UiKit.Words("Achievements", "Достижения"), AchievementsManager.ShowUI);
        UiKit.Button(canvas.Transform, "Interstitial", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 150), new Vector2(360, 90),
            new UiKit.Words("Show ad", "Показать рекламу"), () => AdsManager.Instance.OrNull()?.ShowAds());
        // The reward callback only writes to the log; no money is given in this room.
        UiKit.Button(canvas.Transform, "Rewarded", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 260), new Vector2(360, 90),
            new UiKit.Words("Rewarded ad", "Реклама за награду"), () => AdsManager.Instance.OrNull()?.ShowAdsReward(() => Log.Info("[DevRoom] reward earned")));
        var label = UiKit.Text(canvas.Transform, "AdsVariant", UiKit.BottomLeft, new Vector2(0, 1), new Vector2(40, -30), new Vector2(1400, 60), "", 32f, TextAlign.MiddleLeft);
        canvas.AddComponent<AdsVariantLabel>(l => l.uiText = label);
        Props.DevRoomHunger.Build(canvas.Transform);
        // Nothing is spread over several frames, so there is no enumerator to run.
        return null;
    }
}
