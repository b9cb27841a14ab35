/*
 * Checks the path from marked-up text to placed lines. RichText.Parse splits the text into
 * coloured runs, TextLayout.Build breaks the runs into lines of limited width, and
 * TextLayout.Place gives each line its origin in a rectangle. UiText sits on top of these and can
 * keep finished layouts for values that return. The Monospace measure makes widths simple enough
 * to work out by hand.
 */
namespace Roamtown.Platform.UI.Tests;

public class TextTests
{
    /// <summary>
    /// Six digits get full alpha, an unclosed tag runs to the end of the text, and closing an inner
    /// colour restores the outer one. A closing tag with no opener and a tag with a bad colour stay
    /// in the text as written, and so does the closing tag of that bad one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("a <color=#FF000080>red</color> b", "a |-;red|FF000080; b|-")]
    [InlineData("<color=#00FF00>green", "green|00FF00FF")]
    [InlineData("<color=yellow>Y <color=#0000FF>B</color> Y</color>", "Y |FFFF00FF;B|0000FFFF; Y|FFFF00FF")]
    [InlineData("x </color> <color=#GG0000>y</color>", "x </color> <color=#GG0000>y</color>|-")]
    [InlineData("Привет <color=#FFFFFF>мир</color>", "Привет |-;мир|FFFFFFFF")]
    [InlineData("a < b", "a < b|-")]
    public void Colour_tags_split_the_text_into_runs(string text, string expected)
    {
        var runs = RichText.Parse(text);
        // Writes each run as text, a bar and its colour in hex, with "-" for a run that has no
        // colour of its own, and joins the runs with semicolons.
        var shown = string.Join(";", runs.Select(r => r.Text + "|" + (r.Color is { } c ? c.ToHexRgba() : "-")));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Rich_text_off_shows_the_tags()
    {
        using var f = new UiFixture();
        var text = new SceneObject("t", f.Canvas().Transform).AddComponent<UiText>();
        text.Text = "<color=#FF0000FF>x</color>";
        Assert.Equal("x", text.PlainText);
        // The text is not set again, so PlainText must follow the switch by itself.
        text.RichText = false;
        Assert.Equal("<color=#FF0000FF>x</color>", text.PlainText);
    }

    // Monospace: each character is half the font size wide, so at size 20 a character is 10 pixels.
    [Theory]
    [InlineData("one two three", 75, true, "one two|three")]
    [InlineData("one two three", 75, false, "one two three")]
    [InlineData("one\ntwo", 500, true, "one|two")]
    [InlineData("abcdefghij", 40, true, "abcd|efgh|ij")]
    [InlineData("ab    cd", 40, true, "ab|cd")]
    public void Lines_break_at_spaces_newlines_and_inside_overlong_words(string text, float width, bool wrap, string expected)
    {
        // At width 75 seven characters fit, so "one two" (70) stays together and the space at the
        // break is dropped. At width 40 four fit: a longer word is cut every four characters, and
        // a whole row of spaces at a break disappears.
        var lines = TextLayout.Build(RichText.Parse(text), 20, width, wrap, TextLayout.Monospace);
        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)))));
        // With wrapping off a line may be too long: the 13 characters of "one two three" take 130
        // pixels against a limit of 75.
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= width));
    }

    [Fact]
    public void A_colour_survives_a_line_break()
    {
        // "aa bb" takes 50 of the 55 pixels, so the break falls inside the coloured run and the
        // second line must start with the colour still on.
        var lines = TextLayout.Build(RichText.Parse("aa <color=#FF0000>bb cc</color>"), 20, 55, true, TextLayout.Monospace);
        Assert.Equal(2, lines.Count);
        Assert.Equal(Color.Red, lines[1].Runs.Single().Color);
        Assert.Equal("cc", lines[1].Runs.Single().Text);
    }

    /// <summary>
    /// The block is 2 × 30 = 60 high. Centred, the first line starts at x = 100 + (250 - 100) / 2 =
    /// 175 and y = 50 + (130 - 60) / 2 = 85. At the lower right it starts at 100 + 150 = 250 and 50
    /// + 70 = 120.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 100, 50)]
    [InlineData(TextAlign.MiddleCenter, 175, 85)]
    [InlineData(TextAlign.LowerRight, 250, 120)]
    public void Alignment_places_lines_in_the_rectangle(TextAlign alignment, float x, float y)
    {
        // Two lines of 20-pixel text, 30-pixel spacing, the first 100 pixels wide, in a 250×130 rectangle at (100, 50).
        var lines = TextLayout.Build(RichText.Parse("0123456789\nabc"), 20, 1000, true, TextLayout.Monospace);
        TextLayout.Place(lines, new Rect(100, 50, 250, 130), alignment, 30);
        Assert.Equal(x, lines[0].Origin.X, 3);
        Assert.Equal(y, lines[0].Origin.Y, 3);
    }

    [Fact]
    public void A_text_that_keeps_layouts_lays_out_each_value_it_comes_back_to_once_and_shows_the_right_one()
    {
        using var f = new UiFixture();
        var text = new SceneObject("t", f.Canvas().Transform).AddComponent<UiText>();
        text.keptLayouts = 2;
        var rect = new Rect(0, 0, 400, 40);
        // Rectangle, size and measure stay the same from call to call, so only the text and the
        // rich text switch can decide whether a layout is reused.
        IReadOnlyList<TextLine> Shown(string value)
        {
            text.Text = value;
            return text.LayoutLines(rect, 20, TextLayout.Monospace);
        }
        string Plain(IReadOnlyList<TextLine> lines) => string.Concat(lines.SelectMany(l => l.Runs).Select(r => r.Text));

        var a = Shown(".25");
        var b = Shown("<color=#FF0000FF>.26</color>");
        Assert.Equal(".26", Plain(b));
        // The same instance proves that nothing was laid out again; equal content would not show
        // that.
        Assert.Same(a, Shown(".25"));
        Assert.Equal(".25", Plain(a));
        Assert.Same(b, Shown("<color=#FF0000FF>.26</color>"));
        Assert.Equal(Color.Red, b[0].Runs[0].Color);
        // A third value overflows the two kept: they are dropped and laid out afresh, still right.
        Shown(".27");
        var a2 = Shown(".25");
        Assert.NotSame(a, a2);
        Assert.Equal(".25", Plain(a2));
        // Rich text switched off: a kept layout without the tags would be wrong.
        Shown("<color=#FF0000FF>.26</color>");
        // Leaves both values kept, with .25 showing. Going back to .26 would then find its old
        // layout if the switch below did not count.
        Shown(".25");
        text.RichText = false;
        Assert.Equal("<color=#FF0000FF>.26</color>", Plain(Shown("<color=#FF0000FF>.26</color>")));
    }
}
