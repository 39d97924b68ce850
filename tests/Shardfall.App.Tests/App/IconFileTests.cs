using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Shardfall.Tools.IconGen;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// The icon the downloads carry: every picture in the PNG, ICO and ICNS files must be a PNG a desktop can read
/// (chunk checksums right, the size its container claims, the glass and its liquid where they are drawn).
/// </summary>
public sealed class IconFileTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]   // the published check value of CRC-32
    [InlineData("IEND", 0xAE426082u)]        // every PNG ends with these four bytes
    public void TheChunkChecksumIsTheStandardCrc32(string text, uint expected) =>
        Assert.Equal(expected, Png.Crc(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void TheIcoHoldsAReadablePictureOfEachSizeItLists()
    {
        byte[] ico = IconFiles.Ico(16, 32, 48, 256);
        Assert.Equal((0, 1, 4), (U16(ico, 0), U16(ico, 2), U16(ico, 4)));
        for (int i = 0; i < 4; i++)
        {
            int entry = 6 + 16 * i;
            int size = ico[entry] == 0 ? 256 : ico[entry];
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(entry + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(entry + 12));
            Assert.Equal(new[] { 16, 32, 48, 256 }[i], size);
            Assert.True(offset + length <= ico.Length, $"picture {i} runs past the end of the file");
            AssertReadablePicture(ico.AsSpan(offset, length).ToArray(), size);
        }
    }

    [Fact]
    public void TheIcnsHoldsReadablePicturesUnderTheTypesMacosKnows()
    {
        byte[] icns = IconFiles.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            byte[] png = icns.AsSpan(at + 8, length - 8).ToArray();
            int size = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
            AssertReadablePicture(png, size);
            found.Add((type, size));
            at += length;
        }
        Assert.Equal([("ic07", 128), ("ic08", 256), ("ic09", 512)], found);
    }

    /// <summary>Reads <paramref name="png"/> chunk by chunk and unpacks its pixels, as an image viewer would.</summary>
    private static void AssertReadablePicture(byte[] png, int size)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        using var packed = new MemoryStream();
        var types = new List<string>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            Assert.True(Png.Crc(typeAndData) == BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), $"{type} checksum");
            if (type == "IHDR")
            {
                Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]), BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..])));
                Assert.Equal((8, 6), (typeAndData[12], typeAndData[13]));   // 8-bit RGBA
            }
            if (type == "IDAT") packed.Write(typeAndData[4..]);
            types.Add(type);
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);

        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        int stride = size * 4 + 1;
        Assert.Equal(size * stride, rows.Length);
        byte[] Pixel(float x, float y) => rows.AsSpan((int)(y * size) * stride + 1 + (int)(x * size) * 4, 4).ToArray();
        Assert.Equal(0, Pixel(0f, 0f)[3]);                   // the rounded corner is clear
        var liquid = Pixel(0.5f, 0.68f);                      // low in the glass: the warm liquid, opaque
        Assert.True(liquid[3] == 255 && liquid[0] > 200 && liquid[2] < 120, $"liquid pixel {string.Join(",", liquid)}");
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
}
