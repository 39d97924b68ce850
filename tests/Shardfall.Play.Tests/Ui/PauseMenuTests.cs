using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Flow;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// The pause screen in the real game, driven the way a player drives it: Esc, focus loss, and taps where the
/// buttons are drawn — including taps whose press and release land in the same frame.
/// </summary>
public class PauseMenuTests : GameTest
{
    private readonly ScriptedInput _input;
    private readonly GameBoot _game;

    public PauseMenuTests() : this(new ScriptedInput()) { }

    private PauseMenuTests(ScriptedInput input) : base(input)
    {
        _input = input;
        _game = new GameBoot(Host);
        _game.BootToStartScreen();
    }

    private PauseMenu Menu => GameObject.FindFirstObjectByType<PauseMenu>()!;

    private void Key(Key key)
    {
        long f = Runtime.Time.FrameCount + 1;
        _input.KeyDown(f, key);
        _input.KeyUp(f + 1, key);
        Host.Run(2);
    }

    /// <summary>A tap on the middle of <paramref name="button"/>; <paramref name="frames"/> 0 puts press and release in one frame.</summary>
    private void Tap(Button button, int frames = 2)
    {
        var at = button.ScreenRect.Center;
        long f = Runtime.Time.FrameCount + 1;
        _input.Down(f, at.X, at.Y);
        _input.Up(f + frames, at.X, at.Y);
        Host.Run(frames + 1);
    }

    private void Roll()
    {
        _game.Push(_input);
        Host.Run(30);
    }

    [Fact]
    public void EscFreezesTheAttemptUnderThePauseScreenAndEscAgainContinuesIt()
    {
        Roll();
        Key(Engine.Input.Key.Escape);
        Assert.True(Runtime.IsPaused);
        Assert.True(Menu.IsOpen, "the pause screen shows");

        var player = _game.Player.Transform.Position;
        double time = Runtime.Time.TimeAsDouble;
        long steps = Runtime.Time.FixedStepCount;
        Host.Run(120);
        Assert.Equal(player, _game.Player.Transform.Position);
        Assert.Equal(time, Runtime.Time.TimeAsDouble);
        Assert.Equal(steps, Runtime.Time.FixedStepCount);

        Key(Engine.Input.Key.Escape);
        Assert.False(Runtime.IsPaused);
        Assert.False(Menu.overlay!.ActiveSelf, "the pause screen is gone");
        Host.Run(10);
        Assert.True(Runtime.Time.FixedStepCount > steps, "the attempt rolls on");
        Assert.Equal(PlayerGameplayState.Gameplay, _game.Player.GameplayState);
    }

    // A click shorter than a frame must not be lost, nor must a press held over a few frames.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void ResumeTakesATapOfAnyLength(int frames)
    {
        Roll();
        Key(Engine.Input.Key.Escape);
        Tap(Menu.resume_Button!, frames);
        Assert.False(Runtime.IsPaused);
        Assert.False(Menu.overlay!.ActiveSelf);
    }

    [Fact]
    public void LosingFocusPausesWithThePauseScreen()
    {
        Roll();
        Runtime.NotifyFocusLost();
        Host.Run(1);
        Assert.True(Runtime.IsPaused);
        Assert.True(Menu.IsOpen);
    }

    // Under the pause screen nothing of the game can be pressed: not the start screen's ribbon, and Space goes
    // to the pause screen's resume rather than to the start screen.
    [Fact]
    public void TheScreensUnderThePauseScreenAreDeaf()
    {
        var start = _game.Ui.StartScreenUI!.tapToStart_Button!;
        Key(Engine.Input.Key.Escape);
        int clicks = start.ClickCount;
        var at = start.ScreenRect.Center;
        long f = Runtime.Time.FrameCount + 1;
        _input.Down(f, at.X, at.Y).Up(f + 1, at.X, at.Y);
        _input.KeyDown(f + 3, Engine.Input.Key.Space).KeyUp(f + 4, Engine.Input.Key.Space);
        Host.Run(6);
        Assert.Equal(clicks, start.ClickCount);
        Assert.False(Runtime.IsPaused, "Space pressed the pause screen's own default button, resume");
        Assert.Equal(PlayerGameplayState.GameplayStartIdle, _game.Player.GameplayState);
    }

    [Fact]
    public void RestartLevelStartsTheAttemptOverOnTheSameLevel()
    {
        var save = SimpleSaveSystem.Instance;
        int level = save.Get_LevelIndex();
        Roll();
        CurrencyManager.Instance.AddCurrencyCollected(7);
        var loop = _game.Loop;
        Key(Engine.Input.Key.Escape);
        Tap(Menu.restart_Button!);
        Assert.False(Runtime.IsPaused);

        _game.WaitForStartScreen();
        Assert.Equal(level, save.Get_LevelIndex());
        Assert.Equal(0, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal((0, 0, 0), (loop.AttemptsPlayed, loop.AttemptsWon, loop.AttemptsFailed));
        Assert.Equal(Player.StartPosition, _game.Player.Transform.Position);

        // The restarted attempt plays like any other.
        _game.Push(_input);
        _game.Fail();
        Assert.Equal(1, loop.AttemptsFailed);
    }

    // A lost level goes on through the fail screen's own restart: the pause screen offers none then.
    [Fact]
    public void RestartIsOfferedOnlyWhileAnAttemptCanStartOver()
    {
        Roll();
        _game.Player.ChangeGameplayState(PlayerGameplayState.LevelFailed);
        Host.Run(2);
        Key(Engine.Input.Key.Escape);
        Assert.False(Menu.restart_Button!.Interactable);
        Tap(Menu.restart_Button!);
        Assert.True(Runtime.IsPaused, "the greyed-out restart does nothing");
        Key(Engine.Input.Key.Escape);
        _game.Wait(() => _game.Ui.FailScreen!.State == UIScreenState.Opened, 600, "the fail screen");
    }

    [Fact]
    public void QuitAsksTheHostToEndTheRun()
    {
        Roll();
        Key(Engine.Input.Key.Escape);
        Tap(Menu.quit_Button!);
        Assert.True(Runtime.QuitRequested);
    }

    // Esc inside the settings goes back to the pause buttons; a second Esc continues the game.
    [Fact]
    public void SettingsOpenFromThePauseScreenAndChangeTheSettings()
    {
        Key(Engine.Input.Key.Escape);
        Tap(Menu.settings_Button!);
        Assert.True(Menu.SettingsOpen);
        var panel = Menu.settingsPanel!;
        var settings = PlayerSettings.Current;

        Tap(panel.volumeDown_Button!, 0);
        Tap(panel.volumeDown_Button!, 0);
        Assert.Equal(0.8f, settings.MasterVolume, 3);
        Assert.Equal("80%", panel.volume_Text!.Text);
        Tap(panel.sound.Button!);
        Tap(panel.fullscreen.Button!);
        Tap(panel.vsync.Button!);
        Tap(panel.colorBlind.Button!);
        Tap(panel.ghosts.Button!);
        Assert.Equal((true, true, false, true, false), (settings.Muted, settings.Fullscreen, settings.Vsync, settings.ColorBlindPalette, settings.ShowGhosts));
        Assert.Equal(("Off", "On", "Off", "On", "Off"), (panel.sound.Caption!.Text, panel.fullscreen.Caption!.Text, panel.vsync.Caption!.Text, panel.colorBlind.Caption!.Text, panel.ghosts.Caption!.Text));

        Key(Engine.Input.Key.Escape);
        Assert.True(Runtime.IsPaused);
        Assert.False(Menu.SettingsOpen);
        Assert.True(Menu.pausePanel!.ActiveSelf);
        Key(Engine.Input.Key.Escape);
        Assert.False(Runtime.IsPaused);
    }
}
