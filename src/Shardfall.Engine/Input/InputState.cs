using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>
/// What the player did this frame, sampled once at the start of the frame. Positions are in the 540×960
/// reference screen, x to the right and y up from the bottom. The pointer is the finger (the left mouse
/// button on the desktop). One game controller may be connected: its buttons have the same held / pressed /
/// released edges as keys, and its stick axes read -1..1. While no controller is connected no button of it is
/// held and every axis reads 0, so a controller pulled out mid-press lets go, as releasing the keys does.
/// </summary>
public sealed class InputState
{
    /// <summary>The reference screen's width in pixels: pointer positions run 0..540 across.</summary>
    public const float ReferenceWidth = 540f;
    /// <summary>The reference screen's height in pixels: pointer positions run 0..960 up.</summary>
    public const float ReferenceHeight = 960f;
    private const int KeyCount = (int)Key.R + 1;

    private const int PadButtonCount = (int)PadButton.Select + 1;
    private const int PadAxisCount = (int)PadAxis.LeftY + 1;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];
    private readonly bool[] _padReleased = new bool[PadButtonCount];
    private readonly float[] _padAxes = new float[PadAxisCount];
    private bool _letGoPending;

    /// <summary>The pointer went down during this frame (a tap shorter than a frame still counts once).</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>Where the pointer is (or last was), in reference pixels, y up from the bottom.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The reference screen's size, 540×960, whatever the window's.</summary>
    public Vector2 ScreenSize { get; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>True while the key is down.</summary>
    public bool IsKeyHeld(Key k) => _held[(int)k];
    /// <summary>True when the key went down during this frame.</summary>
    public bool WasKeyPressed(Key k) => _pressed[(int)k];
    /// <summary>True when the key came up during this frame.</summary>
    public bool WasKeyReleased(Key k) => _released[(int)k];

    /// <summary>A game controller is connected.</summary>
    public bool PadConnected { get; private set; }
    /// <summary>True while the controller's button is down (never while no controller is connected).</summary>
    public bool IsPadButtonHeld(PadButton b) => _padHeld[(int)b];
    /// <summary>True when the controller's button went down during this frame.</summary>
    public bool WasPadButtonPressed(PadButton b) => _padPressed[(int)b];
    /// <summary>
    /// True when the controller's button came up during this frame (pulling the controller out counts).
    /// </summary>
    public bool WasPadButtonReleased(PadButton b) => _padReleased[(int)b];
    /// <summary>Where the stick is on <paramref name="a"/>, -1..1 (0 while no controller is connected).</summary>
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];

    /// <summary>Clears the per-frame edges; held state carries over, unless the window lost focus since (see <see cref="LetGoOnNextFrame"/>).</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        if (!_letGoPending) return;
        _letGoPending = false;
        if (PointerHeld) ReleasePointer(PointerPosition);
        for (int k = 1; k < KeyCount; k++) ReleaseKey((Key)k);
        LetGoOfPad();
    }

    /// <summary>
    /// The window lost focus or was minimised: the window system lets go of the pointer and of every key (and the
    /// controller's buttons and stick, which a source reports again only when they change), as it
    /// does for a real window, so a finger or a steering key held at that moment does not stay down for ever.
    /// The game sees those lifts as the edges of its next frame, before the source samples it.
    /// </summary>
    public void LetGoOnNextFrame() => _letGoPending = true;

    /// <summary>
    /// Moves the pointer without pressing or lifting it (the mouse over the window, a finger sliding).
    /// </summary>
    public void SetPointerPosition(Vector2 p) => PointerPosition = p;

    /// <summary>The pointer goes down at <paramref name="p"/>: held from now on, pressed this frame.</summary>
    public void PressPointer(Vector2 p)
    {
        PointerPosition = p;
        PointerDown = true;
        PointerHeld = true;
    }

    /// <summary>The pointer lifts at <paramref name="p"/>: released this frame, no longer held.</summary>
    public void ReleasePointer(Vector2 p)
    {
        PointerPosition = p;
        PointerUp = true;
        PointerHeld = false;
    }

    /// <summary>The key goes down: held from now on, pressed this frame unless it already was held.</summary>
    public void PressKey(Key k)
    {
        if (!_held[(int)k]) _pressed[(int)k] = true;
        _held[(int)k] = true;
    }

    /// <summary>The key comes up: released this frame if it was held.</summary>
    public void ReleaseKey(Key k)
    {
        if (_held[(int)k]) _released[(int)k] = true;
        _held[(int)k] = false;
    }

    /// <summary>
    /// The controller was plugged in or pulled out. Pulling it out releases every button it held (the released
    /// edges are seen this frame) and centres the stick; while it is out, presses and axis values are ignored.
    /// </summary>
    public void SetPadConnected(bool connected)
    {
        if (!connected) LetGoOfPad();
        PadConnected = connected;
    }

    /// <summary>The controller's button goes down; ignored while no controller is connected.</summary>
    public void PressPadButton(PadButton b)
    {
        if (!PadConnected || b == PadButton.None) return;
        if (!_padHeld[(int)b]) _padPressed[(int)b] = true;
        _padHeld[(int)b] = true;
    }

    /// <summary>The controller's button comes up: released this frame if it was held.</summary>
    public void ReleasePadButton(PadButton b)
    {
        if (_padHeld[(int)b]) _padReleased[(int)b] = true;
        _padHeld[(int)b] = false;
    }

    /// <summary>Sets a stick axis, clamped to -1..1; a value that is not a number reads as the stick at rest.</summary>
    public void SetPadAxis(PadAxis a, float value)
    {
        if (!PadConnected) return;
        _padAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    private void LetGoOfPad()
    {
        for (int b = 1; b < PadButtonCount; b++) ReleasePadButton((PadButton)b);
        Array.Clear(_padAxes);
    }
}
