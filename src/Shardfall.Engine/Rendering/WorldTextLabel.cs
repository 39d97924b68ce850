using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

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
    // The last measure of the text's width, until the text, the height or the measurer changes.
    [NonCloned] private ITextMeasurer? _measuredBy;
    [NonCloned] private float _measuredHeight, _measuredWidth;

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
    /// Gives its place on the screen to any other label drawn nearer the camera (and to the places the game
    /// keeps clear, <see cref="RenderWorld.KeepClear"/>): while its letters would meet theirs it is not drawn,
    /// so a row of far numbers seen from low thins out instead of piling up.
    /// </summary>
    public bool GiveWay { get; set; }
    /// <summary>
    /// Metres from the plane of the label's object (its z axis) within which the label fades out as the camera
    /// comes close (0: never): a caption the camera passes through is not drawn huge across the screen.
    /// </summary>
    public float FadeNearPlane { get; set; }
    /// <summary>
    /// True while the label is left out this frame: too small on the screen to read, or its letters would meet a
    /// nearer label's (see <see cref="GiveWay"/> and <see cref="RenderWorld.LayOutLabels"/>).
    /// </summary>
    public bool IsCrowdedOut { get; internal set; }
    /// <summary>How strongly the label is drawn this frame, 0..1, after the fade near its plane.</summary>
    public float Fade { get; internal set; } = 1f;
    /// <summary>Letters drawn at less than this alpha are dropped whole (the cut-out keeps only solid glyphs).</summary>
    public const float MinDrawnAlpha = 0.35f;
    /// <summary>True when the label is drawn this frame: shown, not crowded out, not faded past the cut-out, with letters.</summary>
    public bool IsDrawn => Visible && !IsCrowdedOut && _length > 0 && Height > 0 && Color.W * Fade >= MinDrawnAlpha;

    /// <summary>
    /// Where the label's letters lie on the game's 540×960 screen seen through <paramref name="camera"/>: the box
    /// round the four corners of its ink (the measured width, the cap height), as <see cref="Ui.UiRect"/> with y up.
    /// False when a corner is behind the camera (then the box means nothing).
    /// </summary>
    public bool TryGetScreenInk(in CameraState camera, ITextMeasurer measurer, out UiRect ink, out float depth)
    {
        ink = default;
        var centre = Transform.Position;
        var inverse = Quaternion.Conjugate(camera.Rotation);
        float tanHalf = CameraProjection.TanHalfFieldOfView(camera);
        depth = CameraProjection.WorldToScreen(camera, centre, inverse, tanHalf).Z;
        if (depth <= camera.Near || _length == 0) return false;
        Span<char> signs = stackalloc char[Math.Min(_length, 64)];
        scoped ReadOnlySpan<char> text = TextSpan;
        if (DrawSigns && _length <= signs.Length) text = signs[..WithSigns(text, signs)];
        if (!ReferenceEquals(_measuredBy, measurer) || _measuredHeight != Height)
        {
            _measuredWidth = measurer.Measure(text, Height).X;
            _measuredBy = measurer;
            _measuredHeight = Height;
        }
        float halfW = _measuredWidth * 0.5f, halfH = Height * 0.75f * 0.5f;
        Vector3 right, up;
        if (Billboard) { right = camera.Right; up = camera.Up; }
        else { right = Transform.Right; up = Transform.Up; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = centre + right * (i % 2 == 0 ? -halfW : halfW) + up * (i < 2 ? -halfH : halfH);
            var s = CameraProjection.WorldToScreen(camera, corner, inverse, tanHalf);
            if (s.Z <= camera.Near) return false;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        ink = new UiRect(minX, minY, maxX - minX, maxY - minY);
        return true;
    }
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
        _measuredBy = null;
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
        _measuredBy = null;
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
