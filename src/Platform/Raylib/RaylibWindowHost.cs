using System.Numerics;
using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// The game window: opens it, wraps each engine frame in raylib's drawing, keeps <see cref="Screen"/> at the
/// window's size, toggles full screen (F11) and the FPS overlay (F3), and captures screenshots of finished frames.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private RaylibFonts? _fonts;
    private RaylibRenderer? _renderer;
    private string? _pendingScreenshot;
    private bool _open;
    private double _frameStart;
    private readonly FrameTimes _times = new(120);
    // Start-to-start intervals: what the player sees as the frame rate, vsync and waiting included.
    private readonly FrameTimes _intervals = new(120);
    private double _lastFrameStart = -1;

    public RaylibWindowHost(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        ShowFps = _options.ShowFps;
    }

    public bool IsOpen => _open;

    /// <summary>Between the start and the end of a frame: drawing is allowed.</summary>
    public bool IsFrameOpen { get; private set; }

    public bool ShowFps { get; set; }

    public RaylibFonts Fonts => _fonts ?? throw new InvalidOperationException("the window is not open");

    public RenderStats? Stats => _renderer?.Stats;

    /// <summary>Median frame time in milliseconds over the last two seconds or so.</summary>
    public double MedianFrameMilliseconds => _times.Median();

    /// <summary>
    /// Whether a window can be opened at all. Without a display raylib ends the process, so the caller must
    /// check this first and fail cleanly instead.
    /// </summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display (DISPLAY is not set): run with --headless, or under xvfb-run";
        return false;
    }

    /// <summary>Opens the window and adds the renderer to the engine. False, logged, when it cannot.</summary>
    public bool Open(Engine engine)
    {
        if (_open) return true;
        if (!DisplayAvailable(out var reason))
        {
            Log.Error("[Window] " + reason);
            return false;
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = (RL.ConfigFlags)0;
        if (_options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        if (_options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
        if (_options.Msaa) flags |= RL.ConfigFlags.Msaa4xHint;
        RL.Raylib.SetConfigFlags(flags);
        // World text's glyphs are rasterised on a worker while the window and its GL open.
        _fonts = new RaylibFonts();
        _fonts.Prefetch(RaylibFonts.WorldTextSize);
        RL.Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("[Window] the window could not be opened");
            return false;
        }
        _open = true;
        // Escape belongs to the game (menus, back), not to closing the window.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetWindowMinSize(320, 180);
        var face = _fonts.Get(RaylibFonts.WorldTextSize);
        float basePx = face.BaseSize;
        TextMetrics.SetMeasure(line => face.MeasureLine(line) / basePx);
        _renderer = new RaylibRenderer(this, _fonts);
        engine.AddModule(_renderer);
        SyncScreen();
        _vsync = _options.VSync;
        Display.VSync = _vsync;
        Display.SetAvailableResolutions(MonitorSizes());
        Log.Info("[Window] opened " + RL.Raylib.GetScreenWidth() + "×" + RL.Raylib.GetScreenHeight() + (_options.VSync ? ", vsync" : ""));
        return true;
    }

    /// <summary>The player closed the window.</summary>
    public bool ShouldClose => _open && RL.Raylib.WindowShouldClose();

    /// <summary>Runs one engine frame inside raylib's drawing.</summary>
    public void RunFrame(Engine engine)
    {
        BeginFrame();
        try { engine.Frame(); }
        finally { EndFrame(); }
    }

    public void BeginFrame()
    {
        if (!_open) return;
        _frameStart = RL.Raylib.GetTime();
        if (_lastFrameStart >= 0) _intervals.Add((_frameStart - _lastFrameStart) * 1000.0);
        _lastFrameStart = _frameStart;
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F3)) ShowFps = !ShowFps;
        ApplyFullScreen();
        ApplyDisplayRequests();
        SyncScreen();
        RL.Raylib.BeginDrawing();
        IsFrameOpen = true;
    }

    public void EndFrame()
    {
        if (!_open || !IsFrameOpen) return;
        if (ShowFps) DrawOverlay();
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            LastScreenshotSaved = Capture(path);
        }
        RL.Raylib.EndDrawing();
        IsFrameOpen = false;
        double ms = (RL.Raylib.GetTime() - _frameStart) * 1000.0;
        _times.Add(ms);
        RenderModule.Current?.Quality.ReportFrame(ms);
    }

    /// <summary>Saves the next finished frame (UI included) as a PNG; see <see cref="LastScreenshotSaved"/>.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Null until a screenshot was attempted; then whether the file was written.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    private static bool Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RL.Rlgl.DrawRenderBatchActive();
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
            if (ok && File.Exists(full))
            {
                Log.Info("[Window] screenshot saved to " + full);
                return true;
            }
            Log.Error("[Window] screenshot could not be written to " + full);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[Window] screenshot failed: " + e.Message);
            return false;
        }
    }

    private bool _vsync;

    // Raylib lists no video modes: the usual sizes that fit the monitor, and the monitor's own.
    private static IEnumerable<Resolution> MonitorSizes()
    {
        int m = RL.Raylib.GetCurrentMonitor();
        int mw = RL.Raylib.GetMonitorWidth(m), mh = RL.Raylib.GetMonitorHeight(m);
        Resolution[] common = [new(1024, 576), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160)];
        foreach (var r in common)
        {
            if (mw <= 0 || (r.Width <= mw && r.Height <= mh)) yield return r;
        }
        if (mw > 0 && mh > 0) yield return new Resolution(mw, mh);
        yield return new Resolution(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }

    private void ApplyDisplayRequests()
    {
        bool vsync = Display.VSync;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync) RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint);
            else RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint);
            Log.Info("[Window] vsync " + (vsync ? "on" : "off"));
        }
        if (Display.TakeRequestedSize() is { } size && !Screen.FullScreen)
        {
            RL.Raylib.SetWindowSize(size.Width, size.Height);
            Log.Info("[Window] size " + size);
        }
    }

    private void ApplyFullScreen()
    {
        bool want = Screen.FullScreen;
        bool have = RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);
        if (want != have) RL.Raylib.ToggleBorderlessWindowed();
    }

    private static void SyncScreen() => Engine.Current.GetOrAddModule<RenderModule>().SetScreenSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    private void DrawOverlay()
    {
        var face = _fonts!.Get(18);
        var s = _renderer?.Stats;
        // Rate and time from the same frames: the median interval, and the work inside it.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double interval = _intervals.Median();
        string text = (interval > 0 ? (1000.0 / interval).ToString("0", inv) : "-") + " fps  " + interval.ToString("0.0", inv) + " ms  work "
            + _times.Median().ToString("0.0", inv) + " ms"
            + (s is null ? "" : "  draws " + s.DrawCalls + "  tris " + s.Triangles + "  scale " + (int)MathF.Round(s.RenderScale * 100f) + "%");
        var size = RL.Raylib.MeasureTextEx(face.Font, text, 18, 1);
        RL.Raylib.DrawRectangle(6, 6, (int)size.X + 12, (int)size.Y + 8, new RL.Color(0, 0, 0, 160));
        RL.Raylib.DrawTextEx(face.Font, text, new Vector2(12, 10), 18, 1, RL.Color.RayWhite);
    }

    public void Dispose()
    {
        if (!_open) return;
        _renderer?.Dispose();
        _fonts?.Dispose();
        TextMetrics.SetMeasure(null);
        RL.Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>A ring of recent frame times.</summary>
    private sealed class FrameTimes(int capacity)
    {
        private readonly double[] _values = new double[capacity];
        private readonly double[] _sorted = new double[capacity];
        private int _count, _next;

        public void Add(double v)
        {
            _values[_next] = v;
            _next = (_next + 1) % _values.Length;
            _count = Math.Min(_count + 1, _values.Length);
        }

        public double Median()
        {
            if (_count == 0) return 0;
            Array.Copy(_values, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            return _sorted[_count / 2];
        }
    }
}
