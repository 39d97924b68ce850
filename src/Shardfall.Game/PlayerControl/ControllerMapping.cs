using Shardfall.Engine.Input;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// What a game controller means to the game, in the keys' own terms: the d-pad steers as Left / Right do, the
/// left stick steers in proportion to how far it is pushed beyond a dead zone (full tilt is exactly a held key,
/// half way rolls the item at half the speed), the south button holds the finger as Up does (and presses a
/// screen's main button, which the UI does for it, as for Space and Enter), and Start pauses and resumes as Esc
/// does. A controller that is not connected reads as nothing held.
/// <para>
/// Proportional rather than a Left / Right switch past a threshold: a stick's whole use is its degree, and a
/// player lining up on a gate wants a slow drift without tapping; the keys' finger already works its slide out
/// from the item's sideways speed, so a part tilt is the same at every frame rate. The dead zone swallows the
/// drift of a worn stick at rest, and the rescale past it means a push just beyond it starts from nothing instead
/// of jumping to a fifth of the speed.
/// </para>
/// </summary>
public static class ControllerMapping
{
    /// <summary>A stick nearer the middle than this (on its X axis) steers nothing.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>The controller's steering this frame, -1 (full left) .. 1 (full right).</summary>
    public static float Steer(InputState input)
    {
        float dpad = (input.IsPadButtonHeld(PadButton.DpadRight) ? 1f : 0f) - (input.IsPadButtonHeld(PadButton.DpadLeft) ? 1f : 0f);
        return Math.Clamp(dpad + StickSteer(input.GetPadAxis(PadAxis.LeftX)), -1f, 1f);
    }

    /// <summary>A stick position on one axis turned into steering: 0 inside the dead zone, then rising to 1 at full tilt.</summary>
    public static float StickSteer(float axis)
    {
        if (!float.IsFinite(axis)) return 0f;
        float a = MathF.Abs(axis);
        if (a <= DeadZone) return 0f;
        return MathF.CopySign(MathF.Min((a - DeadZone) / (1f - DeadZone), 1f), axis);
    }

    /// <summary>The controller holds the finger down (the south button), with or without steering.</summary>
    public static bool HoldsFinger(InputState input) =>
        input.IsPadButtonHeld(PadButton.South) || input.IsPadButtonHeld(PadButton.DpadLeft) || input.IsPadButtonHeld(PadButton.DpadRight);

    /// <summary>Start was pressed this frame: pause, or resume from the pause screen.</summary>
    public static bool PausePressed(InputState input) => input.WasPadButtonPressed(PadButton.Start);
}
