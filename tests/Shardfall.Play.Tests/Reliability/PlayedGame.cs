using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// The real game booted on a headless host the way the App boots it (content, save folder, analytics, the
/// boot scene), with a save folder of its own that is removed afterwards. Disposing it closes the game the way
/// the window does; <see cref="CloseAndCheckForLeftHandlers"/> also checks that no handler was left on a class-wide event.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "shardfall-soak-" + Guid.NewGuid().ToString("N"));

    public PlayedGame(ulong seed)
    {
        Host = new HeadlessHost(seed);
        Runtime.RethrowExceptions = true;
        Runtime.Logger.Sink = null;
        var session = GameSession.Start(Runtime, new SessionOptions { SaveDir = _saveDir });
        Assert.NotNull(session);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public LevelManager? Loop => GameObject.FindFirstObjectByType<LevelManager>();
    public Player? Player => GameObject.FindFirstObjectByType<Player>(includeInactive: true);

    /// <summary>The start screen of an attempt is up, uncovered, and waits for the swipe.</summary>
    public bool OnStartScreen()
    {
        var player = Player;
        if (player == null || !player.GameObject.ActiveSelf || player.GameplayState != PlayerGameplayState.GameplayStartIdle) return false;
        var ui = UIManager.Instance;
        return ui.StartScreenUI?.GameObject.ActiveInHierarchy == true && ui.LoadingScreen?.ActiveInHierarchy != true
               && ScreenFader.Instance.CoverAlpha <= 0.001f;
    }

    /// <summary>
    /// What the player sees, as a number that changes when the screen changes: one bit per screen shown, one
    /// for an unlocked item waiting for its claim, one for the fader covering the picture.
    /// </summary>
    public int ShownScreen()
    {
        if (!UIManager.HasInstance) return -1;
        var ui = UIManager.Instance;
        int shown = 0;
        foreach (var type in s_screens)
            if (ui.ScreenObject(type)?.ActiveInHierarchy == true) shown |= 1 << (int)type;
        if (ScreenFader.HasInstance && ScreenFader.Instance.CoverAlpha > 0.5f) shown |= 1 << 16;
        _unlockables.Clear();
        Runtime.FindAll(_unlockables);
        foreach (var u in _unlockables)
            if (u.claim_Button is { } claim && claim.IsActiveAndEnabled && claim.Interactable) shown |= 1 << 17;
        return shown;
    }

    private static readonly UIScreenType[] s_screens =
        [UIScreenType.StartScreen, UIScreenType.FailScreen, UIScreenType.CurrencyScreen, UIScreenType.LoadingScreen, UIScreenType.CelebrationScreen];
    private readonly List<Unlockable> _unlockables = new();

    /// <summary>Closes the game the way the window does; afterwards no handler may be left on a class-wide event.</summary>
    public void CloseAndCheckForLeftHandlers()
    {
        Dispose();
        var leaks = GameEvents.Subscribed();
        Assert.True(leaks.Count == 0, "handlers left on class-wide events: " + string.Join(", ", leaks));
    }

    /// <summary>Closes the game and removes its save folder (a failed test's own message is kept).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            GameEvents.DestroyEverything(Runtime);
            Host.Dispose();
        }
        finally
        {
            if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
        }
    }

    private bool _disposed;
}
