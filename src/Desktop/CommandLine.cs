using System.Globalization;

namespace Roamtown.Desktop;

/// <summary>The options of the roamtown executable.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>--frames was given.</summary>
    public bool FramesGiven { get; init; }

    public string? DataDir { get; init; }

    public string Scene { get; init; } = "Bootstrap";

    /// <summary>Save the frame after <see cref="Frames"/> frames to this PNG file and quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Window size; headless, the size cameras project to.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>--size was given: it wins over a stored window size.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Tooling: where the player stands once walking starts (x, y, z, yaw and optional pitch, degrees).</summary>
    public float[]? At { get; init; }

    /// <summary>Tooling: hold "forward" the whole run, for benchmarks and demos.</summary>
    public bool Walk { get; init; }

    /// <summary>Tooling: once walking starts, sit the player in the car with this id (1..4).</summary>
    public int? Drive { get; init; }

    /// <summary>Tooling: the car camera's view with <see cref="Drive"/>: 0 chase, 1 in-car (default).</summary>
    public int DriveView { get; init; } = 1;

    /// <summary>Tooling: write every clip of the clip list as a WAV file into this folder, then quit.</summary>
    public string? ExportClips { get; init; }

    /// <summary>Tooling: with <see cref="Drive"/>, put the car before this race spot and drive into it.</summary>
    public int? Race { get; init; }

    /// <summary>Tooling: with <see cref="Race"/>, agree and drive the race on the keys to its end.</summary>
    public bool RaceGo { get; init; }

    /// <summary>Tooling: with <see cref="Race"/> and --screenshot, the moment of the race the screenshot shows.</summary>
    public string? RaceShot { get; init; }

    /// <summary>Tooling: sit in car 1 and drive this many round trips A → B → C → B → A, then quit.</summary>
    public int? Autodrive { get; init; }

    /// <summary>With --soak: minutes of game time of round trips with a walk between them, memory logged each minute.</summary>
    public int? Soak { get; init; }

    /// <summary>Tooling: press the use action once at each of these times (seconds after walking starts, rising).</summary>
    public float[]? UseAfter { get; init; }

    /// <summary>With --screenshot: the shot is taken when a screen fade (falling asleep) has run this fraction of its way.</summary>
    public float? ScreenshotAtFade { get; init; }

    /// <summary>Tooling: the money balance to set once walking starts.</summary>
    public int? Money { get; init; }

    /// <summary>Tooling: item ids the player carries once walking starts ("Bag,Bread": the bag with bread in it).</summary>
    public string[]? Carry { get; init; }

    /// <summary>(tooling) play the quest line from this stage (its global id) without changing the stored one.</summary>
    public int? QuestStage { get; init; }

    /// <summary>Simulate this phone of the device table for the choice of ad stack (development).</summary>
    public string? DeviceProfile { get; init; }

    /// <summary>Tooling: open a screen a second after walking starts: achievements, rewarded (an ad) or money.</summary>
    public string? Open { get; init; }

    /// <summary>Tooling: open a menu screen ("pause", "settings" or "controls") once walking starts.</summary>
    public string? Menu { get; init; }

    /// <summary>Tooling: press the UI button of this name (as a pointer would) once, seconds after walking starts.</summary>
    public (string Name, float After)? Click { get; init; }

    /// <summary>Tooling: the language setting for this run ("en" or "ru"); not stored.</summary>
    public string? Lang { get; init; }

    /// <summary>Tooling: write frame-time figures (median, 99th percentile, draw calls) to this file at the end.</summary>
    public string? FrameTimes { get; init; }

    /// <summary>The 3D render scale in percent (0 auto); unset, a normal run uses the stored setting, tooling runs 100%.</summary>
    public int? RenderScale { get; init; }

    /// <summary>Tooling: the 3D scene counts the fragments shaded per pixel; --frame-times reports the median.</summary>
    public bool Overdraw { get; init; }

    /// <summary>Anti-aliasing on or off for this run; unset, a normal run uses the stored setting, tooling runs without.</summary>
    public bool? Antialias { get; init; }

    /// <summary>Headless on a game clock of 1/60 s per frame, as fast as the machine runs (tooling for long runs).</summary>
    public bool Fast { get; init; }

    /// <summary>The seed of the run's random draws; unset, a fast run takes 1 and a normal run one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Saves the first frame that shows the loading screen as a PNG.</summary>
    public string? LoadingShot { get; init; }

    /// <summary>The playthrough bot plays (headless, on the fast clock).</summary>
    public bool Bot { get; init; }

    /// <summary>The bot's last milestone; unset, the whole route.</summary>
    public string? BotUntil { get; init; }

    /// <summary>The milestone the bot resumes from, after the start, on a store an earlier run left; unset, the first.</summary>
    public string? BotFrom { get; init; }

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
                    cl = cl with { Frames = f, FramesGiven = true };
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
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        error = "--screenshot takes a file name";
                        return cl;
                    }
                    cl = cl with { Screenshot = shot };
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out int w, out int h))
                    {
                        error = "--size takes WIDTHxHEIGHT, e.g. 1280x720";
                        return cl;
                    }
                    cl = cl with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--at":
                    var parts = Next()?.Split(',');
                    var values = parts?.Select(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN).ToArray();
                    if (values is null || values.Length is < 4 or > 5 || values.Any(v => !float.IsFinite(v)))
                    {
                        error = "--at takes x,y,z,yaw[,pitch]";
                        return cl;
                    }
                    cl = cl with { At = values };
                    break;
                case "--drive":
                    var dv = Next()?.Split(',');
                    if (dv is null || dv.Length is < 1 or > 2
                        || !int.TryParse(dv[0], NumberStyles.None, CultureInfo.InvariantCulture, out int carId) || carId < 1
                        || (dv.Length == 2 && dv[1] is not ("0" or "1")))
                    {
                        error = "--drive takes CARID[,VIEW], VIEW 0 chase or 1 in-car";
                        return cl;
                    }
                    if (!Content.Vehicles.CityCars.Spots.Any(spot => spot.CarId == carId))
                    {
                        error = "--drive: there is no car " + carId + " (cars: " + string.Join(", ", Content.Vehicles.CityCars.Spots.Select(spot => spot.CarId)) + ")";
                        return cl;
                    }
                    cl = cl with { Drive = carId, DriveView = dv.Length == 2 ? dv[1][0] - '0' : 1 };
                    break;
                case "--device-profile":
                    var dp = Next();
                    if (string.IsNullOrWhiteSpace(dp))
                    {
                        error = "--device-profile takes a profile name of device_profiles.json";
                        return cl;
                    }
                    cl = cl with { DeviceProfile = dp };
                    break;
                case "--open":
                    var op = Next();
                    if (op is not ("achievements" or "rewarded" or "money" or "search"))
                    {
                        error = "--open takes achievements, rewarded, money or search";
                        return cl;
                    }
                    cl = cl with { Open = op };
                    break;
                case "--export-clips":
                    var ec = Next();
                    if (string.IsNullOrWhiteSpace(ec))
                    {
                        error = "--export-clips takes a folder";
                        return cl;
                    }
                    cl = cl with { ExportClips = ec, Headless = true };
                    break;
                case "--race":
                    var rv = (Next() ?? "").Split(',');
                    string[] shots = ["welcome", "countdown", "racing", "finish"];
                    if (!int.TryParse(rv[0], NumberStyles.None, CultureInfo.InvariantCulture, out int raceId) || Content.Racing.RaceCourses.Find(raceId) is null
                        || (rv.Length > 1 && rv[1] != "go") || rv.Length > 3 || (rv.Length == 3 && !shots.Contains(rv[2])))
                    {
                        error = "--race takes a race id[,go[,welcome|countdown|racing|finish]] (races: " + string.Join(", ", Content.Racing.RaceCourses.All.Select(c => c.RaceId)) + ")";
                        return cl;
                    }
                    cl = cl with { Race = raceId, RaceGo = rv.Length > 1, RaceShot = rv.Length == 3 ? rv[2] : null, Drive = cl.Drive ?? Content.Racing.RaceCourses.Find(raceId)!.ToolingCar };
                    break;
                case "--autodrive":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int trips) || trips < 1)
                    {
                        error = "--autodrive takes a number of round trips";
                        return cl;
                    }
                    cl = cl with { Autodrive = trips, Drive = cl.Drive ?? 1 };
                    break;
                case "--soak":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int soak) || soak < 1)
                    {
                        error = "--soak takes minutes of game time";
                        return cl;
                    }
                    cl = cl with { Soak = soak, Autodrive = cl.Autodrive ?? int.MaxValue, Drive = cl.Drive ?? 1 };
                    break;
                case "--walk":
                    cl = cl with { Walk = true };
                    break;
                case "--use-after":
                    var uses = ParseUseTimes(Next());
                    if (uses is null)
                    {
                        error = "--use-after takes seconds, or several rising ones: 2,5,9";
                        return cl;
                    }
                    cl = cl with { UseAfter = uses };
                    break;
                case "--screenshot-at-fade":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float fade) || !(fade is > 0f and <= 1f))
                    {
                        error = "--screenshot-at-fade takes a fraction above 0, at most 1";
                        return cl;
                    }
                    cl = cl with { ScreenshotAtFade = fade };
                    break;
                case "--money":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int money))
                    {
                        error = "--money takes a whole amount";
                        return cl;
                    }
                    cl = cl with { Money = money };
                    break;
                case "--quest-stage":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
                    {
                        error = "--quest-stage takes a stage's global id, 0 or more";
                        return cl;
                    }
                    cl = cl with { QuestStage = stage };
                    break;
                case "--carry":
                    var carry = Next();
                    if (string.IsNullOrWhiteSpace(carry))
                    {
                        error = "--carry takes item ids of the props table, e.g. Bag,Bread or Kettle";
                        return cl;
                    }
                    cl = cl with { Carry = carry.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    break;
                case "--menu":
                    var mn = Next();
                    if (mn is not ("pause" or "settings" or "controls"))
                    {
                        error = "--menu takes pause, settings or controls";
                        return cl;
                    }
                    cl = cl with { Menu = mn };
                    break;
                case "--click":
                    var ck = Next();
                    int at = ck?.LastIndexOf('@') ?? -1;
                    if (ck is null || at <= 0 || !float.TryParse(ck[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float cs) || !float.IsFinite(cs) || cs < 0f)
                    {
                        error = "--click takes NAME@SECONDS";
                        return cl;
                    }
                    cl = cl with { Click = (ck[..at], cs) };
                    break;
                case "--lang":
                    var lg = Next();
                    if (lg is not ("en" or "ru"))
                    {
                        error = "--lang takes en or ru";
                        return cl;
                    }
                    cl = cl with { Lang = lg };
                    break;
                case "--frame-times":
                    var ft = Next();
                    if (string.IsNullOrWhiteSpace(ft))
                    {
                        error = "--frame-times takes a file";
                        return cl;
                    }
                    // Found out now, not after a long run.
                    if (Path.GetDirectoryName(Path.GetFullPath(ft)) is { } ftDir && !Directory.Exists(ftDir))
                    {
                        error = "--frame-times: the folder " + ftDir + " does not exist";
                        return cl;
                    }
                    cl = cl with { FrameTimes = ft };
                    break;
                case "--render-scale":
                    var rs = Next();
                    int pct = 0;
                    if (rs != "auto" && !(int.TryParse(rs, NumberStyles.None, CultureInfo.InvariantCulture, out pct) && pct is 100 or 75 or 50))
                    {
                        error = "--render-scale takes auto, 100, 75 or 50";
                        return cl;
                    }
                    cl = cl with { RenderScale = pct };
                    break;
                case "--overdraw":
                    cl = cl with { Overdraw = true };
                    break;
                case "--antialias":
                    var aa = Next();
                    if (aa is not ("on" or "off"))
                    {
                        error = "--antialias takes on or off";
                        return cl;
                    }
                    cl = cl with { Antialias = aa == "on" };
                    break;
                case "--fast":
                    cl = cl with { Fast = true };
                    break;
                case "--bot":
                    cl = cl with { Bot = true, Fast = true };
                    break;
                case "--bot-until":
                    if (Next() is not { Length: > 0 } until)
                    {
                        error = "--bot-until takes a milestone";
                        return cl;
                    }
                    cl = cl with { BotUntil = until, Bot = true, Fast = true };
                    break;
                case "--bot-from":
                    if (Next() is not { Length: > 0 } from)
                    {
                        error = "--bot-from takes a milestone";
                        return cl;
                    }
                    cl = cl with { BotFrom = from, Bot = true, Fast = true };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed takes a whole number";
                        return cl;
                    }
                    cl = cl with { Seed = seed };
                    break;
                case "--loading-shot":
                    if (++i >= args.Length || args[i].Length == 0)
                    {
                        error = "--loading-shot takes a file name";
                        return cl;
                    }
                    cl = cl with { LoadingShot = args[i] };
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
        if (cl.Screenshot is not null && cl.Headless)
        {
            error = "--screenshot needs a window: leave out --headless";
            return cl;
        }
        if (cl.ScreenshotAtFade is not null && cl.Screenshot is null)
        {
            error = "--screenshot-at-fade needs --screenshot FILE";
            return cl;
        }
        if (cl.Bot && !cl.Headless)
        {
            error = "--bot runs headless: add --headless";
            return cl;
        }
        if (cl.Bot && BotConflict(args) is { } dev)
        {
            error = "--bot plays through the player's controls only: leave out " + dev;
            return cl;
        }
        if (cl.BotUntil is not null && BotRun.CheckUntil(cl.BotUntil) is { } unknown)
        {
            error = "--bot-until: " + unknown;
            return cl;
        }
        if (cl.BotFrom is not null && BotRun.CheckUntil(cl.BotFrom) is { } unknownFrom)
        {
            error = "--bot-from: " + unknownFrom;
            return cl;
        }
        if (cl.Fast && !cl.Headless)
        {
            error = "--fast runs headless: add --headless";
            return cl;
        }
        if (cl.LoadingShot is not null && cl.Headless)
        {
            error = "--loading-shot needs a window: leave out --headless";
            return cl;
        }
        if (cl.Screenshot is not null && cl.Frames == 0) cl = cl with { Frames = cl.ScreenshotAtFade is null ? 1 : 2000 };
        return cl;
    }

    /// <summary>Tooling that places the player, changes the store or plays for them: never with the bot.</summary>
    private static readonly string[] s_devControls =
        ["--at", "--walk", "--drive", "--use-after", "--money", "--carry", "--menu", "--click", "--race", "--autodrive", "--soak", "--open", "--scene", "--screenshot"];

    private static string? BotConflict(string[] args) => args.FirstOrDefault(a => Array.IndexOf(s_devControls, a) >= 0);

    /// <summary>"2" or "2,5,9": times that rise; null when any part is not a finite number of seconds of at least 0.</summary>
    private static float[]? ParseUseTimes(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        var times = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out times[i]) || !float.IsFinite(times[i]) || times[i] < 0f) return null;
            if (i > 0 && times[i] <= times[i - 1]) return null;
        }
        return times;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    public const string Usage = """
        usage: roamtown [--headless] [--frames N] [--data-dir DIR] [--scene NAME] [--size WxH] [--screenshot FILE]
          --headless         run without a window or sound
          --frames N         quit after N frames
          --data-dir DIR     where progress and logs are kept (default: the per-user data folder)
          --scene NAME       start from another scene than "Bootstrap"
          --size WxH         window size (default 1280x720)
          --screenshot FILE  save frame N (default 1) as a PNG and quit
          --at X,Y,Z,YAW[,PITCH]  (tooling) stand the player there once walking starts
          --walk             (tooling) hold forward for the whole run
          --use-after S[,S2..] (tooling) press use once at each time, seconds after walking starts
          --screenshot-at-fade F  (tooling) with --screenshot: take it when a screen fade (falling asleep) is at
                             fraction F of its way, instead of at frame N (N, default 2000, is then the limit)
          --money N          (tooling) set the money balance once walking starts
          --carry IDS        (tooling) carry these props once walking starts: Kettle, or Bag,Bread,Milk
          --quest-stage N    (tooling) play the quest line from stage N (its global id); the stored stage is kept
          --menu SCREEN      (tooling) open pause, settings or controls once walking starts
          --click NAME@S     (tooling) press the button NAME once, S seconds after walking starts
          --lang en|ru       (tooling) show the game in this language (not stored)
          --drive ID[,VIEW]  (tooling) sit in car ID once walking starts; VIEW 0 chase, 1 in-car
          --race ID[,go[,SHOT]]  (tooling) drive into race spot ID (in the --drive car); with go, agree and race to
                             the end; with --screenshot, SHOT (welcome, countdown, racing, finish) picks the moment
          --autodrive N      (tooling) drive car 1 N round trips through the three zones, then quit
          --soak M           (tooling) M minutes of game time: round trips with a walk after each, resident
                             memory logged every minute ("[Soak] minute ..."), then quit
          --export-clips DIR (tooling) write the clip list's synthesised sounds as WAV files and quit
          --frame-times FILE (tooling) write frame-time figures at the end, and a line for each frame over 33 ms
          --fast             (tooling, with --headless) game time 1/60 s per frame, as fast as the machine runs;
                             the run is repeatable (seed 1 unless --seed says otherwise)
          --bot              play the game through from the start as a bot (with --headless; repeatable); prints
                             each milestone and ends "playthrough complete" (exit 0) or "playthrough stuck at ..." (1)
          --bot-until M      the bot plays up to milestone M only
          --bot-from M       the bot resumes at milestone M (after the start) on the store an earlier run left
          --seed N           the seed of the run's random draws (passers-by, traffic, jobs); the log names it
          --loading-shot F   (tooling) save the first frame of the loading screen as a PNG
          --device-profile P simulate phone P of device_profiles.json for the ads' choice of stack
          --open SCREEN      (tooling) a second after walking starts open achievements, rewarded (an ad), money or search (the parts radar, as after its ad)
          --render-scale S   3D render scale: auto, 100, 75 or 50 (default: the stored setting; 100 with
                             --screenshot or --frame-times)
          --antialias on|off smooth edges (default: the stored setting; off with --screenshot or --frame-times)
          --overdraw         (tooling) draw the fragments shaded per pixel instead of colours (brighter = more);
                             --frame-times adds fragments_per_pixel_median
        keys: F11 full screen, F3 frame rate
        """;
}
