/*
 * Checks the text code by calling UIText and UIFont directly, with no scene, window or frames. The
 * tests cover markup stripping, glyph layout, measuring and wrapping, and then the glyphs of the
 * packaged font, which the layout and measuring tests also use. Widths are checked against limits
 * rather than exact numbers, so the tests do not hang on the metrics of one font.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine.Tests.UI;

public class UITextTests
{
    /// <summary>
    /// Throws with a clear message when the default font cannot be loaded, so the cause does not
    /// show up later as a null reference inside a layout call.
    /// </summary>
    static UIFont Font => UIFont.Default ?? throw new InvalidOperationException("the packaged font is missing");

    /// <summary>
    /// A colour tag has six hex digits, or eight with alpha, so the five digits of [12345] remain
    /// text, as does a bracket that is never closed. A colour left open at the end of the string is
    /// still stripped.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]red[-]", "red")]
    [InlineData("[FF000080]half[-] and [00ff00]green", "half and green")]
    [InlineData("[b]bold[/b] [i]it[/i] [u]u[/u]", "bold it u")]
    [InlineData("a [not a tag] b", "a [not a tag] b")]
    [InlineData("open [ff0000 without close", "open [ff0000 without close")]
    [InlineData("[12345]", "[12345]")]
    [InlineData("", "")]
    public void Markup_is_stripped_and_unknown_brackets_stay_text(string text, string expected) =>
        Assert.Equal(expected, UIText.StripSymbols(text));

    [Fact]
    public void A_colour_tag_colours_the_glyphs_until_its_closing_tag()
    {
        var glyphs = new List<UIPlacedGlyph>();
        // Layout adds its glyphs to the list passed in. Tags produce none, so indices 0, 1 and 2
        // are a, b and c.
        UIText.Layout(Font, 20, "a[ff0000]b[-]c", 500, UITextAlignment.Left, Color.white, true, 0f, 0f, glyphs);
        Assert.Equal(3, glyphs.Count);
        Assert.Equal(Color.white, glyphs[0].color);
        Assert.Equal(1f, glyphs[1].color.r, 3);
        Assert.Equal(0f, glyphs[1].color.g, 3);
        Assert.Equal(Color.white, glyphs[2].color);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_every_line_fits_the_width()
    {
        const string text = "The quick brown fox jumps over the lazy dog again and again";
        // A line limit of 0 means no limit, so wrapping succeeds however many lines it takes.
        Assert.True(UIText.WrapText(Font, 20, text, 150f, 0, out var wrapped));
        var lines = wrapped.Split('\n');
        Assert.True(lines.Length > 2);
        foreach (var line in lines) Assert.True(UIText.MeasureLine(Font, 20, line) <= 150.5f, line);
        // Spaces are removed on both sides because a break may take the place of a space; what
        // must survive is each letter, in order.
        Assert.Equal(text.Replace(" ", ""), wrapped.Replace("\n", "").Replace(" ", ""));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_and_a_line_limit_reports_overflow()
    {
        Assert.True(UIText.WrapText(Font, 20, "Supercalifragilistic", 60f, 0, out var cut));
        Assert.Contains('\n', cut);
        // With a limit of one line the text does not fit, so the result is false, but the out
        // value still holds a single line without a break.
        Assert.False(UIText.WrapText(Font, 20, "one two three four five six", 60f, 1, out var first));
        Assert.DoesNotContain('\n', first);
    }

    [Fact]
    public void Markup_takes_no_width_when_measuring()
    {
        float plain = UIText.MeasureLine(Font, 24, "Hello");
        Assert.Equal(plain, UIText.MeasureLine(Font, 24, "[ff0000]Hel[-]lo"), 3);
        Assert.True(plain > 30f && plain < 90f, $"width {plain}");
    }

    [Theory]
    [InlineData('é')]
    [InlineData('Ж')]
    [InlineData('Ω')]
    [InlineData('ß')]
    public void The_packaged_font_covers_accented_cyrillic_and_greek_letters(char c)
    {
        Assert.True(Font.HasGlyph(c));
        var glyph = Font.GetGlyph(c, 32);
        Assert.True(glyph.width > 0 && glyph.height > 0);
    }

    [Fact]
    public void A_file_that_is_not_a_font_gives_null() => Assert.Null(UIFont.FromBytes("junk", [1, 2, 3, 4, 5, 6, 7, 8]));
}
