namespace Shardfall.Game.Ui;

/// <summary>
/// The open/closed state a screen keeps about itself (the fail and celebration screens' <c>State</c>): the
/// level sequencer and the unlockable pop-ups wait on it instead of on the screen manager.
/// </summary>
public enum UIScreenState
{
    none = 0,
    /// <summary>The screen has just been switched on and shows.</summary>
    Opened = 1,
    /// <summary>The player has left the screen (restart or next level pressed and the fader has covered).</summary>
    Closed = 2,
}
