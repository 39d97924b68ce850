using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Text standing in the 3D scene with depth (the damage number on a stair, a gate's "+5", "Step 12"): centred
/// on the object's position, <see cref="Height"/> metres tall, facing the camera when <see cref="Billboard"/>
/// is set, otherwise facing along the object's −z (its back), so a gate panel reads from the approach side.
/// Setting a number or a span copies into a reused buffer: a label updated every frame allocates nothing.
/// </summary>
public sealed class WorldTextLabel : Component
{
    [NonCloned] private int _slot = -1;
    private char[] _chars = new char[16];
    private int _length;

    /// <summary>Text height of a capital letter line, in metres.</summary>
    public float Height { get; set; } = 0.5f;
    /// <summary>The letters' colour, linear RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>The outline's colour around the letters, linear RGBA 0..1.</summary>
    public Vector4 OutlineColor { get; set; } = new(0.05f, 0.05f, 0.1f, 1f);
    /// <summary>Outline thickness as a fraction of the height (0 for none).</summary>
    public float Outline { get; set; } = 0.06f;
    /// <summary>Turns the text to face the camera; false faces it along the object's −z.</summary>
    public bool Billboard { get; set; } = true;
    /// <summary>Drawn only while true.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>
    /// Draws the arithmetic the text spells in plain letters as its signs: a leading "x" as "×" and "-:-" as
    /// "÷" (a gate's "x3" and "-:-2" read as "×3" and "÷2"). The text itself keeps its letters.
    /// </summary>
    public bool DrawSigns { get; set; }

    /// <summary>The text as it stands, without allocating (valid until the text is next set).</summary>
    public ReadOnlySpan<char> TextSpan => _chars.AsSpan(0, _length);

    /// <summary>
    /// Writes <paramref name="text"/> as it is drawn with <see cref="DrawSigns"/> into <paramref name="into"/>
    /// (at least as long as the text) and returns its length.
    /// </summary>
    public static int WithSigns(ReadOnlySpan<char> text, Span<char> into)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '-' && i + 2 < text.Length && text[i + 1] == ':' && text[i + 2] == '-') { into[n++] = '\u00F7'; i += 2; }
            else if (text[i] == 'x' && (i == 0 || text[i - 1] == ' ') && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])) into[n++] = '\u00D7';
            else into[n++] = text[i];
        }
        return n;
    }

    /// <summary>The text (reading allocates a string; game code that updates every frame uses <see cref="SetText"/>).</summary>
    public string Text
    {
        get => new(TextSpan);
        set => SetText(value.AsSpan());
    }

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's buffer (no allocation once the buffer is large enough).
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
    }

    /// <summary>Shows <paramref name="value"/> with an optional prefix and suffix ("+5", "-20", "x3").</summary>
    public void SetNumber(int value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default)
    {
        int need = prefix.Length + 11 + suffix.Length;
        if (need > _chars.Length) _chars = new char[need * 2];
        prefix.CopyTo(_chars);
        value.TryFormat(_chars.AsSpan(prefix.Length), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        suffix.CopyTo(_chars.AsSpan(prefix.Length + written));
        _length = prefix.Length + written + suffix.Length;
    }

    /// <inheritdoc/>
    protected internal override void OnBecameActive() => RenderWorld.Add(RenderWorld.Of(Runtime).Labels, this, ref _slot);
    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => RenderWorld.Remove(RenderWorld.Of(Runtime).Labels, ref _slot, s_setSlot);
    private static readonly Action<WorldTextLabel, int> s_setSlot = static (r, i) => r._slot = i;

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        // The character buffer is an array: give the clone its own so one label's number never shows on another.
        _chars = (char[])_chars.Clone();
    }
}
