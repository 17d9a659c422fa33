/*
 * Checks how a label splits its text into lines for a given width, and when it reuses that split.
 * A measuring function passed to Lines stands in for a font, so expected breaks can be counted in
 * characters.
 */
namespace Pipewright.Engine.Tests.Ui;

public class TextWrapTests
{
    // Ten pixels a character: widths are easy to reason about.
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At 120 pixels a line holds 12 characters: "Close the" takes 9 and " sample" would make 16,
    /// so the line breaks and the space is dropped. A word longer than the line is cut into pieces
    /// that fit.
    /// </summary>
    [Theory]
    [InlineData("Close the sample and come back later", 120, new[] { "Close the", "sample and", "come back", "later" })]
    [InlineData("fits in one", 200, new[] { "fits in one" })]
    [InlineData("Today's rewards:\n50 gold, 1 diamond", 170, new[] { "Today's rewards:", "50 gold, 1", "diamond" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]
    [InlineData("unbreakableword ok", 50, new[] { "unbre", "akabl", "eword", "ok" })]
    [InlineData("x", 1, new[] { "x" })] // one character a line at the least
    public void Lines_break_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        var label = new UiText { Text = text };
        var lines = label.Lines(width, 32, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= 1 || Measure(l) <= width, $"'{l}' is wider than {width}"));
    }

    [Fact]
    public void Without_wrap_only_the_texts_own_breaks_count_and_a_layout_is_kept_until_something_changes()
    {
        var label = new UiText { Text = "one two three\nfour", Wrap = false };
        Assert.Equal(["one two three", "four"], label.Lines(50, 32, Measure));

        label.Wrap = true;
        int measured = 0;
        // Counts calls so that a reused layout shows itself: the same list comes back and the
        // count stands still.
        float Counting(string s) { measured++; return Measure(s); }
        var first = label.Lines(80, 32, Counting);
        Assert.Equal(["one two", "three", "four"], first);
        int afterFirst = measured;
        Assert.Same(first, label.Lines(80, 32, Counting));
        Assert.Equal(afterFirst, measured); // nothing measured again for an unchanged label

        label.Text = "five six";
        // Eight characters fill 80 pixels exactly and stay on one line; the same text at 60 must
        // be laid out again.
        Assert.Equal(["five six"], label.Lines(80, 32, Counting));
        Assert.Equal(["five", "six"], label.Lines(60, 32, Counting));
    }
}
