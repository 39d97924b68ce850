using Shardfall.Engine.Scenes;

namespace Shardfall.Game.PlayerControl;

/// <summary>Touch input of the player: pointer, horizontal drag and joystick, and the start trigger.</summary>
public sealed class PlayerInput : Component
{
    /// <summary>The first steering input of an attempt passed the start threshold (may repeat on later frames).</summary>
    public static event Action? s_OnStartedInp_event;

    internal static void RaiseStartedForTests() => s_OnStartedInp_event?.Invoke();
}
