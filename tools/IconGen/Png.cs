/*
 * Encode checks the buffer length, then writes the PNG signature and the IHDR, IDAT and IEND
 * chunks in that order, with the pixel rows compressed through zlib. Chunk frames each one with
 * its length, type and checksum, which Crc computes from a table built once when the class is
 * initialized.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Shardfall.Tools.IconGen;

/// <summary>A PNG writer for square RGBA pictures: one IDAT chunk, no row filters.</summary>
public static class Png
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (size × size pixels, 4 bytes each, rows top to bottom).</summary>
    public static byte[] Encode(byte[] rgba, int size)
    {
        if (rgba.Length != size * size * 4) throw new ArgumentException($"{size}x{size} RGBA needs {size * size * 4} bytes, got {rgba.Length}.", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay 0: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The stream must be disposed before packed is read below, since closing it writes the end
        // of the zlib data.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < size; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(rgba, y * size * 4, size * 4);
            }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The CRC-32 PNG chunks carry (of the chunk's type and data).</summary>
    public static uint Crc(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // This undoes the final inversion of an earlier call, so a checksum can be continued:
        // Crc(data, Crc(type)) equals the CRC of type and data joined.
        crc ^= 0xFFFFFFFFu;
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, without the type, whereas the checksum covers both.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(data, Crc(typeBytes)));
        file.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven plain shifts leave 1, and the eighth gives 0xEDB88320, which
            // becomes table[128].
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
