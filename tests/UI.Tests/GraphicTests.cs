/*
 * Checks the geometry, colour and pixel data behind UI images: the part of a rectangle that a fill
 * amount leaves, the colour drawn after tint and group alpha, and the refusal of pixel data that
 * does not fit its size.
 */
namespace Roamtown.Platform.UI.Tests;

public class GraphicTests
{
    /// <summary>
    /// Vertical fill grows from the bottom edge with y pointing down: a quarter of 40 is 10, so y
    /// is 50 + 40 - 10 = 80. Amounts are held to 0..1, so 2 fills all and -1 leaves no height.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100, 50, 50, 40)]
    [InlineData(FillMethod.Vertical, 0.25f, 100, 80, 200, 10)]
    [InlineData(FillMethod.Horizontal, 2f, 100, 50, 200, 40)]
    [InlineData(FillMethod.Vertical, -1f, 100, 90, 200, 0)]
    public void Fill_amount_cuts_the_image_from_its_origin_edge(FillMethod method, float amount, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var image = new SceneObject("i", f.Canvas().Transform).AddComponent<UiImage>();
        image.FillMethod = method;
        image.FillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), image.FilledPart(new Rect(100, 50, 200, 40)));
    }

    [Fact]
    public void Drawn_colour_is_colour_times_control_tint_with_the_groups_alpha()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UiFixture.Panel(canvas, "panel");
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var button = UiFixture.Widget<UiButton>(panel, "b", new(0, 0), new(100, 100), b => b.SceneObject.AddComponent<UiImage>().Color = new Color(1f, 0.5f, 0f, 0.8f));
        button.Interactable = false;
        f.Step();

        var c = button.SceneObject.GetComponent<UiImage>()!.DrawColor;
        Assert.Equal(0.78f, c.r, 4);
        Assert.Equal(0.39f, c.g, 4);
        // Own alpha 0.8, times 0.5 from the disabled tint, times 0.25 from the two nested groups.
        // The node's alpha below holds the groups' share alone.
        Assert.Equal(0.8f * 0.5f * 0.25f, c.a, 4);
        Assert.Equal(0.25f, f.Ui.Nodes.Single(n => n.Object == button.SceneObject).Alpha, 4);
    }

    [Fact]
    public void A_pixel_sprite_of_the_wrong_size_is_refused_and_logged()
    {
        using var log = Log.Capture();
        // Pixels take 4 bytes each, so 4 x 4 needs 64 and gets 10.
        Assert.Null(UiSprite.FromPixels("icon", 4, 4, new byte[10]));
        var ok = UiSprite.FromPixels("icon", 2, 1, new byte[8])!;
        Assert.False(ok.SetPixels(3, 1, new byte[8]));
        // The refused call leaves size and version as they were.
        Assert.Equal((2, 1, 1), (ok.Width, ok.Height, ok.Version));
        Assert.Equal(2, log.Count(LogLevel.Error, "[UiSprite] icon"));
    }
}
