/*
 * Runs label texts through WithSigns, which turns x before a number into a times sign and -:- into
 * a division sign but leaves words and plain signs alone.
 */
using Shardfall.Engine.Rendering;

namespace Shardfall.Engine.Tests.Rendering;

public class WorldTextSignsTests
{
    [Theory]
    [InlineData("x3", "\u00D73")]
    [InlineData("-:-2", "\u00F72")]
    [InlineData("+40", "+40")]
    [InlineData("-10", "-10")]
    [InlineData("NEXT", "NEXT")]
    [InlineData("max", "max")]
    [InlineData("box 2", "box 2")]
    [InlineData("Step x2", "Step \u00D72")]
    [InlineData("-:", "-:")]
    public void ArithmeticSpelledInLettersIsDrawnAsItsSigns(string text, string drawn)
    {
        // The text's own length is enough room, as no replacement is longer than its spelling.
        var into = new char[text.Length];
        int n = WorldTextLabel.WithSigns(text, into);
        Assert.Equal(drawn, new string(into, 0, n));
    }
}
