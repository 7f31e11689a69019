using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class TextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> x", "[b]bold| x")]
    [InlineData("<color=#FF0000>red</color>!", "[#FF0000]red|!")]
    [InlineData("<color=\"#00FF0080\">g</color>", "[#00FF0080]g")]
    [InlineData("<size=40>big</size>", "[x2]big")]
    [InlineData("<size=50%>half</size>", "[x0.5]half")]
    [InlineData("+<sprite=0>12", "+|<sprite=0>|12")]
    [InlineData("<sprite index=7>", "<sprite=7>")]
    [InlineData("<foo>bar</foo>", "<foo>bar</foo>")]
    [InlineData("a <b", "a <b")]
    [InlineData("<color=zz>x</color>", "<color=zz>x")]
    [InlineData("<sprite=-1>", "<sprite=-1>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    public void Rich_text_parses_known_tags_and_keeps_the_rest(string input, string expected)
    {
        // The base size of 20 turns an absolute size tag of 40 into factor 2, while 50% gives 0.5
        // directly. The cases also show that an opening colour tag with a bad value stays as text
        // although its closing tag is consumed, whereas both halves of an unknown tag stay.
        var spans = RichText.Parse(input, true, 20f);
        Assert.Equal(expected, string.Join("|", spans.Select(Describe)));
    }

    /// <summary>
    /// Writes a span as its styles in brackets followed by its text, in the fixed order bold,
    /// colour, size: bold red text at double size reads [b,#FF0000,x2]text. Default styles are left
    /// out, so a plain span is just its text.
    /// </summary>
    private static string Describe(TextSpan s)
    {
        if (s.IsSprite) return $"<sprite={s.SpriteIndex}>";
        var tags = new List<string>();
        if (s.Bold) tags.Add("b");
        if (s.Color is { } c) tags.Add("#" + Hex(c));
        // The invariant culture keeps the decimal point in x0.5 on machines whose locale writes a
        // comma.
        if (s.SizeFactor != 1f) tags.Add("x" + s.SizeFactor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return (tags.Count > 0 ? "[" + string.Join(",", tags) + "]" : "") + s.Text;
    }

    private static string Hex(Color c)
    {
        // Alpha is written only when it is below 255, so opaque red gives FF0000 and
        // half-transparent green 00FF0080.
        var b = c.ToColor32();
        return b.a == 255 ? $"{b.r:X2}{b.g:X2}{b.b:X2}" : $"{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }

    /// <summary>
    /// Anchored upper left, so positions in the layout start at the box's corner unless a test
    /// changes the alignment.
    /// </summary>
    private static Text Label(UiFixture ui, string s, Vector2 size, int fontSize = 20)
    {
        var t = UIFactory.CreateText("label", ui.Root, size, s, fontSize, TextAnchor.UpperLeft);
        return t;
    }

    [Theory]
    // 20 px text: 10 px per character, so a 100 px line holds 10 characters
    [InlineData("hello world foo", 100, new[] { "hello", "world foo" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("one\ntwo three", 200, new[] { "one", "two three" })]
    [InlineData("exactly ten", 100, new[] { "exactly", "ten" })]
    [InlineData("tenchars!!", 100, new[] { "tenchars!!" })]
    [InlineData("<color=#FF0000>hello</color> world", 100, new[] { "hello", "world" })]
    public void Wrapping_breaks_at_spaces_and_inside_long_words(string s, float width, string[] lines)
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        var t = Label(ui, s, new Vector2(width, 500));
        // Breaking drops the space: "hello world" needs 110 px and splits, leaving "world foo" at
        // 90. Ten characters fill 100 px exactly and still fit. Tags take no width and do not
        // appear in the lines.
        Assert.Equal(lines, t.GetLayout().Lines);
    }

    [Fact]
    public void Text_set_from_characters_lays_out_reads_back_and_matches_a_string_of_the_same_characters()
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        var t = Label(ui, "12", new Vector2(200, 50));
        Assert.Equal(20f, t.preferredWidth);
        t.SetText("12345".AsSpan());
        Assert.Equal(new[] { "12345" }, t.GetLayout().Lines);
        Assert.Equal(50f, t.preferredWidth);
        Assert.Equal("12345", t.text);
        t.SetText("123".AsSpan(0, 3));
        t.text = "123";
        Assert.Equal(new[] { "123" }, t.GetLayout().Lines);
        // Setting characters equal to the current text must keep the existing string object.
        // Assert.Same compares references, so a string rebuilt from the span would fail even with
        // equal contents.
        var shown = t.text;
        t.SetText("123".AsSpan());
        Assert.Same(shown, t.text);
        t.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal("", t.text);
        Assert.Equal(0f, t.preferredWidth);
    }

    [Fact]
    public void Overflow_keeps_one_line_and_truncate_drops_lines_that_do_not_fit()
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        var t = Label(ui, "aaaa bbbb cccc", new Vector2(50, 60));
        Assert.Equal(new[] { "aaaa", "bbbb" }, t.GetLayout().Lines); // 25 px lines: the third would end at 75
        Assert.True(t.GetLayout().Truncated);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.GetLayout().LineCount);
        // Truncation has to be back on before the box shrinks, or the remaining lines would show
        // through overflow instead of being dropped.
        t.verticalOverflow = VerticalWrapMode.Truncate;
        t.rectTransform.sizeDelta = new Vector2(50, 10);   // shorter than one line: the first still shows
        Assert.Equal(new[] { "aaaa" }, t.GetLayout().Lines);
        // Without wrapping, all 14 characters form one 140 px line in a 50 px box, and as the
        // first line it survives the 10 px height.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(new[] { "aaaa bbbb cccc" }, t.GetLayout().Lines);
    }

    [Theory]
    // box, text, min, max -> chosen size
    [InlineData(100, 24, "hello", 10, 40, 19)]   // height-bound: 1.25 em must fit 24
    [InlineData(100, 200, "hello", 10, 40, 40)]  // width-bound at 40 exactly: 5 chars * 20
    [InlineData(100, 40, "hello world", 10, 40, 18)]   // one line up to 18; from 19 it wraps and two lines are too tall
    [InlineData(10, 10, "too long to ever fit", 12, 40, 12)] // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(float w, float h, string s, int min, int max, int expected)
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        // The starting size of 60 lies above each case's maximum, so an expected value cannot come
        // from a label that skipped the fitting. In the first case 19 gives a line of 23.75, while
        // 20 would need 25 and exceed 24.
        var t = Label(ui, s, new Vector2(w, h), 60);
        t.resizeTextForBestFit = true; t.resizeTextMinSize = min; t.resizeTextMaxSize = max;
        Assert.Equal(expected, t.GetLayout().FontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 75, 37.5f)]
    [InlineData(TextAnchor.LowerRight, 150, 75)]
    public void Alignment_places_lines_in_the_box(TextAnchor a, float x, float y)
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        var t = Label(ui, "hello", new Vector2(200, 100)); // 50 x 25
        t.alignment = a;
        var run = Assert.Single(t.GetLayout().Runs);
        // A run's position is its top left corner, with Y growing downwards from the top of the
        // box. The free space is 150 by 75: centring uses half of it, lower right all of it.
        Assert.Equal(new Vector2(x, y), run.Position);
    }

    [Fact]
    public void Sprite_tags_draw_sheet_pictures_inline_at_text_size()
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        // Two 20 x 20 pictures, so indices 0 and 1 exist and 9 does not.
        var sheet = SpriteSheet.FromGrid(new Texture2D(40, 20), 2, 1);
        var t = Label(ui, "<sprite=1>x<sprite=9><size=40><sprite=0></size>", new Vector2(400, 100));
        t.spriteSheet = sheet;
        var layout = t.GetLayout();
        // The unknown index keeps its entry in the layout; it is left out only when drawing.
        Assert.Equal(new[] { 1, 9, 0 }, layout.Sprites.Select(s => s.Index));
        Assert.Equal(new Rect(0, 24, 20, 20), layout.Sprites[0].Box);         // one em square, four fifths above the baseline at 40
        Assert.Equal(30, layout.Sprites[1].Box.x);                            // after the 10 px 'x'
        Assert.Equal(40, layout.Sprites[2].Box.width);                        // the size tag scales it
        var runs = Assert.Single(layout.Runs);
        // The size 40 picture puts the line's baseline at 40, and 'x' rises 20 above it, so its
        // top is at 20.
        Assert.Equal(new Vector2(20, 20), runs.Position);                     // 'x' shares the baseline of the bigger picture

        // Drawing: each known picture is one textured quad from the sheet; the unknown index draws nothing.
        var list = new UIDrawList();
        list.Build(ui.Host.Runtime);
        // The build covers the whole interface, so only commands issued by this label are kept.
        var quads = list.Commands.Where(c => c.Kind == UIDrawKind.Triangles && c.Source == t).ToList();
        Assert.Equal(2, quads.Count);
        Assert.All(quads, q => Assert.Same(sheet.Get(0)!.texture, q.Texture));
        // Six indices are the two triangles of one quad. Quads follow text order, so the first
        // belongs to picture 1.
        var uv = list.Indices.Skip(quads[0].IndexStart).Take(6).Select(i => list.Vertices[i].uv).ToList();
        Assert.Equal(0.5f, uv.Min(u => u.X), 3);                              // picture 1 is the right half
    }
}
