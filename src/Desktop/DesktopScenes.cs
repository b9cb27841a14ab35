using Roamtown.Platform;

namespace Roamtown.Desktop;

/// <summary>Scenes for tooling that are not part of the game's content (reached with --scene NAME).</summary>
public static class DesktopScenes
{
    public static void Register()
    {
        Scenes.Register(new RenderTestScene());
        Scenes.Register(new RenderShowcaseScene());
        Scenes.Register(new DrivingRangeScene());
        Scenes.Register(new HandednessScene());
    }
}
