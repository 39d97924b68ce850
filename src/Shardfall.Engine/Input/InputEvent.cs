using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>One scripted event: on frame <see cref="Frame"/>, do <see cref="Action"/>.</summary>
public readonly record struct InputEvent(long Frame, InputAction Action, Vector2 Position = default, Key Key = Key.None,
    PadButton Button = PadButton.None, PadAxis Axis = PadAxis.LeftX, float Value = 0f);
