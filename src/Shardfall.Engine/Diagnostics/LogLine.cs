using System.Globalization;
using System.Runtime.CompilerServices;

namespace Shardfall.Engine.Diagnostics;

/// <summary>
/// A log line written as an interpolated string (<c>Log.Info($"landing {d:0.00} m")</c>) into a buffer the thread
/// keeps, numbers in the invariant culture: writing the line makes no string. Use it only as the argument of a
/// log call, on one line at a time per thread.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] private static char[]? t_buffer;
    private char[] _buffer;
    private int _length;

    /// <summary>Starts a line of about <paramref name="literalLength"/> characters and <paramref name="formattedCount"/> values.</summary>
    public LogLine(int literalLength, int formattedCount)
    {
        _buffer = t_buffer ??= new char[Math.Max(256, literalLength + 16 * formattedCount)];
        _length = 0;
    }

    /// <summary>Makes the calling thread's buffer now (a game's first line is written in the middle of play).</summary>
    internal static void Ready() => t_buffer ??= new char[256];

    /// <summary>The line so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    /// <summary>Appends the literal text between the values.</summary>
    public void AppendLiteral(string text) => Append(text);

    /// <summary>Appends a text value.</summary>
    public void AppendFormatted(string? text) => Append(text);

    /// <summary>Appends a text value.</summary>
    public void AppendFormatted(ReadOnlySpan<char> text) => Append(text);

    /// <summary>Appends a value in the invariant culture, with its format (<c>0.00</c>) when given.</summary>
    // Compiled optimised at once: log lines are rare, and the first tier's code boxes the number.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format = null)
    {
        // The usual numbers straight to their own formatting: no box whatever the build or tier.
        if (typeof(T) == typeof(float)) { Format(Unsafe.As<T, float>(ref value), format); return; }
        if (typeof(T) == typeof(double)) { Format(Unsafe.As<T, double>(ref value), format); return; }
        if (typeof(T) == typeof(int)) { Format(Unsafe.As<T, int>(ref value), format); return; }
        if (typeof(T) == typeof(long)) { Format(Unsafe.As<T, long>(ref value), format); return; }
        // Cast at the call, not into a variable: for a number the cast is no box.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture)) Grow(_buffer.Length);
            _length += written;
        }
        else Append(value is IFormattable g ? g.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    private void Format<TNumber>(TNumber value, string? format) where TNumber : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture)) Grow(_buffer.Length);
        _length += written;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _buffer.Length) Grow(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Grow(int more)
    {
        var bigger = new char[Math.Max(_buffer.Length * 2, _length + more)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = t_buffer = bigger;
    }
}
