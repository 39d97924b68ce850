using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>Keys the game and the host react to.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, F11, R,
}

/// <summary>
/// What the player did this frame, sampled once at the start of the frame. Positions are in the 540×960
/// reference screen, x to the right and y up from the bottom. The pointer is the finger (the left mouse
/// button on the desktop).
/// </summary>
public sealed class InputState
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;
    private const int KeyCount = (int)Key.R + 1;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private bool _letGoPending;

    /// <summary>The pointer went down during this frame (a tap shorter than a frame still counts once).</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 ScreenSize { get; } = new(ReferenceWidth, ReferenceHeight);

    public bool IsKeyHeld(Key k) => _held[(int)k];
    public bool WasKeyPressed(Key k) => _pressed[(int)k];
    public bool WasKeyReleased(Key k) => _released[(int)k];

    /// <summary>Clears the per-frame edges; held state carries over, unless the window lost focus since (see <see cref="LetGoOnNextFrame"/>).</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        if (!_letGoPending) return;
        _letGoPending = false;
        if (PointerHeld) ReleasePointer(PointerPosition);
        for (int k = 1; k < KeyCount; k++) ReleaseKey((Key)k);
    }

    /// <summary>
    /// The window lost focus or was minimised: the window system lets go of the pointer and of every key, as it
    /// does for a real window, so a finger or a steering key held at that moment does not stay down for ever.
    /// The game sees those lifts as the edges of its next frame, before the source samples it.
    /// </summary>
    public void LetGoOnNextFrame() => _letGoPending = true;

    public void SetPointerPosition(Vector2 p) => PointerPosition = p;

    public void PressPointer(Vector2 p)
    {
        PointerPosition = p;
        PointerDown = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 p)
    {
        PointerPosition = p;
        PointerUp = true;
        PointerHeld = false;
    }

    public void PressKey(Key k)
    {
        if (!_held[(int)k]) _pressed[(int)k] = true;
        _held[(int)k] = true;
    }

    public void ReleaseKey(Key k)
    {
        if (_held[(int)k]) _released[(int)k] = true;
        _held[(int)k] = false;
    }
}
