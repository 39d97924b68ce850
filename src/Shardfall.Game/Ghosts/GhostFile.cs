using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;

namespace Shardfall.Game.Ghosts;

/// <summary>
/// The ghost file: a small little-endian binary record of one <see cref="GhostPath"/>.
/// <code>
///  0  "SFGH"            magic
///  4  u16 version       (1)
///  6  u16 flags         bit 0: the attempt was won
///  8  i32 level index   catalogue entry, 1 or more
/// 12  u32 course key    fingerprint of the level's segments
/// 16  i32 coins         collected in the attempt
/// 20  f32 furthest      how far down the course (z) the item got
/// 24  f32 interval      seconds between samples (1/30 .. 1/10)
/// 28  u32 count         samples, 1 .. MaxSamples
/// 32  count × 21 bytes  position (3 × f32), rotation (4 × i16, unit quaternion × 32767), tier (u8)
///  …  u32 CRC-32        of every byte before it
/// </code>
/// The length must be exactly what the count says, so a truncated or padded file is refused before its samples
/// are trusted, and a count is never believed past <see cref="GhostPath.MaxSamples"/>.
/// </summary>
public static class GhostFile
{
    public const ushort FormatVersion = 1;
    public const int HeaderBytes = 32;
    public const int SampleBytes = 21;
    public const int ChecksumBytes = 4;
    /// <summary>The largest file a ghost can be; anything longer is not one.</summary>
    public const int MaxFileBytes = HeaderBytes + GhostPath.MaxSamples * SampleBytes + ChecksumBytes;
    /// <summary>Places beyond this (metres from the origin) are no course of ours.</summary>
    public const float MaxCoordinate = 100_000f;

    private static ReadOnlySpan<byte> Magic => "SFGH"u8;
    private const float MinInterval = 1f / 30f - 1e-4f, MaxInterval = 1f / 10f + 1e-4f;

    /// <summary>The file's size for <paramref name="samples"/> samples.</summary>
    public static int SizeFor(int samples) => HeaderBytes + samples * SampleBytes + ChecksumBytes;

    /// <summary>Writes <paramref name="path"/> into <paramref name="into"/> (at least <see cref="SizeFor"/> bytes); returns the length.</summary>
    public static int Write(GhostPath path, Span<byte> into)
    {
        int length = SizeFor(path.Count);
        var b = into[..length];
        Magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(b[6..], (ushort)(path.Score.Won ? 1 : 0));
        BinaryPrimitives.WriteInt32LittleEndian(b[8..], path.LevelIndex);
        BinaryPrimitives.WriteUInt32LittleEndian(b[12..], path.CourseKey);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], path.Score.Coins);
        BinaryPrimitives.WriteSingleLittleEndian(b[20..], path.Score.Furthest);
        BinaryPrimitives.WriteSingleLittleEndian(b[24..], path.Interval);
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)path.Count);
        int o = HeaderBytes;
        for (int i = 0; i < path.Count; i++, o += SampleBytes)
        {
            var p = path.PositionAt(i);
            BinaryPrimitives.WriteSingleLittleEndian(b[o..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(b[(o + 4)..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(b[(o + 8)..], p.Z);
            var q = Normalised(path.RotationAt(i));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 12)..], Pack(q.X));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 14)..], Pack(q.Y));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 16)..], Pack(q.Z));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 18)..], Pack(q.W));
            b[o + 20] = path.TierAt(i);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(b[o..], Crc32.HashToUInt32(b[..o]));
        return length;
    }

    /// <summary>
    /// Reads a ghost file into <paramref name="into"/>. Returns null when it is sound, otherwise why it is not
    /// (and <paramref name="into"/> is left empty).
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> b, GhostPath into)
    {
        string? problem = Parse(b, into);
        if (problem != null) into.Clear(0, 0);
        return problem;
    }

    private static string? Parse(ReadOnlySpan<byte> b, GhostPath into)
    {
        if (b.Length < HeaderBytes + ChecksumBytes) return $"it is {b.Length} bytes, shorter than a ghost's header";
        if (!b[..4].SequenceEqual(Magic)) return "it does not start as a ghost file";
        if (b.Length > MaxFileBytes) return $"it is {b.Length} bytes, longer than any ghost";
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(b[^ChecksumBytes..]);
        if (Crc32.HashToUInt32(b[..^ChecksumBytes]) != stored) return "its checksum does not match its content";
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(b[4..]);
        if (version != FormatVersion) return $"its format version {version} is not one this game reads ({FormatVersion})";
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(b[6..]);
        if ((flags & ~1) != 0) return $"it has unknown flags {flags:x}";
        int level = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        uint course = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
        int coins = BinaryPrimitives.ReadInt32LittleEndian(b[16..]);
        float furthest = BinaryPrimitives.ReadSingleLittleEndian(b[20..]);
        float interval = BinaryPrimitives.ReadSingleLittleEndian(b[24..]);
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(b[28..]);
        if (level < 1) return $"its level index {level} is not a level";
        if (coins < 0) return $"its coin count {coins} is negative";
        if (!float.IsFinite(furthest) || MathF.Abs(furthest) > MaxCoordinate) return $"its distance {furthest} is not a place on a course";
        if (!(interval >= MinInterval && interval <= MaxInterval)) return $"its sample interval {interval} s is outside 1/30 .. 1/10 s";
        if (count == 0 || count > into.Capacity || count > GhostPath.MaxSamples) return $"it claims {count} samples, outside 1 .. {Math.Min(into.Capacity, GhostPath.MaxSamples)}";
        if (b.Length != SizeFor((int)count)) return $"it is {b.Length} bytes, but {count} samples take {SizeFor((int)count)}";

        into.Clear(level, course);
        into.Interval = interval;
        into.Score = new GhostScore((flags & 1) != 0, coins, furthest);
        int o = HeaderBytes;
        for (int i = 0; i < count; i++, o += SampleBytes)
        {
            var p = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(b[o..]),
                BinaryPrimitives.ReadSingleLittleEndian(b[(o + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(b[(o + 8)..]));
            if (!(MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate))
                return $"sample {i} lies at {p}, not on any course";
            var q = new Quaternion(
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 12)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 14)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 16)..])),
                Unpack(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 18)..])));
            float length = q.Length();
            if (length < 0.9f || length > 1.1f) return $"sample {i} has no rotation (length {length:0.000})";
            into.Add(p, Quaternion.Normalize(q), b[o + 20]);
        }
        return null;
    }

    private static Quaternion Normalised(Quaternion q)
    {
        float l = q.Length();
        return l > 1e-6f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static short Pack(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
    private static float Unpack(short v) => v / (float)short.MaxValue;
}
