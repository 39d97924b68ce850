using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Engine.Input;

/// <summary>
/// Live input from the window: the left mouse button is the finger, its position mapped through the
/// letterbox into the 540×960 reference frame (y up); keys come from raylib's key queue (taps shorter than a
/// frame still count) with held state from the keyboard. Keys are delivered as keys: the game turns the
/// steering keys into a finger's drags itself, the same way for every input source.
/// <para>
/// Raylib only reports whether the button changed between two event polls, so a click that goes down and up
/// between two polls is invisible to it. The window therefore polls events several times while it waits for
/// the next frame and calls <see cref="Poll"/> after each poll; this class latches every change it sees and
/// hands all of them to the next frame, in order.
/// </para>
/// <para>
/// The controller is the first one raylib reports available. Its buttons are latched the same way (a press that
/// goes down and up between two frames still counts); a button already held when the controller is plugged in
/// counts only once it is pressed again, so plugging one in presses nothing. The stick's Y is turned over so up is
/// positive, as on the reference screen.
/// </para>
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly bool[] _transitions = new bool[32]; // true = went down
    private int _transitionCount;
    private readonly Key[] _pressedKeys = new Key[32];
    private int _pressedCount;
    private bool _mouseHeld;
    private const int MaxPads = 4;
    private int _pad = -1;
    private readonly bool[] _padWasDown = new bool[PadButtons.Length];
    private readonly bool[] _padWentDown = new bool[PadButtons.Length];

    /// <summary>The window's letterbox (the window sets it every turn of the loop).</summary>
    public Letterbox Letterbox { get; set; } = new(InputState.ReferenceWidth, InputState.ReferenceHeight);

    /// <summary>Set when F11 was pressed since the window last cleared it.</summary>
    public bool FullscreenRequested { get; set; }

    /// <summary>Latches the events of the poll that just ran. Call after every event poll, paused or not.</summary>
    public void Poll()
    {
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
        {
            var key = Map((KeyboardKey)code);
            if (key == Key.F11) FullscreenRequested = true;
            if (key != Key.None && _pressedCount < _pressedKeys.Length) _pressedKeys[_pressedCount++] = key;
        }
        // Pressed and released are each true for one poll; both in one poll means up-then-down (a new press).
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        if (released) Latch(false);
        if (pressed) Latch(true);
        PollPad();
    }

    private void PollPad()
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++) if (RL.IsGamepadAvailable(i)) pad = i;
        bool plugged = pad != _pad;
        _pad = pad;
        if (plugged) Array.Clear(_padWentDown);
        if (pad < 0)
        {
            Array.Clear(_padWasDown);
            return;
        }
        for (int b = 1; b < PadButtons.Length; b++)
        {
            bool down = RL.IsGamepadButtonDown(pad, PadButtons[b]);
            // A newly plugged controller's held buttons are where it stands, not presses.
            if (down && !_padWasDown[b] && !plugged) _padWentDown[b] = true;
            _padWasDown[b] = down;
        }
    }

    private void Latch(bool down)
    {
        if (_transitionCount < _transitions.Length) _transitions[_transitionCount++] = down;
    }

    /// <inheritdoc/>
    public void Sample(InputState state, long frame)
    {
        var pos = Letterbox.WindowToReference(RL.GetMousePosition());

        for (int i = 0; i < _transitionCount; i++)
        {
            bool down = _transitions[i];
            if (down == _mouseHeld) continue;
            _mouseHeld = down;
            if (down) state.PressPointer(pos);
            else state.ReleasePointer(pos);
        }
        _transitionCount = 0;

        // A change we could not see as an event (focus lost mid-press) still ends up matching the button.
        bool downNow = RL.IsMouseButtonDown(MouseButton.Left);
        if (downNow != _mouseHeld)
        {
            _mouseHeld = downNow;
            if (downNow) state.PressPointer(pos);
            else state.ReleasePointer(pos);
        }
        state.SetPointerPosition(pos);

        for (int i = 0; i < _pressedCount; i++) state.PressKey(_pressedKeys[i]);
        _pressedCount = 0;
        for (int k = 1; k < KeyboardKeys.Length; k++)
        {
            var key = (Key)k;
            if (state.IsKeyHeld(key) && !IsDown(key)) state.ReleaseKey(key);
        }
        SamplePad(state);
    }

    private void SamplePad(InputState state)
    {
        bool connected = _pad >= 0 && RL.IsGamepadAvailable(_pad);
        if (connected != state.PadConnected) state.SetPadConnected(connected);
        if (!connected) return;
        for (int b = 1; b < PadButtons.Length; b++)
        {
            var button = (PadButton)b;
            if (_padWentDown[b]) state.PressPadButton(button);
            _padWentDown[b] = false;
            if (state.IsPadButtonHeld(button) && !RL.IsGamepadButtonDown(_pad, PadButtons[b])) state.ReleasePadButton(button);
        }
        state.SetPadAxis(PadAxis.LeftX, RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, -RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
    }

    // In the order of PadButton: the face buttons by where they sit, the d-pad, then the middle buttons.
    private static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.Unknown, GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft,
        GamepadButton.RightFaceUp, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight, GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
    };

    private static readonly KeyboardKey[] KeyboardKeys =
    {
        KeyboardKey.Null, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.A, KeyboardKey.D,
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.R,
    };

    private static bool IsDown(Key key) =>
        RL.IsKeyDown(KeyboardKeys[(int)key]) || (key == Key.Enter && RL.IsKeyDown(KeyboardKey.KpEnter));

    private static Key Map(KeyboardKey k)
    {
        if (k == KeyboardKey.KpEnter) return Key.Enter;
        for (int i = 1; i < KeyboardKeys.Length; i++) if (KeyboardKeys[i] == k) return (Key)i;
        return Key.None;
    }
}
