/*
 * Checks how TextFit wraps text into lines and shrinks it to fit a rectangle. Layout returns the
 * size it settled on and leaves the wrapped lines in Lines, which BlockHeight and the assertions
 * then read. Text widths come from a delegate, so the numbers depend on no real font.
 */
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public sealed class TextFitTests
{
    // Every character half as wide as the size is high.
    private static readonly MeasureText Mono = (text, size) => text.Length * size * 0.5f;

    [Fact]
    public void A_text_that_fits_keeps_its_size_and_wraps_between_words()
    {
        var fit = new TextFit();

        Assert.Equal(40f, fit.Layout("GO", 200f, 50f, 40f, Mono));
        Assert.Single(fit.Lines);

        Assert.Equal(20f, fit.Layout("one two three", 100f, 60f, 20f, Mono));
        // Lines hold start, length and width, and only for the latest Layout call. At size 20 a
        // character is 10 wide: 13 of them exceed 100, so the text breaks at the space, which
        // belongs to neither line.
        Assert.Equal([(0, 7, 70f), (8, 5, 50f)], fit.Lines);
    }

    [Theory]
    [InlineData("CONTINUER", 300f, 140f)] // one word wider than the rect
    [InlineData("Il fusionne avec n'importe quel cube\net le fait monter d'un niveau.", 820f, 140f)] // lines taller than the rect
    public void A_text_too_long_for_its_label_shrinks_until_it_fits(string text, float width, float height)
    {
        var fit = new TextFit();

        // At 72, CONTINUER measures 9 × 36 = 324, wider than 300. The checks below allow 2 percent
        // of overflow.
        var size = fit.Layout(text, width, height, 72f, Mono);

        Assert.True(size < 72f);
        Assert.True(fit.BlockHeight(size) <= height * 1.02f);
        Assert.All(fit.Lines, line => Assert.True(line.Width <= width * 1.02f));
    }

    [Fact]
    public void A_text_that_cannot_fit_stops_shrinking_at_a_readable_size()
    {
        var fit = new TextFit();

        var size = fit.Layout(new string('W', 400), 100f, 40f, 40f, Mono);

        // Shrinking goes in steps, so the last size may lie up to one ShrinkStep above the floor.
        Assert.InRange(size, 40f * TextFit.SmallestShare, 40f * TextFit.SmallestShare / TextFit.ShrinkStep);
    }
}
