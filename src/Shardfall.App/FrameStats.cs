using System.Diagnostics;
using System.Text.Json;

namespace Shardfall.App;

/// <summary>
/// Per-frame timing and allocation figures for the summary line. Recording a frame allocates nothing
/// (the sample buffer is sized up front and grows only when a window run goes on past it).
/// </summary>
public sealed class FrameStats
{
    private double[] _frameMs;
    private int _count;
    private long _frameStart;
    private long _allocAtWarmup = -1;
    private int _framesAtWarmup;
    private readonly int _warmupFrames;
    private int _warmupEndsAt;

    public FrameStats(int expectedFrames, int warmupFrames = 60)
    {
        _frameMs = new double[Math.Max(expectedFrames, 1024)];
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
        double ms = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (_count == _frameMs.Length) Array.Resize(ref _frameMs, _frameMs.Length * 2);
        _frameMs[_count++] = ms;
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

    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = _frameMs.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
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
