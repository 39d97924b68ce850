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

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        Record(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
        if (_count == _warmupEndsAt)
        {
            _allocAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            _framesAtWarmup = _count;
        }
    }

    /// <summary>Managed bytes per frame after warm-up; over the whole run when it was shorter than the warm-up.</summary>
    public double AllocBytesPerFrame(long allocAtStart)
    {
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
