using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Shardfall.Game.Ghosts;

namespace Shardfall.Game.Tests.Ghosts;

/// <summary>Small ghosts made by hand, and the byte surgery the damaged-file tests need.</summary>
internal static class GhostFixture
{
    /// <summary>A level's attempt with <paramref name="samples"/> samples going down the course, turning, and changing tier halfway.</summary>
    public static GhostPath Path(int level = 1, int samples = 40, GhostScore score = default, uint course = 77, int seed = 0)
    {
        var path = new GhostPath();
        path.Clear(level, course);
        for (int i = 0; i < samples; i++)
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f * i + seed);
            path.Add(new Vector3(MathF.Sin(i * 0.2f + seed), 1.25f, i * 0.5f + seed), rotation, (byte)(i < samples / 2 ? 0 : 1));
        }
        path.Score = score;
        return path;
    }

    public static byte[] Bytes(GhostPath path)
    {
        var bytes = new byte[GhostFile.SizeFor(path.Count)];
        GhostFile.Write(path, bytes);
        return bytes;
    }

    /// <summary>Puts a correct checksum back after an edit, so only the checks past the checksum can refuse the file.</summary>
    public static byte[] Resealed(byte[] bytes)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    public static byte[] Edited(GhostPath path, Action<byte[]> edit)
    {
        var bytes = Bytes(path);
        edit(bytes);
        return Resealed(bytes);
    }

    public static void AssertSame(GhostPath expected, GhostPath actual)
    {
        Assert.Equal((expected.Count, expected.LevelIndex, expected.CourseKey, expected.Score, expected.Interval),
            (actual.Count, actual.LevelIndex, actual.CourseKey, actual.Score, actual.Interval));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected.PositionAt(i), actual.PositionAt(i));
            Assert.Equal(expected.TierAt(i), actual.TierAt(i));
            // Rotations are stored in 16 bits a component: the same turn to well under a tenth of a degree.
            float dot = MathF.Abs(Quaternion.Dot(expected.RotationAt(i), actual.RotationAt(i)));
            Assert.True(dot > 0.999999f, $"sample {i}: rotation {actual.RotationAt(i)} for {expected.RotationAt(i)}");
        }
    }
}
