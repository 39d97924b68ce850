namespace Shardfall.Engine.Diagnostics;

/// <summary>
/// Info, warning and error lines stamped with the frame number. Lines go to a writer (standard error by
/// default, so the App's summary on standard output stays one clean line) and the last few hundred are
/// kept for tests and crash reports. A line is kept as characters in a ring of buffers used again, so writing
/// one (an interpolated <see cref="LogLine"/> or a string) makes no garbage; strings are made only for who asks
/// for them (<see cref="Recent"/>, a <see cref="LineWritten"/> handler).
/// </summary>
public sealed class Logger
{
    private const int KeptLines = 512;
    /// <summary>Characters of text kept for the recent lines (the oldest lines go to make room).</summary>
    private const int KeptChars = 32 * 1024;
    private readonly char[] _text = new char[KeptChars];
    private readonly (int Start, int Length)[] _lines = new (int, int)[KeptLines];
    private int _first, _kept, _end;
    private readonly Func<long> _frame;
    private static int s_consoleReady;

    /// <summary>
    /// A log whose lines carry the frame number <paramref name="frame"/> gives (0 when null), written to <paramref
    /// name="sink"/> (standard error when null).
    /// </summary>
    public Logger(Func<long>? frame = null, TextWriter? sink = null)
    {
        _frame = frame ?? (() => 0);
        Sink = sink ?? Console.Error;
        if (sink == null) ReadyConsole();
        LogLine.Ready();
    }

    /// <summary>
    /// The console sets itself up on its first write (about 1.6 KB): an empty write to standard error does that
    /// now, so the first line of a game (in the middle of play) makes no garbage.
    /// </summary>
    private static void ReadyConsole()
    {
        if (Interlocked.Exchange(ref s_consoleReady, 1) != 0) return;
        try
        {
            using var stream = Console.OpenStandardError();
            stream.Write(ReadOnlySpan<byte>.Empty);
        }
        catch (IOException) { /* no console: nothing to ready */ }
    }

    /// <summary>Where lines are written; null keeps them in memory only.</summary>
    public TextWriter? Sink { get; set; }
    /// <summary>Lines below this level are counted and raised but neither kept nor written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Error lines so far, written or not (a test asserts it stays 0).</summary>
    public int ErrorCount { get; private set; }
    /// <summary>Warning lines so far, written or not.</summary>
    public int WarningCount { get; private set; }
    /// <summary>Lines so far at every level, written or not.</summary>
    public int LineCount { get; private set; }

    /// <summary>Raised for every line (level, text without the stamp); the text is made into a string for it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// The last lines written (up to 512, as many as 32 K characters hold; a longer line is kept cut short), oldest
    /// first, each with its frame stamp: made into strings when asked.
    /// </summary>
    public IReadOnlyCollection<string> Recent
    {
        get
        {
            lock (_text)
            {
                var lines = new List<string>(_kept);
                for (int i = 0; i < _kept; i++)
                {
                    var (start, length) = _lines[(_first + i) % KeptLines];
                    lines.Add(new string(_text, start, length));
                }
                return lines;
            }
        }
    }

    /// <summary>Writes an info line: something worth knowing happened.</summary>
    public void Info(string message) => Write(LogLevel.Info, message.AsSpan());
    /// <summary>Writes an info line formatted in the invariant culture, making no string.</summary>
    public void Info(ref LogLine message) => Write(LogLevel.Info, message.Text);
    /// <summary>Writes a warning line: something was off and was worked around.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message.AsSpan());
    /// <summary>Writes an error line: something failed.</summary>
    public void Error(string message) => Write(LogLevel.Error, message.AsSpan());

    /// <summary>
    /// Writes an error line for <paramref name="e"/>: <paramref name="context"/> (where it was caught), the exception's
    /// type, message and stack.
    /// </summary>
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context} {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>
    /// Writes a line at <paramref name="level"/>, stamped with the frame; a sink that fails to take it (a closed pipe)
    /// is ignored.
    /// </summary>
    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    /// <summary>
    /// Writes a line at <paramref name="level"/>, stamped with the frame, from characters (kept with the recent
    /// lines' text, not as a string); a sink that fails to take it (a closed pipe) is ignored.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        LineCount++;
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        LineWritten?.Invoke(level, message.ToString());
        if (level < MinimumLevel) return;
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        Span<char> stamp = stackalloc char[48];
        int n = 0;
        "[frame ".CopyTo(stamp);
        n += 7;
        _frame().TryFormat(stamp[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        "] ".CopyTo(stamp[n..]);
        n += 2;
        tag.CopyTo(stamp[n..]);
        n += tag.Length;
        ": ".CopyTo(stamp[n..]);
        n += 2;
        stamp = stamp[..n];
        lock (_text)
        {
            var kept = Keep(stamp.Length + message.Length);
            stamp.CopyTo(kept);
            message[..(kept.Length - stamp.Length)].CopyTo(kept[stamp.Length..]);
            try
            {
                if (kept.Length == stamp.Length + message.Length) Sink?.WriteLine(kept);
                else
                {
                    Sink?.Write(stamp);
                    Sink?.WriteLine(message);
                }
            }
            catch (IOException) { /* a closed pipe must not stop the game */ }
        }
    }

    /// <summary>
    /// Room in the kept text for the newest line of <paramref name="length"/> characters (at most all of it), after
    /// the last line or from the start when it does not fit there: the oldest lines it covers go.
    /// </summary>
    private Span<char> Keep(int length)
    {
        length = Math.Min(length, KeptChars);
        int start = _end + length <= KeptChars ? _end : 0;
        bool wrapped = start != _end;
        int afterLast = _end;
        while (_kept > 0)
        {
            var (s0, l0) = _lines[_first];
            // Wrapping to the start leaves the end behind: the lines still there are the oldest and go too.
            bool left = wrapped && s0 >= afterLast;
            bool covered = s0 < start + length && start < s0 + l0;
            if (!left && !covered && _kept < KeptLines) break;
            _first = (_first + 1) % KeptLines;
            _kept--;
        }
        _lines[(_first + _kept) % KeptLines] = (start, length);
        _kept++;
        _end = start + length;
        return _text.AsSpan(start, length);
    }

    /// <summary>True when a kept line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (_text)
            for (int i = 0; i < _kept; i++)
            {
                var (start, length) = _lines[(_first + i) % KeptLines];
                if (_text.AsSpan(start, length).Contains(text.AsSpan(), StringComparison.Ordinal)) return true;
            }
        return false;
    }
}
