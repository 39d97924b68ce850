/*
 * Checks writing and reading of ghost files through GhostFile.Read, which returns null on success
 * and a description of the problem otherwise. GhostFixture builds paths, turns them into bytes,
 * and reseals edited bytes with a matching checksum. That separates two kinds of refusal: damage
 * the checksum finds, and well-sealed values that break the format's rules.
 */
using System.Buffers.Binary;
using Shardfall.Game.Ghosts;

namespace Shardfall.Game.Tests.Ghosts;

/// <summary>
/// The ghost file comes back as it was written, and any file the game did not write whole — cut short, padded,
/// one bit changed anywhere, or sealed with a good checksum over values no attempt can have — is refused.
/// </summary>
public sealed class GhostFileTests
{
    /// <summary>
    /// Covers the smallest and largest sample counts, and a negative furthest distance, which is
    /// valid.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, 0f)]
    [InlineData(40, true, 17, 211.5f)]
    [InlineData(GhostPath.MaxSamples, false, 0, -3f)]
    public void AGhostComesBackAsItWasWritten(int samples, bool won, int coins, float furthest)
    {
        var path = GhostFixture.Path(level: 12, samples: samples, new GhostScore(won, coins, furthest), course: 0xDEADBEEF);
        var back = new GhostPath();
        Assert.Null(GhostFile.Read(GhostFixture.Bytes(path), back));
        GhostFixture.AssertSame(path, back);
    }

    /// <summary>
    /// The offsets follow the file's little-endian layout: version at 4, flags at 6, level at 8,
    /// coins at 16, distance at 20, sample interval at 24 and sample count at 28, with samples
    /// after the header. A sample takes 21 bytes, so HeaderBytes + 21 is the start of the second
    /// one. A change to the layout must move these offsets too, or a row will damage a different
    /// field from the one it names.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = GhostFixture.Path(samples: 10, score: new GhostScore(true, 3, 9f));
        byte[] bytes = GhostFixture.Bytes(good);
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "the header only", bytes[..GhostFile.HeaderBytes] },
            { "cut in the middle of a sample", bytes[..(GhostFile.HeaderBytes + 30)] },
            { "the checksum missing", bytes[..^4] },
            { "a byte added at the end", [.. bytes, 0] },
            { "not a ghost at all", "{\"version\":1,\"values\":{}}"u8.ToArray() },
            // Sealed with a correct checksum: only the checks on the values can refuse these.
            { "a later format version", GhostFixture.Edited(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 2)) },
            { "unknown flags", GhostFixture.Edited(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), 6)) },
            { "level 0", GhostFixture.Edited(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), 0)) },
            { "negative coins", GhostFixture.Edited(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), -1)) },
            { "a distance that is not a number", GhostFixture.Edited(good, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(20), float.NaN)) },
            { "a sample every second", GhostFixture.Edited(good, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(24), 1f)) },
            { "no samples", GhostFixture.Resealed([.. bytes[..28], 0, 0, 0, 0, 0, 0, 0, 0]) },
            { "four billion samples claimed", GhostFixture.Edited(good, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), uint.MaxValue)) },
            { "more samples claimed than it holds", GhostFixture.Edited(good, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), 11)) },
            { "fewer samples claimed than it holds", GhostFixture.Edited(good, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), 9)) },
            { "a place at infinity", GhostFixture.Edited(good, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(GhostFile.HeaderBytes + 8), float.PositiveInfinity)) },
            { "a place a million metres away", GhostFixture.Edited(good, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(GhostFile.HeaderBytes + 21), 1e6f)) },
            { "a rotation of zeros", GhostFixture.Edited(good, b => b.AsSpan(GhostFile.HeaderBytes + 12, 8).Clear()) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRefusedAndLeavesNoSamples(string damage, byte[] bytes)
    {
        // Starts with three samples, so a count of 0 shows that a refused read empties the path
        // rather than leaving old samples in it.
        var into = GhostFixture.Path(samples: 3);
        string? problem = GhostFile.Read(bytes, into);
        Assert.True(problem != null, $"{damage}: read as a sound ghost");
        Assert.Equal(0, into.Count);
    }

    // Every single bit of a file, flipped in turn: the checksum catches each one.
    [Fact]
    public void AnyOneBitChangedIsCaught()
    {
        byte[] bytes = GhostFixture.Bytes(GhostFixture.Path(samples: 4));
        var into = new GhostPath(8);
        int accepted = 0;
        for (int bit = 0; bit < bytes.Length * 8; bit++)
        {
            // Bit 13, for example, is in byte 1 under the mask 1 << 5.
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            if (GhostFile.Read(bytes, into) == null) accepted++;
            // The same XOR again restores the byte, so exactly one bit is wrong at each read.
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        }
        Assert.Equal(0, accepted);
        // The restored bytes must still read, which shows that the refusals came from the flipped
        // bits and that a path can be used again after a refused read.
        Assert.Null(GhostFile.Read(bytes, into));
    }

    [Fact]
    public void AFileWithMoreSamplesThanThePathHoldsIsRefused()
    {
        // The file itself is sound; nine samples are refused only because this path has room for
        // eight.
        Assert.NotNull(GhostFile.Read(GhostFixture.Bytes(GhostFixture.Path(samples: 9)), new GhostPath(8)));
    }
}
