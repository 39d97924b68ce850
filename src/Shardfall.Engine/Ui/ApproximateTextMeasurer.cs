using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>Headless measure: a fixed advance per character, close to the bundled font's average.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The one approximate measurer, shared (it holds nothing).</summary>
    public static readonly ApproximateTextMeasurer Instance = new();
    /// <inheritdoc/>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}
