using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>Size of a text line at a font size, in reference pixels. The window backend measures with the real font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Headless measure: a fixed advance per character, close to the bundled font's average.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}
