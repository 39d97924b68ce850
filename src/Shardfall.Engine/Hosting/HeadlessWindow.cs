using Shardfall.Engine.Input;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// The window of a headless run: nothing on screen, a clock that advances one frame time a turn, and the
/// window's own states pretended by whoever drives it (a test, the input fuzz), so the loop's pause, focus and
/// quit rules can be played without a display: focus (<see cref="SetFocused"/>), minimise
/// (<see cref="SetMinimized"/>), size (<see cref="Resize"/>) and the close button (<see cref="Close"/>).
/// </summary>
public sealed class HeadlessWindow : IGameWindow
{
    private readonly double _frameTime;
    private long _turns;

    /// <param name="frameTime">Seconds the clock advances each turn of the loop.</param>
    public HeadlessWindow(double frameTime = HeadlessHost.DefaultFrameTime)
    {
        if (!double.IsFinite(frameTime) || frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be positive.");
        _frameTime = frameTime;
    }

    /// <inheritdoc/>
    public bool ShouldClose { get; private set; }

    /// <summary>Whether the pretended window has the keyboard and mouse (true until <see cref="SetFocused"/> says otherwise).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether the pretended window is minimised.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>Width of the pretended window in window pixels (540 until <see cref="Resize"/>), kept while it is minimised.</summary>
    public int WindowWidth { get; private set; } = (int)InputState.ReferenceWidth;

    /// <summary>Height of the pretended window in window pixels (960 until <see cref="Resize"/>), kept while it is minimised.</summary>
    public int WindowHeight { get; private set; } = (int)InputState.ReferenceHeight;

    /// <summary>The drawing area's width: <see cref="WindowWidth"/>, or 0 while minimised, as a real window reports.</summary>
    public int Width => IsMinimized ? 0 : WindowWidth;

    /// <summary>The drawing area's height: <see cref="WindowHeight"/>, or 0 while minimised.</summary>
    public int Height => IsMinimized ? 0 : WindowHeight;

    /// <summary>Turns of the loop so far times the frame time.</summary>
    public double Time => _turns * _frameTime;

    /// <summary>No frame cap: a headless turn never waits.</summary>
    public int TargetFps => 0;

    /// <summary>The window gains or loses focus.</summary>
    public void SetFocused(bool focused) => IsFocused = focused;

    /// <summary>The window is minimised or restored.</summary>
    public void SetMinimized(bool minimized) => IsMinimized = minimized;

    /// <summary>The window is resized to <paramref name="width"/>×<paramref name="height"/> window pixels (at least 1×1).</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        WindowWidth = width;
        WindowHeight = height;
    }

    /// <summary>The pretended close button is pressed.</summary>
    public void Close() => ShouldClose = true;

    /// <summary>Nothing to take in: the pretended states are set directly.</summary>
    public void BeginFrame() { }

    /// <summary>Advances the clock by one frame time; never waits.</summary>
    public void EndFrame() => _turns++;

    /// <summary>Nothing to close.</summary>
    public void Dispose() { }
}
