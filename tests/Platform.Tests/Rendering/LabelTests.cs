/*
 * Checks how a label measures, wraps, cuts and draws its text, mostly against figures taken
 * straight from the font. Tests of measuring read PreferredWidth, PreferredHeight and GetLines
 * without stepping the host; tests of drawing call Step first and then read the engine's draw
 * list. Font.Default is static state shared by the tests: the constructor sets it before a label
 * is made, and some tests clear it.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Rendering;

public sealed class LabelTests : IDisposable
{
    /// <summary>
    /// Loaded once for the class and used both as the default font and as the yardstick, so
    /// expected widths come from the same font object the labels use.
    /// </summary>
    private static readonly Font DejaVu = Font.Load(Fixtures.PathOf("DejaVuSans.ttf"));
    // The same face as another font object: steps must name the font they were laid out with.
    private static readonly Font SecondDejaVu = Font.Load(Fixtures.PathOf("DejaVuSans.ttf"));
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SceneObject _canvas;

    public LabelTests()
    {
        // xUnit builds a new instance for each test case, so this also brings the default font
        // back after a case that set it to null.
        Font.Default = DejaVu;
        _canvas = UiTree.Canvas(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only the width and font size vary; the rectangle's height stays at 100 even where the text
    /// needs more.
    /// </summary>
    private Label Label(string text, float width = 400, float size = 26)
    {
        var label = UiTree.Rect(_canvas, "Label", 0, 0, width, 100).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    [Theory]
    [InlineData("ä")]
    [InlineData("ö")]
    [InlineData("ü")]
    [InlineData("ß")]
    [InlineData("Ä")]
    [InlineData("„")]
    [InlineData("“")]
    [InlineData("–")]
    [InlineData("€")]
    public void German_letters_and_quotes_have_glyphs_and_width(string letter)
    {
        // One char is enough here, since each sample is a single UTF-16 unit.
        Assert.True(DejaVu.HasGlyph(letter[0]));
        Assert.True(DejaVu.Advance(letter[0], 26) > 2);
        Assert.Equal(DejaVu.MeasureWidth(letter, 26), Label(letter).PreferredWidth, 3);
    }

    [Fact]
    public void Preferred_width_is_the_widest_line_and_grows_with_the_font_size()
    {
        var label = Label("Grüße\n„Straße“ und Übermaß");
        var widest = DejaVu.MeasureWidth("„Straße“ und Übermaß", 26);

        Assert.Equal(widest, label.PreferredWidth, 3);
        Assert.True(widest > DejaVu.MeasureWidth("Grüße", 26));
        // PreferredWidth has already been read at size 26, so a width kept from then would show up
        // here. Going from 26 to 52 must double it.
        label.FontSize = 52;
        Assert.Equal(2 * widest, label.PreferredWidth, 2);
        Assert.Equal(0, Label("").PreferredWidth);
    }

    [Fact]
    public void Colour_markup_takes_no_room_and_colours_its_run()
    {
        var plain = Label("Kapitel 1: Anfang");
        var marked = Label("<color=#FF0000>Kapitel 1:</color> <b>Anfang</b>");

        Assert.Equal(plain.PreferredWidth, marked.PreferredWidth, 3);
        var line = Assert.Single(marked.GetLines());
        Assert.Equal("Kapitel 1: Anfang", line.Text);
        Assert.Equal(new Color(1, 0, 0, 1), line.Runs[0].Color);
        // Text after the closing colour tag carries no colour of its own, which a run reports as
        // null.
        Assert.Null(line.Runs[^1].Color);
    }

    [Fact]
    public void Preferred_height_counts_the_lines_wrapped_at_the_width()
    {
        var lineHeight = DejaVu.LineHeight(26);
        Assert.True(lineHeight >= 26);
        var text = "Hören Sie den Text zur Seite";
        // One unit of slack keeps rounding from wrapping text that just fits.
        var label = Label(text, width: DejaVu.MeasureWidth(text, 26) + 1);
        Assert.Equal(lineHeight, label.PreferredHeight, 3);

        // Now only "Hören Sie den" fits, so "Text" moves to a second line. The space at the break
        // stays in the first line's text.
        label.Transform.SizeDelta = new System.Numerics.Vector2(DejaVu.MeasureWidth("Hören Sie den", 26) + 1, 100);
        var lines = label.GetLines();
        Assert.Equal(["Hören Sie den ", "Text zur Seite"], lines.Select(l => l.Text));
        // A line's width leaves out the space it broke at.
        Assert.Equal(DejaVu.MeasureWidth("Hören Sie den", 26), lines[0].Width, 3);
        Assert.Equal(2 * lineHeight, label.PreferredHeight, 3);

        // The rectangle is still the narrow one, so a height of one line shows that the width no
        // longer breaks the text.
        label.WordWrap = false;
        Assert.Equal(lineHeight, label.PreferredHeight, 3);
        // The empty line between the two breaks counts too: "a", "" and "b" make three.
        Assert.Equal(3 * lineHeight, Label("a\n\nb").PreferredHeight, 3);
    }

    [Fact]
    public void A_word_wider_than_the_label_breaks_between_letters()
    {
        // Room for five letters of a 21-letter word that has no space to break at.
        var width = DejaVu.MeasureWidth("Donau", 26) + 1;
        var label = Label("Donaudampfschifffahrt", width);

        var lines = label.GetLines();

        Assert.True(lines.Count >= 4);
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.01f));
        // Joining the lines gives back the exact word, so a break neither drops a letter nor adds
        // a hyphen.
        Assert.Equal("Donaudampfschifffahrt", string.Concat(lines.Select(l => l.Text)));
    }

    [Fact]
    public void Without_a_font_a_label_still_measures_something()
    {
        Font.Default = null;
        var label = Label("Schöne Grüße");

        Assert.True(label.PreferredWidth > 0);
        Assert.True(label.PreferredHeight > 0);
    }

    [Fact]
    public void The_drawn_lines_are_what_the_label_says()
    {
        // The draw list must hold one text for each line, in reading order, and nothing from the
        // inactive label.
        Label("Zurück zum Regal\nÜber die App", width: 500);
        var hidden = Label("Versteckt");
        hidden.Owner.SetActive(false);

        _host.Step();

        Assert.Equal(["Zurück zum Regal", "Über die App"], _host.Engine.DrawList.Texts());
    }

    [Theory]
    [InlineData("Vögel in unserem Garten", 2, "Vögel in unserem Garten")]
    [InlineData("Die wundersame Reise des kleinen Igels Stachelfein durch den weiten Herbstwald", 2, null)]
    [InlineData("Die wundersame Reise des kleinen Igels Stachelfein durch den weiten Herbstwald", 1, null)]
    [InlineData("Die wundersame Reise des kleinen Igels Stachelfein durch den weiten Herbstwald", 0, null)]
    public void A_line_limit_cuts_the_text_with_an_ellipsis_inside_the_width(string text, int maxLines, string? whole)
    {
        var label = Label(text, width: 220);
        label.MaxLines = maxLines;
        var lines = label.GetLines();

        // A null "whole" marks text too long for two lines at this width. With it, a limit of 0
        // means no limit, so more than two lines must come out.
        if (whole != null)
            Assert.Equal(whole, string.Join(" ", lines.Select(l => l.Text.Trim())));
        else if (maxLines == 0)
            Assert.True(lines.Count > 2);
        else
        {
            Assert.Equal(maxLines, lines.Count);
            Assert.EndsWith("\u2026", lines[^1].Text);
        }
        // Holds for the shortened line as well, so the ellipsis itself must fit within the 220
        // units, give or take half a unit.
        Assert.All(lines, l => Assert.True(l.Width <= 220.5f, $"\"{l.Text}\" is {l.Width} wide"));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("font size")]
    [InlineData("own font")]
    [InlineData("no default font")]
    [InlineData("alignment")]
    [InlineData("narrower")]
    [InlineData("no wrap")]
    [InlineData("line spacing")]
    [InlineData("line limit")]
    [InlineData("markup off")]
    [InlineData("colour")]
    public void A_label_changed_after_it_was_drawn_draws_as_a_new_one_made_that_way(string change)
    {
        // Both labels sit at the same place; the fresh one on a canvas drawn after the first.
        var later = UiTree.Canvas(_host, "Later", sortingOrder: 1);
        Label Make(SceneObject canvas)
        {
            var label = UiTree.Rect(canvas, "Label", 40, 300, 300, 200).AddComponent<Label>();
            label.Text = "<color=#336699>Kapitel 4:</color> Hören und Üben im Garten\nSeite 12–13";
            label.Alignment = TextAlignment.MiddleCenter;
            return label;
        }
        void Apply(Label label)
        {
            // A name without a case would leave the label as made, and the closing NotEqual would
            // then fail.
            switch (change)
            {
                case "text": label.Text = "Seite 14"; break;
                case "font size": label.FontSize = 40; break;
                case "own font": label.Font = SecondDejaVu; break;
                case "no default font": Font.Default = null; break;
                case "alignment": label.Alignment = TextAlignment.LowerRight; break;
                case "narrower": label.Transform.SizeDelta = new System.Numerics.Vector2(150, 200); break;
                case "no wrap": label.WordWrap = false; break;
                case "line spacing": label.LineSpacing = 1.5f; break;
                case "line limit": label.MaxLines = 1; break;
                case "markup off": label.Markup = false; break;
                case "colour": label.Color = new Color(0.2f, 0.8f, 0.2f, 0.5f); break;
            }
        }
        var changed = Make(_canvas);
        // Drawing before the change matters: the label then has a finished layout that the change
        // must replace. The fresh label below gets the same change before its first step.
        _host.Step();
        var before = TextSteps();
        Apply(changed);
        _host.Step();
        Apply(Make(later));
        _host.Step();

        var steps = TextSteps();
        // The left side divides as a double and the right as an integer, so they agree only for an
        // even count: 7 steps would give 3.5 against 3.
        Assert.Equal(steps.Count / 2.0, steps.Count / 2);
        // The later canvas has the higher sorting order, so the fresh label's steps form the
        // second half of the list.
        Assert.Equal(steps[(steps.Count / 2)..], steps[..(steps.Count / 2)]);
        // Without this, a change that had no effect on either label would pass.
        Assert.NotEqual(before, steps[..(steps.Count / 2)]);
    }

    /// <summary>
    /// Keeps the draw list's order and leaves out commands that are not text. The tuples let two
    /// labels be compared by position, text, font, size and colour at once.
    /// </summary>
    private List<(System.Numerics.Vector2 at, string? text, Font? font, float size, Color color)> TextSteps()
    {
        var steps = new List<(System.Numerics.Vector2, string?, Font?, float, Color)>();
        foreach (var c in _host.Engine.DrawList.Items)
            if (c.Kind == DrawCommandKind.Text) steps.Add((c.P0, c.Text, c.Font, c.FontSize, c.Color));
        return steps;
    }
}
