using System.Buffers.Binary;

namespace Shardfall.Tools.IconGen;

/// <summary>The Windows and macOS icon containers, both holding PNG pictures (accepted since Windows Vista and OS X 10.7).</summary>
public static class IconFiles
{
    /// <summary>An .ico with one PNG picture for each of <paramref name="sizes"/> (each 1..256 px).</summary>
    public static byte[] Ico(params int[] sizes)
    {
        var pictures = sizes.Select(s => Png.Encode(IconPainter.Paint(s), s)).ToArray();
        using var file = new MemoryStream();
        var word = new byte[4];
        void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)v); file.Write(word, 0, 2); }
        void U32(int v) { BinaryPrimitives.WriteInt32LittleEndian(word, v); file.Write(word, 0, 4); }

        U16(0); U16(1); U16(sizes.Length);              // reserved, type 1 = icon, count
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(sizes), sizes[i], "An .ico picture is 1..256 px.");
            file.WriteByte((byte)(sizes[i] & 0xFF));    // 256 is written as 0
            file.WriteByte((byte)(sizes[i] & 0xFF));
            file.WriteByte(0); file.WriteByte(0);       // no palette, reserved
            U16(1); U16(32);                            // planes, bits per pixel
            U32(pictures[i].Length); U32(offset);
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) file.Write(p);
        return file.ToArray();
    }

    /// <summary>An .icns with PNG pictures of 128, 256 and 512 px (types ic07, ic08, ic09).</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] entries = [("ic07", 128), ("ic08", 256), ("ic09", 512)];
        var pictures = entries.Select(e => Png.Encode(IconPainter.Paint(e.Size), e.Size)).ToArray();
        using var file = new MemoryStream();
        var word = new byte[4];
        void Tag(string t) => file.Write(System.Text.Encoding.ASCII.GetBytes(t));
        void U32(int v) { BinaryPrimitives.WriteInt32BigEndian(word, v); file.Write(word); }

        Tag("icns"); U32(8 + pictures.Sum(p => 8 + p.Length));
        for (int i = 0; i < entries.Length; i++)
        {
            Tag(entries[i].Type); U32(8 + pictures[i].Length);
            file.Write(pictures[i]);
        }
        return file.ToArray();
    }
}
