using System.Globalization;

namespace Roamtown.Desktop;

/// <summary>The options of the roamtown executable.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    public string? DataDir { get; init; }

    public string Scene { get; init; } = "Bootstrap";

    public static CommandLine Parse(string[] args, out string? error)
    {
        error = null;
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless":
                    cl = cl with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0)
                    {
                        error = "--frames takes a whole number of frames";
                        return cl;
                    }
                    cl = cl with { Frames = f };
                    break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d))
                    {
                        error = "--data-dir takes a folder";
                        return cl;
                    }
                    cl = cl with { DataDir = d };
                    break;
                case "--scene":
                    var s = Next();
                    if (string.IsNullOrWhiteSpace(s))
                    {
                        error = "--scene takes a scene name";
                        return cl;
                    }
                    cl = cl with { Scene = s };
                    break;
                case "--help":
                case "-h":
                    error = "";
                    return cl;
                default:
                    error = "unknown option " + a;
                    return cl;
            }
        }
        return cl;
    }

    public const string Usage = """
        usage: roamtown [--headless] [--frames N] [--data-dir DIR] [--scene NAME]
          --headless      run without a window or sound
          --frames N      quit after N frames
          --data-dir DIR  where progress and logs are kept (default: the per-user data folder)
          --scene NAME    start from another scene than "Bootstrap"
        """;
}
