namespace Shardfall.Engine.Ui;

/// <summary>Reused every frame; clearing keeps the capacity, so a warmed-up frame allocates nothing.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private char[] _text = new char[4096];

    /// <summary>Commands in the list this frame.</summary>
    public int Count { get; private set; }
    /// <summary>Characters of text in the list this frame.</summary>
    public int TextLength { get; private set; }
    /// <summary>The commands in painter's order (later on top).</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);
    /// <summary>The characters of every text command, one after the other.</summary>
    public ReadOnlySpan<char> Texts => _text.AsSpan(0, TextLength);

    /// <summary>Empties the list for a new frame, keeping its capacity.</summary>
    public void Clear()
    {
        Count = 0;
        TextLength = 0;
    }

    /// <summary>
    /// Adds a command of <paramref name="kind"/>, every other field cleared, for the caller to fill; the reference is
    /// valid until the next add.
    /// </summary>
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

    /// <summary>The characters of text command <paramref name="c"/>.</summary>
    public ReadOnlySpan<char> TextOf(in UiDrawCommand c) => _text.AsSpan(c.TextStart, c.TextLength);
}
