using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.Engine.Analytics;

/// <summary>
/// Records how play goes (setup, mission started / complete / failed) as one JSON object per line in
/// <see cref="FileName"/>, in the folder of the save file.
/// <para>
/// A line: <c>{"event":"missionStarted","frame":120,"time":2,"mission":3,"params":{"level":"7"}}</c>:
/// <c>event</c> is <c>setup</c>, <c>missionStarted</c>, <c>missionComplete</c> or <c>missionFailed</c>;
/// <c>frame</c> the runtime's frame count; <c>time</c> scaled game time in seconds (rounded to 0.1 ms);
/// <c>mission</c> only on <c>missionStarted</c>, the only event given one; <c>params</c> the parameters sorted
/// by key (always present, maybe empty). The lines hold no wall-clock time unless
/// <see cref="IncludeWallClock"/> is set (the windowed App may set it; headless runs leave it off), so the
/// same seed and input give the same file byte for byte.
/// </para>
/// <para>
/// Each event is appended at once (events are rare: a few per level). A failed append is logged as one warning
/// the first time only and counted in <see cref="FailedWrites"/>; the game never notices. After a failure the
/// next good append first ends a line the failure may have cut short, so every other line stays valid JSON.
/// </para>
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>The name of the analytics file, beside the save file.</summary>
    public const string FileName = "analytics.jsonl";
    private const int KeptLines = 256;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // Readable parameter values (accents, quotes in level names); the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Runtime _runtime;
    private readonly Logger _logger;
    // The last lines' bytes, oldest at _recentStart: kept buffers, so a line makes no string until Recent is read.
    private readonly List<byte[]> _recentLines = new();
    private readonly List<int> _recentLengths = new();
    private int _recentStart;
    // Buffers for the first lines, made with the service rather than as the lines come in the middle of play.
    private readonly Stack<byte[]> _spareLines = new();
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    // Kept for the next line, so a level's start or end in the middle of a session makes little garbage.
    private Utf8JsonWriter? _writer;
    // Room for a level's parameters: the first level's start line would grow it in the middle of play.
    private readonly List<string> _keys = new(8);
    private bool _warned;
    private bool _lineMayBeCut;

    private AnalyticsService(Runtime runtime, string? directory)
    {
        _runtime = runtime;
        _logger = runtime.Logger;
        _recentLines.Capacity = KeptLines;
        _recentLengths.Capacity = KeptLines;
        for (int i = 0; i < KeptLines; i++) _spareLines.Push(new byte[256]);
        Directory = directory;
        FilePath = directory == null ? null : Path.Combine(directory, FileName);
        // The runtime readies its formatting of a number with a fraction on first use: done here, not at the
        // first level's start line (whose time is the first such number written).
        Span<byte> scratch = stackalloc byte[32];
        Math.Round(3.5667, 4).TryFormat(scratch, out _, default, CultureInfo.InvariantCulture);
    }

    // ---- opening and finding ----

    /// <summary>Opens the analytics of <paramref name="runtime"/> writing into <paramref name="directory"/>, and makes it <see cref="Current"/>.</summary>
    public static AnalyticsService Open(Runtime runtime, string directory)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrEmpty(directory);
        return Install(runtime, new AnalyticsService(runtime, Path.GetFullPath(directory)));
    }

    /// <summary>Opens the analytics beside <paramref name="store"/>'s file (in memory when the store is).</summary>
    public static AnalyticsService Open(Runtime runtime, PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Directory == null ? OpenInMemory(runtime) : Open(runtime, store.Directory);
    }

    /// <summary>Analytics that keep lines in <see cref="Recent"/> only and write no file.</summary>
    public static AnalyticsService OpenInMemory(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Install(runtime, new AnalyticsService(runtime, null));
    }

    private static AnalyticsService Install(Runtime runtime, AnalyticsService service)
    {
        runtime.Services.Set(service);
        return service;
    }

    /// <summary>
    /// The analytics of the runtime running on this thread; when none was opened, in-memory analytics are made on
    /// first use (test scenes need no setup and write nothing).
    /// </summary>
    public static AnalyticsService Current
    {
        get
        {
            var runtime = Runtime.Current;
            return runtime.Services.GetOrNull<AnalyticsService>() ?? OpenInMemory(runtime);
        }
    }

    /// <summary>The analytics opened for <paramref name="runtime"/>, or null.</summary>
    public static AnalyticsService? For(Runtime runtime) => runtime.Services.GetOrNull<AnalyticsService>();

    /// <summary>The folder the file is written in; null for in-memory analytics.</summary>
    public string? Directory { get; }
    /// <summary>
    /// The full path of <see cref="FileName"/> in <see cref="Directory"/>; null for in-memory analytics.
    /// </summary>
    public string? FilePath { get; }

    /// <summary>Adds a <c>utc</c> field (ISO 8601) to each line. Off by default so headless runs stay deterministic.</summary>
    public bool IncludeWallClock { get; set; }

    /// <summary>True once <see cref="Setup"/> has recorded the session's <c>setup</c> line.</summary>
    public bool IsSetUp { get; private set; }
    /// <summary>Events recorded since the analytics were opened, written or not.</summary>
    public int EventCount { get; private set; }
    /// <summary>
    /// Appends that failed (a full disk, a locked file); the lines are kept in <see cref="Recent"/> only.
    /// </summary>
    public int FailedWrites { get; private set; }

    /// <summary>The last few lines recorded (written or not), oldest first.</summary>
    public IReadOnlyCollection<string> Recent
    {
        get
        {
            var lines = new List<string>(_recentLines.Count);
            for (int i = 0; i < _recentLines.Count; i++)
            {
                int at = (_recentStart + i) % _recentLines.Count;
                lines.Add(System.Text.Encoding.UTF8.GetString(_recentLines[at], 0, _recentLengths[at]));
            }
            return lines;
        }
    }

    // ---- events ----

    /// <summary>Starts the session: records a <c>setup</c> line the first time; later calls do nothing.</summary>
    public void Setup()
    {
        if (IsSetUp) return;
        IsSetUp = true;
        Record("setup", null, null);
    }

    /// <summary>Records a <c>missionStarted</c> line with the level's number (its <c>mission</c>) and its parameters.</summary>
    public void MissionStarted(int missionNumber, IReadOnlyDictionary<string, string>? parameters = null) =>
        Record("missionStarted", missionNumber, parameters);

    /// <summary>Records a <c>missionComplete</c> line: the player finished the level in play.</summary>
    public void MissionComplete(IReadOnlyDictionary<string, string>? parameters = null) =>
        Record("missionComplete", null, parameters);

    /// <summary>Records a <c>missionFailed</c> line: the level in play was lost.</summary>
    public void MissionFailed(IReadOnlyDictionary<string, string>? parameters = null) =>
        Record("missionFailed", null, parameters);

    private void Record(string name, int? mission, IReadOnlyDictionary<string, string>? parameters)
    {
        EventCount++;
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, s_writerOptions);
        w.Reset(_buffer);
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteNumber("frame", _runtime.Time.FrameCount);
            w.WriteNumber("time", Math.Round(_runtime.Time.TimeAsDouble, 4));
            if (mission.HasValue) w.WriteNumber("mission", mission.Value);
            w.WriteStartObject("params");
            if (parameters != null && parameters.Count > 0)
            {
                var keys = _keys;
                keys.Clear();
                // A dictionary's own enumerator is a struct; through the interface it would be boxed.
                if (parameters is Dictionary<string, string> dictionary) foreach (var pair in dictionary) keys.Add(pair.Key);
                else foreach (var pair in parameters) keys.Add(pair.Key);
                keys.Sort(s_ordinal);
                foreach (var key in keys) w.WriteString(key, parameters[key]);
                keys.Clear();
            }
            w.WriteEndObject();
            if (IncludeWallClock) w.WriteString("utc", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.Flush();
        }
        _buffer.Write("\n"u8);

        var bytes = _buffer.WrittenSpan;
        Keep(bytes[..^1]);

        if (FilePath != null) Append(bytes);
    }

    private void Keep(ReadOnlySpan<byte> line)
    {
        int at;
        if (_recentLines.Count < KeptLines)
        {
            at = _recentLines.Count;
            _recentLines.Add(_spareLines.Count > 0 ? _spareLines.Pop() : new byte[256]);
            _recentLengths.Add(0);
        }
        else
        {
            at = _recentStart;
            _recentStart = (_recentStart + 1) % KeptLines;
        }
        if (_recentLines[at].Length < line.Length) _recentLines[at] = new byte[line.Length * 2];
        line.CopyTo(_recentLines[at]);
        _recentLengths[at] = line.Length;
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            if (!_lineMayBeCut && NativeFile.Available)
            {
                // One write to the end of the file, made straight to the C library: no stream, no garbage.
                if (!NativeFile.Exists(Directory!)) System.IO.Directory.CreateDirectory(Directory!);
                NativeFile.Append(FilePath!, line);
                return;
            }
            System.IO.Directory.CreateDirectory(Directory!);
            // Unbuffered: the line goes in one write, and no buffer of 4 KB is made for it.
            using var fs = new FileStream(FilePath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            if (_lineMayBeCut && fs.Length > 0)
            {
                // A full disk may have cut the last line short: end it, so this one stays a line of its own.
                fs.Seek(-1, SeekOrigin.End);
                if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
            }
            fs.Seek(0, SeekOrigin.End);
            fs.Write(line);
            _lineMayBeCut = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            FailedWrites++;
            _lineMayBeCut = true;
            if (_warned) return;
            _warned = true;
            _logger.Warning($"Could not write analytics to '{FilePath}' ({e.GetType().Name}: {e.Message}); further failures are not logged.");
        }
    }
}
