namespace Shardfall.Engine.Input;

/// <summary>What one recorded or scripted input event does (an <see cref="ScriptedInput"/> line).</summary>
public enum InputAction
{
    /// <summary>The finger (or mouse button) goes down at a position.</summary>
    PointerDown,
    /// <summary>The finger moves to a position, held or not.</summary>
    PointerMove,
    /// <summary>The finger lifts at a position.</summary>
    PointerUp,
    /// <summary>A key goes down.</summary>
    KeyDown,
    /// <summary>A key comes up.</summary>
    KeyUp,
    /// <summary>A game controller is plugged in.</summary>
    PadConnected,
    /// <summary>The game controller is unplugged; its buttons and stick let go.</summary>
    PadDisconnected,
    /// <summary>A controller button goes down.</summary>
    PadButtonDown,
    /// <summary>A controller button comes up.</summary>
    PadButtonUp,
    /// <summary>A stick axis moves to a value in -1..1.</summary>
    PadAxisMove,
}
