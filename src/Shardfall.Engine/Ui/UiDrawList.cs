using System.Numerics;

namespace Shardfall.Engine.Ui;

public enum UiDrawKind : byte { Rect, RoundedRect, Circle, RingSector, Text, Line, Star }

public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// One flat shape or text in the 540×960 reference screen, x to the right, y UP from the bottom. The UI
/// system fills a <see cref="UiDrawList"/> each frame in painter's order; the backend draws it as it stands.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Bottom-left corner and size (Rect, RoundedRect, Text box); centre in Position for Circle, RingSector and Star.</summary>
    public Vector2 Position;
    public Vector2 Size;
    public Vector4 Color;          // linear 0..1 RGBA, alpha already multiplied by group fades
    public float Radius;           // corner radius, circle radius, ring outer radius
    public float Thickness;        // ring width, line width, text outline width, star inner radius
    public float StartAngle;       // ring sector, degrees, 0 = up, clockwise
    public float EndAngle;
    public Vector4 OutlineColor;   // text outline
    public float FontSize;         // text height in reference pixels
    public TextAlign Align;
    /// <summary>Text content: an index into <see cref="UiDrawList.Texts"/> (UTF-16 chars, no allocation per frame).</summary>
    public int TextStart;
    public int TextLength;
    /// <summary>A shape in motion over the layout (a particle in flight, the joystick under the finger), not part of a screen's layout.</summary>
    public bool Transient;
}

/// <summary>Reused every frame; clearing keeps the capacity, so a warmed-up frame allocates nothing.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private char[] _text = new char[4096];

    public int Count { get; private set; }
    public int TextLength { get; private set; }
    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);
    public ReadOnlySpan<char> Texts => _text.AsSpan(0, TextLength);

    public void Clear()
    {
        Count = 0;
        TextLength = 0;
    }

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Adds a text command; the characters are copied into the shared buffer.</summary>
    public ref UiDrawCommand AddText(ReadOnlySpan<char> text)
    {
        while (TextLength + text.Length > _text.Length) Array.Resize(ref _text, _text.Length * 2);
        text.CopyTo(_text.AsSpan(TextLength));
        ref var c = ref Add(UiDrawKind.Text);
        c.TextStart = TextLength;
        c.TextLength = text.Length;
        TextLength += text.Length;
        return ref c;
    }

    public ReadOnlySpan<char> TextOf(in UiDrawCommand c) => _text.AsSpan(c.TextStart, c.TextLength);
}
