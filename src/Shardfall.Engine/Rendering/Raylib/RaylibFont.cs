using System.Numerics;
using System.Text;
using Raylib_cs;
using Shardfall.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>
/// The game's font (DejaVu Sans Bold under the name ShardfallSans, from fonts/ of the content folder in use), or
/// raylib's built-in font when the file is missing or unusable. The file is read through the game's guarded reader
/// (a regular file of bounded size, no link out of the content folder) and handed to raylib from memory, so a FIFO
/// or a device in its place cannot hang or flood the start. Text arrives as UTF-16 spans and is turned into UTF-8 in a reused buffer, so
/// drawing and measuring allocate nothing per frame.
/// </summary>
internal sealed unsafe class RaylibFont : ITextMeasurer, IDisposable
{
    public const string FileName = "ShardfallSans-Bold.ttf";
    /// <summary>Glyphs are rasterised at this height; smaller text is filtered down, larger stays smooth enough.</summary>
    private const int AtlasSize = 72;

    private readonly bool _owned;
    private byte[] _utf8 = new byte[256];

    /// <summary>A font file larger than this is not a font for this game (the bundled one is about 700 KB).</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <param name="contentDirectory">The content folder in use; null: content/ beside the program.</param>
    public RaylibFont(Diagnostics.Logger? logger, string? contentDirectory = null)
    {
        string folder = contentDirectory ?? ShippedContent;
        string path = Path.Combine(folder, "fonts", FileName);
        byte[]? data = null;
        try
        {
            data = Storage.SafeFile.ReadAllBytes(path, MaxFileBytes, within: folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is not FileNotFoundException) logger?.Warning($"Font {path} is unusable ({e.Message}).");
        }
        if (data != null)
        {
            var f = RL.LoadFontFromMemory(".ttf", data, AtlasSize, Codepoints, Codepoints.Length);
            if (RL.IsFontValid(f))
            {
                Font = f;
                _owned = true;
                RL.GenTextureMipmaps(ref f.Texture);
                RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return;
            }
        }
        logger?.Warning($"Font {FileName} not found under {Path.Combine(folder, "fonts")}; drawing text with the built-in font.");
        Font = RL.GetFontDefault();
    }

    public Font Font { get; }
    public bool IsBundled => _owned;

    /// <summary>The content folder shipped beside the program (the build copies it there).</summary>
    internal static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The font file shipped beside the program, or null when there is none.</summary>
    internal static string? Find()
    {
        var p = Path.Combine(ShippedContent, "fonts", FileName);
        return File.Exists(p) ? p : null;
    }

    /// <summary>The characters put in the atlas: printable ASCII and the signs × and ÷ the course draws.</summary>
    internal static readonly int[] Codepoints = Enumerable.Range(32, 95).Append(0xD7).Append(0xF7).ToArray();

    public static float Spacing(float size) => size * 0.02f;


    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize);
        fixed (byte* p = Encode(text)) return RL.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/> (y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
    {
        if (text.IsEmpty) return;
        fixed (byte* p = Encode(text)) RL.DrawTextEx(Font, (sbyte*)p, topLeft, fontSize, Spacing(fontSize), color);
    }

    /// <summary>Draws only the outline: eight shifted copies of the text.</summary>
    public void DrawOutline(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, float outline, Color outlineColor)
    {
        if (text.IsEmpty || outline <= 0.01f || outlineColor.A == 0) return;
        fixed (byte* p = Encode(text))
            for (int i = 0; i < 8; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.PI / 4);
                RL.DrawTextEx(Font, (sbyte*)p, topLeft + new Vector2(c, s) * outline, fontSize, Spacing(fontSize), outlineColor);
            }
    }

    /// <summary>Draws with an outline of <paramref name="outline"/> pixels: eight shifted copies, then the text.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float outline, Color outlineColor)
    {
        if (text.IsEmpty) return;
        fixed (byte* p = Encode(text))
        {
            float spacing = Spacing(fontSize);
            if (outline > 0.01f && outlineColor.A > 0)
                for (int i = 0; i < 8; i++)
                {
                    var (s, c) = MathF.SinCos(i * MathF.PI / 4);
                    RL.DrawTextEx(Font, (sbyte*)p, topLeft + new Vector2(c, s) * outline, fontSize, spacing, outlineColor);
                }
            RL.DrawTextEx(Font, (sbyte*)p, topLeft, fontSize, spacing, color);
        }
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > _utf8.Length) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
