using System.Numerics;

namespace Roamtown.Platform.UI.Tests;

/// <summary>A headless engine with scripted input and helpers to build small UI trees.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1920, float height = 1080)
    {
        Host = new EngineTestHost();
        Source = new ScriptedInputSource { ScreenSize = new Vector2(width, height) };
        Input.Use(Source);
        Engine.Current.GetOrAddModule<UiModule>();
        Host.Step(); // the first poll brings the window size
    }

    public EngineTestHost Host { get; }

    public ScriptedInputSource Source { get; }

    public UiModule Ui => UiModule.Current!;

    public void Step(int frames = 1) => Host.Step(frames);

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0) =>
        new SceneObject(name).AddComponent<Canvas>(c => c.sortOrder = sortOrder);

    public static SceneObject Panel(Component parent, string name, bool active = true)
    {
        var o = new SceneObject(name, parent.Transform, active);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>A widget of fixed size whose top-left corner is at <paramref name="topLeft"/> in canvas units.</summary>
    public static T Widget<T>(Component parent, string name, Vector2 topLeft, Vector2 size, Action<T>? init = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
        return o.AddComponent(init);
    }

    public static T Widget<T>(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Action<T>? init = null) where T : Component, new()
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
        return o.AddComponent(init);
    }

    public static Vector2 CenterOf(Component c) => c.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>A finger down for one frame and up the next.</summary>
    public void Tap(Vector2 at, int id = 0)
    {
        Source.TouchDown(id, at);
        Step();
        Source.TouchUp(id);
        Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the events of a button.</summary>
internal sealed class ButtonProbe
{
    public int Clicks, Presses, Releases;

    public ButtonProbe(UiButton b)
    {
        b.OnClick.AddListener(() => Clicks++);
        b.OnPressed.AddListener(() => Presses++);
        b.OnReleased.AddListener(() => Releases++);
    }
}
