/*
 * Measures what a frame of the box city costs to render, with the static boxes merged or left
 * separate. The options are read first, then the engine and window are set up, the city is built
 * and, in merged mode, combined before a camera is added. One loop then flies the camera round the
 * city, timing each frame and dropping the warm-up ones, and the collected lists are reduced to
 * medians and a p95 on one printed line. Exit code 2 means an unknown option and 4 a window that
 * did not open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roamtown.Bench.Render;
using Roamtown.Platform;
using Roamtown.Platform.RaylibBackend;
using Roamtown.Platform.Rendering;

// Usage: Roamtown.Bench.Render [--mode merged|separate] [--boxes N] [--materials M] [--frames N] [--size WxH] [--cell M] [--msaa] [--headless] [--overdraw]
// Run under a display, e.g. xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Render
string mode = "merged";
int boxes = 5000, materials = 20, frames = 600, warmup = 60, width = 1280, height = 720;
float cell = StaticBatcher.DefaultCellSize;
bool msaa = false, headless = false, overdraw = false;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not read it as an option. A missing value becomes
    // an empty string, on which the number parsers throw.
    string Next() => i + 1 < args.Length ? args[++i] : "";
    switch (args[i])
    {
        case "--mode": mode = Next(); break;
        case "--boxes": boxes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--materials": materials = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--size":
            var wh = Next().Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--msaa": msaa = true; break;
        case "--headless": headless = true; break;
        case "--overdraw": overdraw = true; break;
        case "--cell": cell = float.Parse(Next(), CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

using var engine = new Engine(new EngineOptions { Headless = headless });
// With VSync on, frame times would follow the display's refresh instead of the work done.
using var window = new RaylibWindowHost(new WindowOptions { Width = width, Height = height, VSync = false, Resizable = false, Msaa = msaa, Title = "Render bench" });
// Headless measures what the frame costs before any drawing: visibility, batch bookkeeping.
if (headless) Engine.Current.GetOrAddModule<RenderModule>().SetScreenSize(width, height);
else if (!window.Open(engine)) return 4;

if (overdraw) Engine.Current.GetOrAddModule<RenderModule>().Quality.CountOverdraw = true;
var (root, extent) = BoxCity.Build(boxes, materials);
// Started after the city is built, so only the merge is timed. Any mode other than "merged" leaves
// the boxes separate and gives a time near zero.
var build = Stopwatch.StartNew();
if (mode == "merged") StaticBatcher.Combine(root, cell);
double mergeMs = build.Elapsed.TotalMilliseconds;

var camObj = new SceneObject("Camera") { Tag = Tags.MainCamera };
var camera = camObj.AddComponent<Camera>(c =>
{
    c.clearColor = new Color(0.62f, 0.72f, 0.84f);
    c.farClip = 500f;
});

// A slow loop over the city at roof height, looking ahead and a little down: frame-indexed, so every run flies the same path.
void Place(int frame)
{
    // One full turn is spread over warm-up and measured frames together: with the default 660,
    // frame 165 is a quarter of the way round. Changing either count changes the views that are
    // measured.
    float t = frame / (float)(warmup + frames) * MathF.Tau;
    float r = extent * 0.35f;
    var pos = new Vector3(MathF.Sin(t) * r, 30f, MathF.Cos(t) * r);
    // The target lies 0.3 radians further along the same circle and 22 units below the eye, which
    // tilts the view down.
    var ahead = new Vector3(MathF.Sin(t + 0.3f) * r, 8f, MathF.Cos(t + 0.3f) * r);
    camObj.Transform.Position = pos;
    camObj.Transform.LookAt(ahead);
}

var times = new List<double>(frames);
var draws = new List<int>(frames);
var tris = new List<int>(frames);
var submit = new List<double>(frames);
var fragments = new List<float>(frames);
var watch = new Stopwatch();
// CPU time of all threads (software GL rasterises on its own threads): the work a frame costs, steadier than wall time on a busy machine.
var process = Process.GetCurrentProcess();
TimeSpan cpuStart = TimeSpan.Zero;
for (int f = 0; f < warmup + frames && !window.ShouldClose; f++)
{
    Place(f);
    watch.Restart();
    if (headless) engine.Frame();
    else window.RunFrame(engine);
    double ms = watch.Elapsed.TotalMilliseconds;
    // Read at the end of the last warm-up frame, so the CPU total covers just the frames whose
    // times are kept.
    if (f == warmup - 1) { process.Refresh(); cpuStart = process.TotalProcessorTime; }
    if (f < warmup) continue;
    times.Add(ms);
    // Headless draws nothing, so this figure is then the number of renderers the camera found
    // visible, not draw calls.
    draws.Add(headless ? camera.VisibleRenderers.Count : window.Stats!.DrawCalls);
    tris.Add(window.Stats?.Triangles ?? 0);
    submit.Add(window.Stats?.SubmitMilliseconds ?? 0);
    fragments.Add(window.Stats?.Overdraw ?? 0);
}
process.Refresh();
// Closing the window early leaves fewer frames than asked for, so the division uses the frames
// recorded.
double cpuPerFrame = times.Count == 0 ? 0 : (process.TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
engine.Shutdown();

// For an even count this takes the upper of the two middle values: index 300 of 600.
static T Median<T>(List<T> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
// The index is cut down to a whole number: 600 values give index 570.
static double P95(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.95)]; }
double median = Median(times);
string countLine = overdraw ? string.Create(CultureInfo.InvariantCulture, $", fragments per pixel median {Median(fragments):0.00} (frame times are the counting view's)") : "";
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"render bench: {mode}{(headless ? " headless" : "")}, {boxes} boxes, {materials} materials, {width}x{height}{(msaa ? " msaa" : "")}, {times.Count} frames: " +
    $"median {median:0.00} ms ({1000 / median:0} fps), p95 {P95(times):0.00} ms, CPU {cpuPerFrame:0.00} ms per frame (all threads), 3D submit median {Median(submit):0.00} ms, draw calls median {Median(draws)}, triangles median {Median(tris)}, merge {mergeMs:0} ms{countLine}"));
return 0;
