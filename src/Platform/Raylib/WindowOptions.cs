namespace Roamtown.Platform.RaylibBackend;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Roamtown";

    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>4× multisampling: smoother edges, about a fifth slower on software GL.</summary>
    public bool Msaa { get; init; }

    public bool ShowFps { get; init; }
}
