using System.Diagnostics;
using System.Text.Json;

namespace Shardfall.App;

/// <summary>
/// Per-frame timing and allocation figures for the summary line. Frame times go into a fixed histogram, so
/// the figures take the same memory for ten frames as for two billion, and recording a frame allocates
/// nothing: 5 µs bins up to 50 ms (a percentile is within 2.5 µs), then bins 0.5 % wide up to an hour.
/// </summary>
public sealed class FrameStats
{
    private const double FineBinMs = 0.005;
    private const int FineBins = 10_000;                 // 0 .. 50 ms
    private const double FineLimitMs = FineBinMs * FineBins;
    private const double CoarseRatio = 1.005;
    private static readonly double LogCoarseRatio = Math.Log(CoarseRatio);
    private static readonly int CoarseBins = (int)Math.Ceiling(Math.Log(3_600_000 / FineLimitMs) / LogCoarseRatio) + 1;

    private readonly long[] _bins = new long[FineBins + CoarseBins];
    private double _minMs = double.PositiveInfinity, _maxMs;
    private int _count;
    private long _frameStart;
    private long _allocAtWarmup = -1;
    private int _framesAtWarmup;
    private readonly int _warmupFrames;
    private int _warmupEndsAt;

    public FrameStats(int warmupFrames = 60)
    {
        _warmupFrames = warmupFrames;
        _warmupEndsAt = warmupFrames;
    }

    /// <summary>
    /// A scene was just built (the boot loading the game, say): building allocates, so the steady state is
    /// counted from a warm-up after the newest load.
    /// </summary>
    public void RestartWarmup()
    {
        _warmupEndsAt = _count + _warmupFrames;
        _allocAtWarmup = -1;
    }

    public int Frames => _count;
    public double SimulatedSeconds { get; set; }

    /// <summary>
    /// Bytes the physics library has allocated inside its own step so far (the runtime's counter), read around
    /// each frame so those bytes are shown apart from the game's; null when nobody counts them.
    /// </summary>
    public Func<long>? LibraryBytes { get; set; }

    /// <summary>
    /// Bytes the input source (the bot) has allocated so far, read around each frame so they are shown apart from
    /// the game's; null when nobody counts them (a person or a script plays).
    /// </summary>
    public Func<long>? InputBytes { get; set; }

    // The split of the bytes after warm-up, for runs that say which frames build a level (see EndFrame(bool)).
    private long _frameAllocStart, _frameLibraryStart, _frameInputStart;
    private long _playBytes, _loadBytes, _libraryBytes, _inputBytes;
    private int _playFrames, _loadFrames, _levelsBuilt;

    /// <summary>Frames after warm-up that played (built no level).</summary>
    public int PlayFrames => _playFrames;
    /// <summary>
    /// Frames after warm-up that built a level: a scene load or the course of a level built (again), and the
    /// frame after each, where what was built takes its first-frame step.
    /// </summary>
    public int LoadFrames => _loadFrames;

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _frameLibraryStart = LibraryBytes?.Invoke() ?? 0;
        _frameInputStart = InputBytes?.Invoke() ?? 0;
        _frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Ends a frame and files its bytes: a frame that built a level (<paramref name="buildsLevel"/>; it built
    /// <paramref name="levelsBuilt"/> courses) apart from the frames of play, and the physics library's own bytes
    /// apart from both. Frames of the warm-up are not filed.
    /// </summary>
    public void EndFrame(bool buildsLevel, int levelsBuilt = 0)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocStart;
        long library = (LibraryBytes?.Invoke() ?? 0) - _frameLibraryStart;
        long input = (InputBytes?.Invoke() ?? 0) - _frameInputStart;
        EndFrame();
        if (_count <= _warmupEndsAt) return;
        _libraryBytes += library;
        _inputBytes += input;
        allocated -= input;
        if (buildsLevel)
        {
            _loadBytes += allocated - library;
            _loadFrames++;
            _levelsBuilt += levelsBuilt;
        }
        else
        {
            _playBytes += allocated - library;
            _playFrames++;
        }
    }

    public void EndFrame()
    {
        Record(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
        if (_count == _warmupEndsAt)
        {
            _allocAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            _framesAtWarmup = _count;
        }
    }

    /// <summary>
    /// Managed bytes per frame after warm-up; over the whole run when it was shorter than the warm-up. When the
    /// frames were filed (<see cref="EndFrame(bool, int)"/>), the game's own bytes per frame of play: frames that
    /// built a level and the physics library's bytes are shown apart.
    /// </summary>
    public double AllocBytesPerFrame(long allocAtStart)
    {
        if (_playFrames + _loadFrames > 0) return _playFrames == 0 ? 0 : (double)_playBytes / _playFrames;
        long now = _allocAtEnd >= 0 ? _allocAtEnd : GC.GetAllocatedBytesForCurrentThread();
        if (_allocAtWarmup >= 0 && _count > _framesAtWarmup) return (double)(now - _allocAtWarmup) / (_count - _framesAtWarmup);
        return _count == 0 ? 0 : (double)(now - allocAtStart) / _count;
    }

    private long _allocAtEnd = -1;

    /// <summary>Call right after the last frame, before anything else allocates.</summary>
    public void MarkEnd() => _allocAtEnd = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Counts one frame that took <paramref name="ms"/> milliseconds.</summary>
    public void Record(double ms)
    {
        if (!(ms >= 0)) ms = 0;
        _bins[BinOf(ms)]++;
        if (ms < _minMs) _minMs = ms;
        if (ms > _maxMs) _maxMs = ms;
        if (_count < int.MaxValue) _count++;
    }

    private int BinOf(double ms)
    {
        if (ms < FineLimitMs) return (int)(ms / FineBinMs);
        int coarse = (int)(Math.Log(ms / FineLimitMs) / LogCoarseRatio);
        return FineBins + Math.Min(coarse, CoarseBins - 1);
    }

    /// <summary>The middle of a bin's range, in milliseconds.</summary>
    private static double MiddleOf(int bin)
    {
        if (bin < FineBins) return (bin + 0.5) * FineBinMs;
        int coarse = bin - FineBins;
        return FineLimitMs * Math.Pow(CoarseRatio, coarse + 0.5);
    }

    /// <summary>
    /// The frame time that <paramref name="p"/> per cent of the frames did not exceed (nearest rank), read from
    /// the histogram: the middle of the bin holding that rank, kept within the fastest and slowest frame seen.
    /// </summary>
    public double Percentile(double p)
    {
        long total = 0;
        foreach (long n in _bins) total += n;
        if (total == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * total), 1, total);
        long seen = 0;
        for (int bin = 0; bin < _bins.Length; bin++)
        {
            seen += _bins[bin];
            if (seen >= rank) return Math.Clamp(MiddleOf(bin), _minMs, _maxMs);
        }
        return _maxMs;
    }

    /// <summary>The one JSON line scripts and CI read. Keys are only ever added, never renamed.</summary>
    public string ToSummaryJson(long allocAtStart, IReadOnlyList<KeyValuePair<string, object>> extra)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", _count);
            w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 4));
            w.WriteNumber("frameMsP50", Math.Round(Percentile(50), 4));
            w.WriteNumber("frameMsP99", Math.Round(Percentile(99), 4));
            w.WriteNumber("allocBytesPerFrame", Math.Round(AllocBytesPerFrame(allocAtStart), 2));
            w.WriteNumber("peakWorkingSetMb", Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1));
            if (_playFrames + _loadFrames > 0)
            {
                w.WriteNumber("playFrames", _playFrames);
                w.WriteNumber("loadFrames", _loadFrames);
                w.WriteNumber("levelLoads", _levelsBuilt);
                // Per course built; a run that was told of none (only scene loads) shares them out per load frame.
                int loads = _levelsBuilt > 0 ? _levelsBuilt : _loadFrames;
                w.WriteNumber("loadAllocBytesPerLevel", loads == 0 ? 0 : Math.Round((double)_loadBytes / loads, 0));
                w.WriteNumber("libraryAllocBytesPerFrame", Math.Round((double)_libraryBytes / (_playFrames + _loadFrames), 2));
                if (InputBytes != null) w.WriteNumber("botAllocBytesPerFrame", Math.Round((double)_inputBytes / (_playFrames + _loadFrames), 2));
            }
            foreach (var (key, value) in extra)
            {
                switch (value)
                {
                    case string s: w.WriteString(key, s); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
