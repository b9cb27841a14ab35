/*
 * Each test starts the game as its own process under a display, lets it save a PNG and then
 * samples pixels from it. For the test scenes, ExpectedLayout builds the same scene in this
 * process and projects object bounds into Rects, so no object position is written into the tests
 * by hand. Sample reduces a Rect to one colour, which Near, Dominant or channel differences then
 * judge. The picture and the projection agree because both take their size from W and H, so a
 * change of size belongs in those constants.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Desktop.Tests;

/// <summary>
/// Runs the real game on the RenderTest scene under a display, saves a frame and checks the picture by its
/// properties. Where things should be is worked out from the same scene built headless, through the camera.
/// </summary>
public class ScreenshotTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Contains counts both edges as inside, so a Rect from 10 to 20 has a Width of 10 but accepts
    /// 11 columns. Being a record, it can be narrowed with a "with" expression, which the tests use
    /// to look at a strip of an object.
    /// </summary>
    private sealed record Rect(int X0, int Y0, int X1, int Y1)
    {
        public int Width => X1 - X0;
        public int Height => Y1 - Y0;
        public (int x, int y) Centre => ((X0 + X1) / 2, (Y0 + Y1) / 2);
        public bool Contains(int x, int y) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1;
    }

    /// <summary>Screen rectangles (image rows from the top) of the scene's objects, from their bounds.</summary>
    private static Dictionary<string, Rect> ExpectedLayout(SceneDefinition scene, params string[] names)
    {
        using var host = new EngineTestHost();
        // The projection depends on the screen's size, so it is set before the scene loads and
        // before the camera is asked for any point.
        Screen.SetResolution(W, H);
        Scenes.Register(scene);
        Scenes.Load(scene.Name);
        host.Step(2);
        var cam = Camera.Main!;
        var result = new Dictionary<string, Rect>();
        foreach (var name in names)
        {
            var b = SceneObject.Find(name)!.GetComponent<MeshRenderer>()!.Bounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            // The three low bits of i pick minimum or maximum for X, Y and Z, which visits all
            // eight corners: i = 5 takes the maximum X, the minimum Y and the maximum Z. All eight
            // are needed because, in perspective, any of them may be the outermost on screen.
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = cam.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                // Screen points count y upwards while image rows count down, so a point at y = 700
                // lies in row 20. The flip comes before the minimum and maximum are taken, which
                // keeps Y0 at or above Y1 in the picture.
                y0 = MathF.Min(y0, H - s.Y); y1 = MathF.Max(y1, H - s.Y);
            }
            result[name] = new Rect((int)x0, (int)y0, (int)x1, (int)y1);
        }
        return result;
    }

    /// <summary>
    /// The darkest channel decides, so a pixel must be light in red, green and blue alike; a strong
    /// yellow fails through its low blue.
    /// </summary>
    private static bool IsTextPixel((byte r, byte g, byte b) p) => Math.Min(p.r, Math.Min(p.g, p.b)) > 150;

    [DisplayFact]
    public void RenderTestSceneShowsSkyGroundBoxesAndItsSign()
    {
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "shots", "render-test.png");
        var r = GameProcess.Run(["--scene", RenderTestScene.SceneName, "--frames", "10", "--size", W + "x" + H, "--screenshot", shot, "--data-dir", dir.Path], withDisplay: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
        var png = Png.Load(shot);
        // The size is settled first, because the layout and all the pixel positions below assume W
        // by H.
        Assert.Equal((W, H), (png.Width, png.Height));
        var layout = ExpectedLayout(new RenderTestScene(), "RedBox", "BlueBox", "YellowBox", "SignBoard");

        // Not blank: many colours, and neither sky nor anything else fills the frame.
        var colours = new HashSet<(byte, byte, byte)>();
        int sky = 0;
        Color32 skyColour = RenderTestScene.Sky;
        for (int y = 0; y < H; y += 4)
        {
            for (int x = 0; x < W; x += 4)
            {
                var p = png.At(x, y);
                colours.Add(p);
                if (Near(p, skyColour, 4)) sky++;
            }
        }
        Assert.True(colours.Count > 100, "only " + colours.Count + " colours");
        // The loops take every fourth pixel both ways, so the divisor is 320 × 180 = 57600
        // samples.
        double skyShare = sky / (double)(W / 4 * (H / 4));
        Assert.InRange(skyShare, 0.2, 0.7);

        Assert.True(Near(png.At(W / 2, 20), skyColour, 4), "sky at the top: " + png.At(W / 2, 20));
        var ground = png.At(W / 2, H - 20);
        Assert.True(ground.g > ground.r + 20 && ground.g > ground.b + 20, "green ground at the bottom: " + ground);

        var red = Sample(png, layout["RedBox"]);
        Assert.True(red.r > red.g + 60 && red.r > red.b + 60, "red box: " + red);
        var blue = Sample(png, layout["BlueBox"]);
        Assert.True(blue.b > blue.r + 60 && blue.b > blue.g + 40, "blue box: " + blue);
        var yellow = Sample(png, layout["YellowBox"]);
        Assert.True(yellow.r > 150 && yellow.g > 110 && yellow.b < 90, "yellow box: " + yellow);

        // The sign's text: light pixels on the dark board, a line of them across its middle, none outside it above the ground.
        var board = layout["SignBoard"];
        // The extents start inside out, so the first text pixel sets both ends at once.
        int tx0 = W, ty0 = H, tx1 = 0, ty1 = 0, text = 0, stray = 0;
        // The search stops at row 359, so the white caption pixels counted further down, on the
        // button, do not enter into it.
        for (int y = 0; y < H / 2; y++)
        {
            for (int x = 0; x < W; x++)
            {
                if (!IsTextPixel(png.At(x, y))) continue;
                if (!board.Contains(x, y))
                {
                    stray++;
                    continue;
                }
                text++;
                tx0 = Math.Min(tx0, x); tx1 = Math.Max(tx1, x);
                ty0 = Math.Min(ty0, y); ty1 = Math.Max(ty1, y);
            }
        }
        Assert.True(text > 300, "only " + text + " text pixels on the sign");
        Assert.Equal(0, stray);
        // The extents must fill a good part of the board and sit near its middle, which catches
        // text that is drawn too small, clipped or shifted even when enough light pixels are
        // present.
        Assert.InRange(tx1 - tx0, board.Width * 0.6, board.Width);
        Assert.InRange(ty1 - ty0, board.Height * 0.25, board.Height * 0.7);
        Assert.InRange((tx0 + tx1) / 2, board.Centre.x - board.Width * 0.1, board.Centre.x + board.Width * 0.1);
        Assert.InRange((ty0 + ty1) / 2, board.Centre.y - board.Height * 0.2, board.Centre.y + board.Height * 0.2);
        var boardColour = png.At(board.X0 + 4, board.Centre.y);
        Assert.True(Math.Max(boardColour.r, Math.Max(boardColour.g, boardColour.b)) < 70, "dark board: " + boardColour);

        // The HUD, scaled from the 1920×1080 reference by height: the button's colour around its caption, white caption
        // pixels inside it; the stick's handle lighter than the green ground beside it.
        float k = H / 1080f;
        var bs = RenderTestScene.ButtonSize * k;
        var bo = RenderTestScene.ButtonOffset * k;
        // The offset is measured from the picture's bottom right corner and places the button's
        // own bottom right corner; the size then reaches left and up from there.
        var button = new Rect((int)(W + bo.X - bs.X), (int)(H + bo.Y - bs.Y), (int)(W + bo.X), (int)(H + bo.Y));
        // Six pixels in from the corner keeps clear of the button's border and of its centred
        // caption.
        var edge = png.At(button.X0 + 6, button.Y0 + 6);
        Assert.True(edge.r > 150 && edge.b > 140 && edge.g < 80, "button colour at its corner: " + edge);
        int caption = 0;
        for (int y = button.Y0; y <= button.Y1; y++)
            for (int x = button.X0; x <= button.X1; x++)
                if (IsTextPixel(png.At(x, y))) caption++;
        Assert.True(caption > 150, "only " + caption + " caption pixels on the button");
        var sc = RenderTestScene.StickCentre * k;
        // The stick's centre counts from the left edge in x and from the bottom edge in y, with a
        // negative y going up the picture.
        var handle = png.At((int)sc.X, (int)(H + sc.Y));
        // The reference is taken in the same row, one StickSize.X to the right, so the handle is
        // compared with the ground actually drawn there and not with a fixed colour.
        var beside = png.At((int)(sc.X + RenderTestScene.StickSize.X * k), (int)(H + sc.Y));
        Assert.True(handle.r > beside.r + 40 && handle.b > beside.b + 40, "stick handle " + handle + " against ground " + beside);
    }

    [DisplayFact]
    public void A_left_handed_scene_is_drawn_the_right_way_round_faces_depth_and_sides()
    {
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "handedness.png");
        var r = GameProcess.Run(["--scene", HandednessScene.SceneName, "--frames", "10", "--size", W + "x" + H, "--screenshot", shot, "--data-dir", dir.Path], withDisplay: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
        var png = Png.Load(shot);
        var layout = ExpectedLayout(new HandednessScene(), "FrontQuad", "BackQuad", "FarBox", "NearBox", "RightMarker");

        // Projected headless: +x lands on the right of the picture, the quads at mid height.
        Assert.True(layout["FrontQuad"].Centre.x < W / 2 && layout["BackQuad"].Centre.x > W / 2 && layout["RightMarker"].Centre.x > W / 2);
        // Drawn: each where the projection put it, the turned-away quad not at all, the near box before the far one.
        Assert.True(Dominant(Sample(png, layout["FrontQuad"]), HandednessScene.Green), "front quad: " + Sample(png, layout["FrontQuad"]));
        var behind = Sample(png, layout["BackQuad"]);
        // The casts lose nothing, since each median is one of the byte values read from the
        // picture. Seeing sky here shows that the quad facing away was culled.
        Assert.True(Near(((byte)behind.r, (byte)behind.g, (byte)behind.b), HandednessScene.Sky, 12), "the back of a quad shows: " + behind);
        Assert.True(Dominant(Sample(png, layout["NearBox"]), HandednessScene.Blue), "near box: " + Sample(png, layout["NearBox"]));
        var far = layout["FarBox"];
        // The near box covers the middle of the far one, so a strip near the far box's left edge
        // is used. Its centre is at X0 + 8, and the sampled patch therefore spans X0 + 5 to X0 +
        // 11.
        var farEdge = Sample(png, far with { X0 = far.X0 + 4, X1 = far.X0 + 12 });
        Assert.True(Dominant(farEdge, HandednessScene.Red), "far box beside the near one: " + farEdge);
        Assert.True(Dominant(Sample(png, layout["RightMarker"]), HandednessScene.Yellow), "right marker: " + Sample(png, layout["RightMarker"]));
    }

    [DisplayFact]
    public void The_overdraw_view_shades_a_near_box_once_where_it_hides_a_far_one_and_the_sky_not_at_all()
    {
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "overdraw.png");
        var r = GameProcess.Run(["--scene", HandednessScene.SceneName, "--frames", "10", "--size", W + "x" + H, "--overdraw", "--screenshot", shot, "--data-dir", dir.Path], withDisplay: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ":\n" + r.Output);
        var png = Png.Load(shot);
        var layout = ExpectedLayout(new HandednessScene(), "FarBox", "NearBox");
        var near = layout["NearBox"];
        var far = layout["FarBox"];
        // This is the overlap of the two rectangles. If they did not meet, its Width or Height
        // would be negative and the next check would fail. More than 8 pixels each way also leaves
        // room for the 7 × 7 patch that Sample reads.
        var both = new Rect(Math.Max(near.X0, far.X0), Math.Max(near.Y0, far.Y0), Math.Min(near.X1, far.X1), Math.Min(near.Y1, far.Y1));
        Assert.True(both.Width > 8 && both.Height > 8, "the near box hides part of the far one: " + both);
        // Each step of grey is one fragment shaded: drawn near to far, the far box behind the near one is never shaded.
        Assert.Equal((1, 1, 1), Sample(png, both));
        // The far box counts 1 where nothing hides it, which proves that it was drawn at all;
        // without this, the 1 in the overlap could simply mean that the far box was missing.
        Assert.Equal((1, 1, 1), Sample(png, far with { X0 = far.X0 + 4, X1 = far.X0 + 12 }));
        Assert.Equal((0, 0, 0), Sample(png, new Rect(W / 2 - 10, 10, W / 2 + 10, 30)));
    }

    /// <summary>Within 40 of the colour on every channel.</summary>
    private static bool Dominant((int r, int g, int b) p, Color32 c) =>
        Math.Abs(p.r - c.r) <= 40 && Math.Abs(p.g - c.g) <= 40 && Math.Abs(p.b - c.b) <= 40;

    [DisplayFact]
    public void A_screenshot_of_the_game_without_frames_shows_the_city_not_the_loading()
    {
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "start.png");
        // Neither a frame count nor a size is passed, so the game decides when to take the
        // picture, and the loops below go by the size of the PNG.
        var r = GameProcess.Run(["--screenshot", shot, "--data-dir", dir.Path], withDisplay: true);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(shot);
        // The loading picture is a dark blue-grey; the city's first view has a light sky above and many colours.
        var colours = new HashSet<(int, int, int)>();
        long brightness = 0;
        for (int y = 0; y < png.Height; y += 8)
        {
            for (int x = 0; x < png.Width; x += 8)
            {
                var p = png.At(x, y);
                // Dividing by 16 leaves 16 levels per channel, so small shading differences do not
                // inflate the count: 200 and 207 both become 12.
                colours.Add((p.r / 16, p.g / 16, p.b / 16));
                brightness += p.r + p.g + p.b;
            }
        }
        // The sum holds three channels per sample, hence the division by 3 as well as by the
        // number of samples.
        double mean = brightness / 3.0 / (png.Width / 8 * (png.Height / 8));
        Assert.True(mean > 80, "mean brightness " + mean + ": still loading or black");
        Assert.True(colours.Count > 40, colours.Count + " colours");
    }

    [DisplayFact]
    public void ScreenshotThatCannotBeWrittenIsAFailureNotASuccess()
    {
        using var dir = new TempDir();
        // On Linux, /proc is a virtual file system in which no directory can be created, so the
        // write fails whatever rights the test runs with.
        var r = GameProcess.Run(["--scene", RenderTestScene.SceneName, "--frames", "3", "--screenshot", "/proc/roamtown/shot.png", "--data-dir", dir.Path], withDisplay: true);
        Assert.Equal(GameHost.ExitScreenshotFailed, r.ExitCode);
        Assert.Contains("screenshot", r.Output);
    }

    private static bool Near((byte r, byte g, byte b) p, Color32 c, int tolerance) =>
        Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance;

    /// <summary>The median of a small patch at the rectangle's centre, per channel.</summary>
    private static (int r, int g, int b) Sample(Png png, Rect rect)
    {
        // The patch is not clamped to the rectangle or the picture, so the centre has to lie at
        // least 3 pixels inside whatever is being sampled.
        var (cx, cy) = rect.Centre;
        var rs = new List<int>();
        var gs = new List<int>();
        var bs = new List<int>();
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                var p = png.At(cx + dx, cy + dy);
                rs.Add(p.r); gs.Add(p.g); bs.Add(p.b);
            }
        }
        // Of the 49 sorted values, index 24 is the middle one, so up to 24 odd pixels, such as an
        // edge or a highlight, cannot pull the result to their side. Each channel is sorted by
        // itself, so the three medians may form a colour that no single pixel has.
        rs.Sort(); gs.Sort(); bs.Sort();
        return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
    }
}
