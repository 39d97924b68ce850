using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>Size of a text line at a font size, in reference pixels. The window backend measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Width and height in reference pixels of <paramref name="text"/> on one line at <paramref name="fontSize"/>
    /// pixels.
    /// </summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}
