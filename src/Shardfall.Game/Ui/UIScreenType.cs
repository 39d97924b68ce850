namespace Shardfall.Game.Ui;

/// <summary>
/// The screens <see cref="UIManager.ShowDisplayUIScreen"/> switches. The value is what callers pass;
/// <see cref="ActiveScreen"/>, <see cref="WinScreen"/> and <see cref="TicketScreen"/> have no screen bound to
/// them, so asking for them changes nothing.
/// </summary>
public enum UIScreenType
{
    StartScreen = 0,
    ActiveScreen = 1,
    WinScreen = 2,
    FailScreen = 3,
    CurrencyScreen = 4,
    LoadingScreen = 5,
    CelebrationScreen = 6,
    TicketScreen = 7,
}
