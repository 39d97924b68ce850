using System.Numerics;

namespace Shardfall.Game.Ghosts;

/// <summary>
/// One attempt as a path: the item's place, its model's rotation and its tier, sampled every
/// <see cref="Interval"/> seconds of game time from the first push. The samples live in arrays made once at
/// the full <see cref="Capacity"/>, so recording and playing back never allocate; an attempt longer than the
/// capacity keeps its first part.
/// </summary>
public sealed class GhostPath
{
    /// <summary>Samples per second of game time.</summary>
    public const int SamplesPerSecond = 20;
    public const float DefaultInterval = 1f / SamplesPerSecond;
    /// <summary>Ten minutes at 20 samples a second: far longer than any level, short enough to keep the file small.</summary>
    public const int MaxSamples = SamplesPerSecond * 60 * 10;
    /// <summary>The tier written for the piggy bank of a bonus level (a ladder never has this many tiers).</summary>
    public const byte PiggyBankTier = 255;

    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly byte[] _tiers;

    public GhostPath(int capacity = MaxSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
        _tiers = new byte[capacity];
    }

    public int Capacity => _positions.Length;
    public int Count { get; private set; }
    /// <summary>Seconds of game time between two samples.</summary>
    public float Interval { get; set; } = DefaultInterval;

    /// <summary>Catalogue entry the attempt was made on (1 = the first level).</summary>
    public int LevelIndex { get; set; }
    /// <summary>A fingerprint of the level's segments: a ghost of a level whose course changed is not shown.</summary>
    public uint CourseKey { get; set; }
    public GhostScore Score { get; set; }

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => Count <= 1 ? 0f : (Count - 1) * Interval;

    public Vector3 PositionAt(int index) => _positions[index];
    public Quaternion RotationAt(int index) => _rotations[index];
    public byte TierAt(int index) => _tiers[index];

    /// <summary>Empties the path for a new attempt (the arrays stay).</summary>
    public void Clear(int levelIndex, uint courseKey)
    {
        Count = 0;
        Interval = DefaultInterval;
        LevelIndex = levelIndex;
        CourseKey = courseKey;
        Score = default;
    }

    /// <summary>Adds the next sample; false when the path is full.</summary>
    public bool Add(Vector3 position, Quaternion rotation, byte tier)
    {
        if (Count >= _positions.Length) return false;
        _positions[Count] = position;
        _rotations[Count] = rotation;
        _tiers[Count] = tier;
        Count++;
        return true;
    }

    /// <summary>
    /// The pose <paramref name="seconds"/> after the first sample: place and rotation interpolated between the two
    /// samples around it, the tier of the earlier one. False (and the last pose) past the end, or when empty.
    /// </summary>
    public bool Sample(float seconds, out Vector3 position, out Quaternion rotation, out byte tier)
    {
        if (Count == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            tier = 0;
            return false;
        }
        float at = seconds <= 0f || !float.IsFinite(seconds) ? 0f : seconds / Interval;
        int i = (int)MathF.Min(MathF.Floor(at), Count - 1);
        if (i >= Count - 1)
        {
            position = _positions[Count - 1];
            rotation = _rotations[Count - 1];
            tier = _tiers[Count - 1];
            return at <= Count - 1;
        }
        float t = at - i;
        position = Vector3.Lerp(_positions[i], _positions[i + 1], t);
        rotation = Quaternion.Slerp(_rotations[i], _rotations[i + 1], t);
        tier = _tiers[i];
        return true;
    }

    /// <summary>Makes this path a copy of <paramref name="other"/> (capacity permitting).</summary>
    public void CopyFrom(GhostPath other)
    {
        int n = Math.Min(other.Count, Capacity);
        Array.Copy(other._positions, _positions, n);
        Array.Copy(other._rotations, _rotations, n);
        Array.Copy(other._tiers, _tiers, n);
        Count = n;
        Interval = other.Interval;
        LevelIndex = other.LevelIndex;
        CourseKey = other.CourseKey;
        Score = other.Score;
    }
}
