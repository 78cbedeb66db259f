/*
 * Checks how text is broken into lines, using a face with one fixed width so that the expected
 * breaks can be counted by hand. Most cases go through Lines, which turns the start and end
 * positions from TextLayout.Break back into strings.
 */
using Gatebreaker.Desktop.Rendering;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    // Every character is 10 px wide, so widths read as character counts.
    private static readonly FontFace Face = new(20, _ => 10f);

    private static string[] Lines(string text, float maxWidth)
    {
        // Starts with room for one line, so longer texts also exercise the growth; only the first
        // n entries are read.
        var lines = new TextLine[1];
        int n = TextLayout.Break(text, Face, maxWidth, ref lines);
        var result = new string[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = text[lines[i].Start..lines[i].End];
            // The width must cover just the characters kept, not the space at the break.
            Assert.Equal(result[i].Length * 10f, lines[i].Width);
        }
        return result;
    }

    /// <summary>
    /// "one two" is 7 characters, 70 px: it fits a width of 70 exactly, and at 69 it breaks one
    /// word earlier. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Play", 1000, new[] { "Play" })]
    [InlineData("", 1000, new[] { "" })]
    [InlineData("one two three", 70, new[] { "one two", "three" })]       // breaks at the last space that fits
    [InlineData("one two three", 69, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]        // a word wider than the box is cut
    [InlineData("first\nsecond", 1000, new[] { "first", "second" })]      // line feeds always break
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("Kaito, the wanderer", float.PositiveInfinity, new[] { "Kaito, the wanderer" })]
    public void Lines_break_at_spaces_and_line_feeds(string text, float maxWidth, string[] expected)
        => Assert.Equal(expected, Lines(text, maxWidth));

    [Fact]
    public void Characters_the_face_lacks_take_the_fallbacks_width()
    {
        Assert.Equal('?', Face.Drawable('\u4e2d'));
        Assert.Equal(10f, Face.AdvanceOf('\u4e2d'));
    }

    [Fact]
    public void The_line_buffer_grows_to_fit()
    {
        // Passed by ref, because a larger array has to replace this one: four line feeds make five
        // lines.
        var lines = new TextLine[1];
        Assert.Equal(5, TextLayout.Break("a\nb\nc\nd\ne", Face, 1000, ref lines));
        Assert.True(lines.Length >= 5);
    }
}
