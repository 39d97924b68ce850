namespace Shardfall.Engine.Input;

public enum InputAction { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, PadConnected, PadDisconnected, PadButtonDown, PadButtonUp, PadAxisMove }
