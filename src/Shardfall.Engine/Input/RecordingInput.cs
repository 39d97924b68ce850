using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>
/// Passes another source through and writes down what it did, frame by frame, as a <see cref="ScriptedInput"/>
/// that replays the same game (a recorded bug reproduces with the same seed).
/// </summary>
public sealed class RecordingInput : IInputSource
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private readonly IInputSource _inner;
    private readonly bool[] _held = new bool[s_keys.Length];
    private Vector2 _lastPosition;
    private bool _pointerHeld;

    public RecordingInput(IInputSource inner) => _inner = inner;

    public ScriptedInput Recording { get; } = new();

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
    }
}
