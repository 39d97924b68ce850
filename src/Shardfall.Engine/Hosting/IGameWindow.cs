using Shardfall.Engine.Input;

namespace Shardfall.Engine.Hosting;

/// <summary>
/// What the frame loop (<see cref="HostLoop"/>) needs of a window: whether it should close, has the focus or is
/// minimised, its size, a clock, and the two ends of a turn of the loop. The window opens when it is made and
/// closes when it is disposed. Two kinds exist: the real one (<c>RaylibWindow</c>, in <c>Hosting/Raylib/</c>)
/// and the pretended one of headless runs (<see cref="HeadlessWindow"/>); the pause, focus and quit rules are
/// written once, in the loop, over either.
/// </summary>
public interface IGameWindow : IDisposable
{
    /// <summary>True once the window's close button was pressed (or <see cref="Close"/> called); it stays true.</summary>
    bool ShouldClose { get; }

    /// <summary>Whether the window has the keyboard and the mouse.</summary>
    bool IsFocused { get; }

    /// <summary>Whether the window is minimised (nothing of it is on screen).</summary>
    bool IsMinimized { get; }

    /// <summary>Width of the window's drawing area in window pixels (0 while minimised, as the window system reports).</summary>
    int Width { get; }

    /// <summary>Height of the window's drawing area in window pixels (0 while minimised).</summary>
    int Height { get; }

    /// <summary>Seconds on the window's clock: real time for the real window, the frames' own time for a pretended one.</summary>
    double Time { get; }

    /// <summary>
    /// Frames per second the window waits for at <see cref="EndFrame"/> (0: no wait). The loop also hands the game
    /// one frame of this length when it comes back from a pause.
    /// </summary>
    int TargetFps { get; }

    /// <summary>The start of a turn of the loop: takes in what the window system reported since the last turn (input, focus, size, the close button).</summary>
    void BeginFrame();

    /// <summary>The end of a turn of the loop, once the frame is drawn: waits for the next frame's time (the frame cap).</summary>
    void EndFrame();

    /// <summary>The letterbox of the window as it is now; a minimised window's 0×0 keeps a usable mapping.</summary>
    Letterbox Letterbox => new(Width, Height);

    /// <summary>Asks the window to close, as its close button does (<see cref="ShouldClose"/> becomes true).</summary>
    void Close();
}
