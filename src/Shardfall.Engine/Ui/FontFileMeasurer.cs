using System.Buffers.Binary;
using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Measures text with the advance widths of a TrueType font file, the way the window backend measures with the
/// same font (the pixel height spans ascent to descent, a spacing of 2 % of the size between characters), so a
/// headless run lays text out as the window will. Only the tables a measure needs are read: head, hhea, hmtx and
/// a format 4 character map. A character the font lacks measures as its missing-glyph box.
/// </summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private readonly Dictionary<char, float> _advance = new();
    private readonly float _missing;

    private FontFileMeasurer(Dictionary<char, float> advance, float missing)
    {
        _advance = advance;
        _missing = missing;
    }

    /// <summary>True when the font has a glyph for <paramref name="c"/>.</summary>
    public bool HasGlyph(char c) => _advance.ContainsKey(c);

    /// <inheritdoc/>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize);
        float w = 0;
        foreach (char c in text) w += _advance.TryGetValue(c, out var a) ? a : _missing;
        return new Vector2(w * fontSize + (text.Length - 1) * fontSize * 0.02f, fontSize);
    }

    /// <summary>Reads the font at <paramref name="path"/>; throws <see cref="InvalidDataException"/> on a file that is no usable font.</summary>
    public static FontFileMeasurer Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>
    /// Reads a TrueType font held in memory; throws <see cref="InvalidDataException"/> when it lacks the tables a
    /// measure needs.
    /// </summary>
    public static FontFileMeasurer Parse(byte[] font)
    {
        int tables = U16(font, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("not a TrueType font with head, hhea, hmtx and cmap");
        int ascent = (short)U16(font, hhea + 4), descent = (short)U16(font, hhea + 6);
        int metrics = U16(font, hhea + 34);
        float scale = 1f / Math.Max(1, ascent - descent);
        float Advance(int glyph) => U16(font, hmtx + 4 * Math.Min(glyph, metrics - 1)) * scale;

        int sub = -1;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + i * 8), encoding = U16(font, cmap + 6 + i * 8);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8 + i * 8));
            if ((platform == 3 && encoding == 1 || platform == 0) && U16(font, offset) == 4) { sub = offset; break; }
        }
        if (sub < 0) throw new InvalidDataException("no Unicode character map of format 4");
        var advance = new Dictionary<char, float>();
        int segments = U16(font, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2), range = U16(font, ranges + s * 2);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph = range == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, ranges + s * 2 + range + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) advance[(char)c] = Advance(glyph);
            }
        }
        return new FontFileMeasurer(advance, Advance(0));
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
}
