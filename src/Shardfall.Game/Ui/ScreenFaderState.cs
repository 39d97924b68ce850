namespace Shardfall.Game.Ui;

/// <summary>Which effect the screen fader played last; it starts at <see cref="none"/> and never goes back.</summary>
public enum ScreenFaderState
{
    none = 0,
    /// <summary>The cover effect was played last: the screen is covered or being covered.</summary>
    Showing = 1,
    /// <summary>The uncover effect was played last: the screen is clear or clearing.</summary>
    UnShowing = 2,
}
