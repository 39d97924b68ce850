namespace Shardfall.Engine.Ui;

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
