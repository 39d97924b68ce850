using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Game.Ghosts;

namespace Shardfall.Soak;

/// <summary>
/// The ghost files' share of the soaks: a ghost that grows with the kill soak's counter (state n is won with n
/// coins, so each one replaces the last), and damaged ghost files made from a seed for the fuzz.
/// </summary>
public static class GhostForm
{
    public const int Level = 1;
    public const uint CourseKey = 0x5EED;

    public static string FilePath(string saveDir) => Path.Combine(saveDir, GhostShelf.FolderName, GhostShelf.FileName(Level));

    /// <summary>The ghost of state <paramref name="n"/>: n % 50 + 1 samples whose places and tiers follow from n.</summary>
    public static void Fill(GhostPath path, int n)
    {
        path.Clear(Level, CourseKey);
        int count = n % 50 + 1;
        for (int i = 0; i < count; i++)
            path.Add(new Vector3(n % 7, i * 0.5f, n * 0.25f + i), Quaternion.CreateFromAxisAngle(Vector3.UnitX, (n + i) * 0.01f), (byte)((n + i) % 4));
        path.Score = new GhostScore(true, n, n * 0.25f + count);
    }

    /// <summary>The state a ghost holds, or what is wrong with it (a mix of two states, a state cut short).</summary>
    public static (int? State, string? Problem) Check(GhostPath? path)
    {
        if (path == null) return (null, null);
        int n = path.Score.Coins;
        var expected = new GhostPath(path.Capacity);
        Fill(expected, n);
        if (expected.Count != path.Count) return (null, $"ghost {n} has {path.Count} samples, a complete one {expected.Count}");
        for (int i = 0; i < path.Count; i++)
            if (expected.PositionAt(i) != path.PositionAt(i) || expected.TierAt(i) != path.TierAt(i))
                return (null, $"ghost {n}: sample {i} does not belong to it");
        return (n, null);
    }

    /// <summary>Reads the ghost in <paramref name="saveDir"/> as the game's next start would.</summary>
    public static (int? State, string? Problem, string? SetAside) Load(string saveDir)
    {
        var shelf = new GhostShelf(saveDir, Quiet.Logger());
        var (state, problem) = Check(shelf.Best(Level, CourseKey));
        return (state, problem, shelf.MovedAsidePath);
    }

    // ---- damaged ghost files ----

    private static readonly string[] Kinds =
        ["sound", "truncated", "flipped bytes", "garbage", "absurd count", "absurd values", "padded", "empty", "oversized"];

    public static IEnumerable<SaveFuzz.Case> Generate(int count, int seed)
    {
        var r = new Random(seed ^ 0x6057);
        for (int i = 0; i < count; i++)
        {
            int kind = r.Next(Kinds.Length - 1);
            if (r.Next(50) == 0) kind = Kinds.Length - 1;
            yield return new SaveFuzz.Case(i, Kinds[kind], Make(kind, r));
        }
    }

    private static byte[] Good(Random r) => Bytes(r.Next(0, 10_000));

    /// <summary>The file the game writes for the ghost of state <paramref name="n"/>.</summary>
    private static byte[] Bytes(int n)
    {
        if (n < 0) return [];
        var path = new GhostPath();
        Fill(path, n);
        var bytes = new byte[GhostFile.SizeFor(path.Count)];
        GhostFile.Write(path, bytes);
        return bytes;
    }

    private static byte[] Sealed(byte[] b)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), Crc32.HashToUInt32(b.AsSpan(0, b.Length - 4)));
        return b;
    }

    private static byte[] Make(int kind, Random r)
    {
        byte[] good = Good(r);
        switch (kind)
        {
            case 0: return good;
            case 1: return good[..r.Next(good.Length)];
            case 2:
                for (int n = r.Next(1, 6); n > 0; n--) good[r.Next(good.Length)] = (byte)r.Next(256);
                return good;
            case 3:
            {
                var b = new byte[r.Next(1, 2000)];
                r.NextBytes(b);
                if (r.Next(2) == 0) "SFGH"u8.CopyTo(b.AsSpan(0, Math.Min(4, b.Length)));
                return b;
            }
            case 4: // a count that does not fit the length, sealed with a good checksum
            {
                uint[] counts = [0, 1, uint.MaxValue, int.MaxValue, (uint)GhostPath.MaxSamples + 1, BinaryPrimitives.ReadUInt32LittleEndian(good.AsSpan(28)) + 1];
                BinaryPrimitives.WriteUInt32LittleEndian(good.AsSpan(28), counts[r.Next(counts.Length)]);
                return Sealed(good);
            }
            case 5: // values no attempt has, sealed with a good checksum
            {
                float[] bad = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e9f, -1e9f];
                int at = r.Next(5) switch
                {
                    0 => 20, // furthest
                    1 => 24, // interval
                    _ => GhostFile.HeaderBytes + GhostFile.SampleBytes * r.Next((good.Length - GhostFile.HeaderBytes - 4) / GhostFile.SampleBytes) + 4 * r.Next(3),
                };
                BinaryPrimitives.WriteSingleLittleEndian(good.AsSpan(at), bad[r.Next(bad.Length)]);
                return Sealed(good);
            }
            case 6: return [.. good, .. new byte[r.Next(1, 64)]];
            case 7: return [];
            default: return [.. good, .. new byte[GhostFile.MaxFileBytes]];
        }
    }

    /// <summary>
    /// Loads one ghost file as a start of the game would: a sound one comes back whole; anything else is set aside
    /// unchanged, the level has no ghost, and the next start finds a clean folder. Null when all is well.
    /// </summary>
    public static string? CheckCase(SaveFuzz.Case c, string dir, out bool sound)
    {
        sound = false;
        string path = FilePath(dir);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, c.Bytes);
        // Sound means: byte for byte the file the game writes for the state it names, worked out without the reader.
        bool expectSound = c.Bytes.Length >= 20 && c.Bytes.AsSpan().SequenceEqual(Bytes(BinaryPrimitives.ReadInt32LittleEndian(c.Bytes.AsSpan(16))));
        try
        {
            var (state, problem, aside) = Load(dir);
            if (expectSound)
            {
                if (problem != null || state == null) return $"ghost #{c.Number} ({c.Kind}): a sound ghost did not load: {problem ?? "nothing"} {aside}";
                sound = true;
                return null;
            }
            if (state != null) return $"ghost #{c.Number} ({c.Kind}): a damaged file was shown as a ghost";
            if (aside == null) return $"ghost #{c.Number} ({c.Kind}): the damaged file was not set aside";
            if (!File.ReadAllBytes(aside).AsSpan().SequenceEqual(c.Bytes)) return $"ghost #{c.Number} ({c.Kind}): the file set aside is not the original";
            var again = Load(dir);
            if (again.State != null || again.SetAside != null) return $"ghost #{c.Number} ({c.Kind}): the next start still found something under the ghost's name";
            return null;
        }
        catch (Exception e)
        {
            return $"ghost #{c.Number} ({c.Kind}): loading threw {e.GetType().Name}: {e.Message}";
        }
    }
}
