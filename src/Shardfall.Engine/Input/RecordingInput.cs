using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>
/// Passes another source through and writes down what it did, frame by frame, as a <see cref="ScriptedInput"/>
/// that replays the same game (a recorded bug reproduces with the same seed).
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly PadButton[] s_buttons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] s_axes = Enum.GetValues<PadAxis>();
    private readonly IInputSource _inner;
    private readonly bool[] _held = new bool[s_keys.Length];
    private readonly bool[] _padHeld = new bool[s_buttons.Length];
    private readonly float[] _padAxes = new float[s_axes.Length];
    private bool _padConnected;
    private Vector2 _lastPosition;
    private bool _pointerHeld;

    /// <summary>Records what <paramref name="inner"/> (the window, usually) gives each frame.</summary>
    public RecordingInput(IInputSource inner) => _inner = inner;

    /// <summary>What was recorded so far, as a script that replays it frame for frame.</summary>
    public ScriptedInput Recording { get; } = new();

    /// <inheritdoc/>
    public void Sample(InputState state, long frame)
    {
        _inner.Sample(state, frame);
        var p = state.PointerPosition;
        if (state.PointerDown) Recording.Down(frame, p.X, p.Y);
        else if (state.PointerHeld && p != _lastPosition) Recording.Move(frame, p.X, p.Y);
        if (state.PointerUp && (_pointerHeld || state.PointerDown)) Recording.Up(frame, p.X, p.Y);
        _pointerHeld = state.PointerHeld;
        _lastPosition = p;
        for (int i = 0; i < s_keys.Length; i++)
        {
            var k = s_keys[i];
            if (k == Key.None) continue;
            bool held = state.IsKeyHeld(k);
            if (held && !_held[i]) Recording.KeyDown(frame, k);
            if (!held && _held[i]) Recording.KeyUp(frame, k);
            _held[i] = held;
        }
        RecordPad(state, frame);
    }

    // Pulling the controller out lets go of its buttons and centres its stick: the one line says it all, so a
    // recording never holds a button of a controller that is not there.
    private void RecordPad(InputState state, long frame)
    {
        if (state.PadConnected != _padConnected)
        {
            _padConnected = state.PadConnected;
            Recording.PadConnect(frame, _padConnected);
            if (!_padConnected)
            {
                Array.Clear(_padHeld);
                Array.Clear(_padAxes);
                return;
            }
        }
        if (!_padConnected) return;
        for (int i = 0; i < s_buttons.Length; i++)
        {
            var b = s_buttons[i];
            if (b == PadButton.None) continue;
            bool held = state.IsPadButtonHeld(b), pressed = state.WasPadButtonPressed(b);
            // Up, down and up again inside one frame each count: a quick tap is a press too.
            if (_padHeld[i] && (!held || pressed)) Recording.PadUp(frame, b);
            if (pressed || (held && !_padHeld[i])) Recording.PadDown(frame, b);
            if (pressed && !held) Recording.PadUp(frame, b);
            _padHeld[i] = held;
        }
        for (int i = 0; i < s_axes.Length; i++)
        {
            float v = state.GetPadAxis(s_axes[i]);
            if (v == _padAxes[i]) continue;
            Recording.PadAxisTo(frame, s_axes[i], v);
            _padAxes[i] = v;
        }
    }
}
