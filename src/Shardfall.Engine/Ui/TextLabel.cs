using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// A line of text in the element's rectangle, vertically centred. The characters live in a buffer the label
/// reuses, so setting text from a string or a span, and <see cref="SetNumber(int)"/> or the Append methods,
/// allocate nothing once the buffer is big enough. With <see cref="AutoSize"/> the font size is the largest
/// between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits the rectangle.
/// </summary>
public sealed class TextLabel : UiElement
{
    private char[] _chars = new char[32];
    private int _length;
    private int _version;
    private string? _cachedString;
    private int _cachedStringVersion = -1;

    /// <summary>The font size in reference pixels (the height of a line) when not auto-sized.</summary>
    public float FontSize = 32f;
    /// <summary>The letters' colour, linear RGBA 0..1.</summary>
    public Vector4 Color = Vector4.One;
    /// <summary>Where the line sits across the rectangle.</summary>
    public TextAlign Align = TextAlign.Center;
    /// <summary>The outline's colour, linear RGBA 0..1.</summary>
    public Vector4 OutlineColor = new(0, 0, 0, 1);
    /// <summary>Outline width in reference pixels; 0 draws none.</summary>
    public float OutlineWidth;
    /// <summary>
    /// Picks the largest font size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text
    /// fits the rectangle.
    /// </summary>
    public bool AutoSize;
    /// <summary>The smallest size auto-size goes down to, in reference pixels; the text may overflow at it.</summary>
    public float MinFontSize = 12f;
    /// <summary>The largest size auto-size uses, in reference pixels.</summary>
    public float MaxFontSize = 64f;
    /// <summary>
    /// Draws the arithmetic the text spells in plain letters as its signs, as the course's labels do: a leading "x"
    /// before a digit as "×" and "-:-" as "÷" (a count's "x4" reads "×4"). <see cref="Text"/> keeps its letters.
    /// </summary>
    public bool DrawSigns;

    [Scenes.NonCloned] private int _fitVersion = -1;
    [Scenes.NonCloned] private Vector2 _fitBox;
    [Scenes.NonCloned] private float _fitSize;
    [Scenes.NonCloned] private ITextMeasurer? _fitMeasurer;

    /// <summary>The text. Reading it builds a string once per change; prefer <see cref="Chars"/> on hot paths.</summary>
    public string Text
    {
        get
        {
            if (_cachedStringVersion != _version)
            {
                _cachedString = new string(_chars, 0, _length);
                _cachedStringVersion = _version;
            }
            return _cachedString!;
        }
        set => SetText((value ?? "").AsSpan());
    }

    /// <summary>The text without building a string.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);
    /// <summary>The number of characters.</summary>
    public int Length => _length;

    /// <summary>The font size drawn last frame (after auto-size).</summary>
    public float DrawnFontSize { get; private set; }

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's buffer; the same text as now changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        _length = 0;
        Append(text);
    }

    /// <summary>Shows <paramref name="value"/> in invariant digits without allocating.</summary>
    public void SetNumber(int value)
    {
        Span<char> tmp = stackalloc char[12];
        value.TryFormat(tmp, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(tmp[..n]);
    }

    /// <summary>Shows <paramref name="value"/> in invariant digits without allocating.</summary>
    public void SetNumber(long value)
    {
        Span<char> tmp = stackalloc char[21];
        value.TryFormat(tmp, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(tmp[..n]);
    }

    /// <summary>Shows no text.</summary>
    public void Clear()
    {
        if (_length == 0) return;
        _length = 0;
        _version++;
    }

    /// <summary>Adds <paramref name="text"/> to the end; returns the label, so pieces chain.</summary>
    public TextLabel Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + text.Length));
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        _version++;
        return this;
    }

    /// <summary>
    /// Adds <paramref name="value"/> in invariant digits to the end; returns the label, so pieces chain.
    /// </summary>
    public TextLabel Append(int value)
    {
        Span<char> tmp = stackalloc char[12];
        value.TryFormat(tmp, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return Append(tmp[..n]);
    }

    /// <summary>Appends a number with a fixed count of decimals ("1.75").</summary>
    public TextLabel Append(float value, int decimals)
    {
        Span<char> fmt = stackalloc char[3];
        fmt[0] = 'F';
        fmt[1] = (char)('0' + Math.Clamp(decimals, 0, 9));
        Span<char> tmp = stackalloc char[48];
        value.TryFormat(tmp, out int n, fmt[..2], System.Globalization.CultureInfo.InvariantCulture);
        return Append(tmp[..n]);
    }

    /// <summary>The font size the label draws at in a box of <paramref name="box"/>.</summary>
    public float FittedFontSize(Vector2 box, ITextMeasurer measurer)
    {
        if (!AutoSize) return FontSize;
        if (_fitVersion == _version && _fitBox == box && ReferenceEquals(_fitMeasurer, measurer)) return _fitSize;
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        float size;
        if (Fits(hi)) size = hi;
        else
        {
            for (int i = 0; i < 12; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(mid)) lo = mid; else hi = mid;
            }
            size = lo;
        }
        _fitVersion = _version;
        _fitBox = box;
        _fitMeasurer = measurer;
        _fitSize = size;
        return size;

        bool Fits(float s)
        {
            var m = measurer.Measure(Chars, s);
            return m.X <= box.X && m.Y <= box.Y;
        }
    }

    internal override void Draw(UiDrawList list, float alpha)
    {
        if (_length == 0) return;
        var col = WithAlpha(Color, alpha);
        if (col.W <= 0f) return;
        var measurer = _gameObject?.Runtime is { } r ? UiSystem.Of(r).TextMeasurer : ApproximateTextMeasurer.Instance;
        float size = FittedFontSize(_rect.Size, measurer);
        DrawnFontSize = size;
        Span<char> signs = stackalloc char[Math.Min(_length, 64)];
        scoped ReadOnlySpan<char> text = Chars;
        if (DrawSigns && _length <= signs.Length) text = signs[..Rendering.WorldTextLabel.WithSigns(text, signs)];
        ref var c = ref list.AddText(text);
        c.Position = _rect.Min;
        c.Size = _rect.Size;
        c.Color = col;
        c.FontSize = size;
        c.Align = Align;
        c.Thickness = OutlineWidth;
        c.OutlineColor = WithAlpha(OutlineColor, alpha);
    }
}
