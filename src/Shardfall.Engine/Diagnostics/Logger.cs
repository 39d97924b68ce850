namespace Shardfall.Engine.Diagnostics;

/// <summary>
/// Info, warning and error lines stamped with the frame number. Lines go to a writer (standard error by
/// default, so the App's summary on standard output stays one clean line) and the last few hundred are
/// kept for tests and crash reports.
/// </summary>
public sealed class Logger
{
    private const int KeptLines = 512;
    private readonly Queue<string> _recent = new();
    private readonly Func<long> _frame;

    public Logger(Func<long>? frame = null, TextWriter? sink = null)
    {
        _frame = frame ?? (() => 0);
        Sink = sink ?? Console.Error;
    }

    /// <summary>Where lines are written; null keeps them in memory only.</summary>
    public TextWriter? Sink { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Raised for every line (level, text without the stamp).</summary>
    public event Action<LogLevel, string>? LineWritten;

    public IReadOnlyCollection<string> Recent => _recent;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context} {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        LineWritten?.Invoke(level, message);
        if (level < MinimumLevel) return;
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string line = $"[frame {_frame()}] {tag}: {message}";
        lock (_recent)
        {
            if (_recent.Count == KeptLines) _recent.Dequeue();
            _recent.Enqueue(line);
        }
        try { Sink?.WriteLine(line); } catch (IOException) { /* a closed pipe must not stop the game */ }
    }

    /// <summary>True when a kept line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (_recent)
            foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}
