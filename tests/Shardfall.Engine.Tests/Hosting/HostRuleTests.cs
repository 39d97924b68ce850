using Shardfall.Engine.Hosting;
using Shardfall.Tests.Shared;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// The pause, focus and quit rules are one table, played the same way through the headless window and through
/// the real window (in a child process, under Xvfb): focus lost pauses and tells the game, focus regained plays
/// on, the game's own pause halts without telling it, the game's quit and the close button end the run.
/// Minimising is in the headless table only: a bare X server has no window manager to minimise a window.
/// </summary>
public class HostRuleTests
{
    public enum Happening { FocusLost, FocusRegained, Minimised, Restored, PauseAsked, PauseLifted, GameQuits, CloseButton }

    /// <param name="RunsFrame">The turn after the last happening runs a game frame.</param>
    /// <param name="FocusLossesTold">Times the game heard of the window being left.</param>
    /// <param name="GoesOn">What that turn answers: whether the run goes on.</param>
    /// <param name="Scripted">A script or the bot gives the input, not a person at the window (<see cref="HostLoop.PausesWhenAway"/> off).</param>
    public sealed record Rule(string Name, Happening[] Happenings, bool RunsFrame, int FocusLossesTold, bool GoesOn, bool NeedsWindowManager = false, bool Scripted = false)
    {
        public override string ToString() => Name;
    }

    public static readonly Rule[] Table =
    [
        new("nothing happens: frames run", [], RunsFrame: true, FocusLossesTold: 0, GoesOn: true),
        new("focus lost: paused, the game told", [Happening.FocusLost], false, 1, true),
        new("focus regained: frames run again", [Happening.FocusLost, Happening.FocusRegained], true, 1, true),
        new("minimised: paused, the game told", [Happening.Minimised], false, 1, true, NeedsWindowManager: true),
        new("restored: frames run again", [Happening.Minimised, Happening.Restored], true, 1, true, NeedsWindowManager: true),
        new("minimised while unfocused: one leaving, told once", [Happening.FocusLost, Happening.Minimised], false, 1, true, NeedsWindowManager: true),
        new("the game's pause: halted, the game not told", [Happening.PauseAsked], false, 0, true),
        new("the game's pause lifted: frames run again", [Happening.PauseAsked, Happening.PauseLifted], true, 0, true),
        new("the game quits: its last frame runs, the run ends", [Happening.GameQuits], true, 0, false),
        new("the close button: no frame, the run ends", [Happening.CloseButton], false, 0, false),
        // Another window opening on the desktop takes the focus: a replayed script must keep its frames.
        new("a script plays: focus lost, frames run, the game not told", [Happening.FocusLost], true, 0, true, Scripted: true),
        new("a script plays: minimised, frames run", [Happening.Minimised], true, 0, true, NeedsWindowManager: true, Scripted: true),
        new("a script plays: the game's pause still halts", [Happening.PauseAsked], false, 0, true, Scripted: true),
        new("a script plays: the close button still ends the run", [Happening.CloseButton], false, 0, false, Scripted: true),
    ];

    public static TheoryData<string> Rules() => new(Table.Select(r => r.Name));

    /// <summary>A window and its host, driven by a test.</summary>
    private interface IDriver : IDisposable
    {
        HostLoop Loop { get; }
        void Do(Happening happening);
        /// <summary>True once the window reports what was done (the real window hears of it a few turns later).</summary>
        bool Settled(Happening happening);
    }

    private sealed class HeadlessDriver : IDriver
    {
        private readonly HeadlessHost _host = new();
        public HostLoop Loop => _host.Loop;

        public void Do(Happening happening)
        {
            switch (happening)
            {
                case Happening.FocusLost: _host.SetFocused(false); break;
                case Happening.FocusRegained: _host.SetFocused(true); break;
                case Happening.Minimised: _host.SetMinimized(true); break;
                case Happening.Restored: _host.SetMinimized(false); break;
                case Happening.PauseAsked: _host.PauseRequested = true; break;
                case Happening.PauseLifted: _host.PauseRequested = false; break;
                case Happening.GameQuits: _host.Runtime.RequestQuit(); break;
                case Happening.CloseButton: _host.Window.Close(); break;
            }
        }

        public bool Settled(Happening happening) => true;
        public void Dispose() => _host.Dispose();
    }

    private sealed class RealWindowDriver : IDriver
    {
        private static int s_count;
        private readonly GameHost _host;
        private readonly X11Desktop _desktop = new();
        private readonly ulong _window;

        public RealWindowDriver()
        {
            string title = $"Shardfall host rules {Environment.ProcessId}-{++s_count}";
            _host = new GameHost(seed: 1, width: 270, height: 480, title: title, audio: false);
            for (int i = 0; i < 100 && _window == 0; i++)
            {
                _host.Step();
                _window = _desktop.FindWindow(title);
            }
            Assert.True(_window != 0, $"no window named '{title}' on the X server");
            // The window starts with the keyboard, as a window a person just opened does.
            _desktop.Focus(_window);
            Assert.True(Settle(() => _host.Window.IsFocused), "the window never had the focus");
        }

        public HostLoop Loop => _host.Loop;

        public void Do(Happening happening)
        {
            switch (happening)
            {
                case Happening.FocusLost: _desktop.Focus(0); break;
                case Happening.FocusRegained: _desktop.Focus(_window); break;
                case Happening.PauseAsked: _host.PauseRequested = true; break;
                case Happening.PauseLifted: _host.PauseRequested = false; break;
                case Happening.GameQuits: _host.Runtime.RequestQuit(); break;
                case Happening.CloseButton: _desktop.PressCloseButton(_window); break;
                default: throw new InvalidOperationException($"{happening} needs a window manager");
            }
        }

        public bool Settled(Happening happening) => happening switch
        {
            Happening.FocusLost => !_host.Window.IsFocused,
            Happening.FocusRegained => _host.Window.IsFocused,
            Happening.CloseButton => _host.Window.ShouldClose,
            _ => true,
        };

        /// <summary>Turns the loop until <paramref name="done"/> holds (at most about five seconds).</summary>
        private bool Settle(Func<bool> done)
        {
            for (int i = 0; i < 300 && !done(); i++) _host.Step();
            return done();
        }

        public void Dispose()
        {
            _host.Dispose();
            _desktop.Dispose();
        }
    }

    /// <summary>Plays one row: a few ordinary turns, each happening followed by turns until the window reports it (and one more but after the last), then the turn that is checked.</summary>
    private static void Play(Rule rule, IDriver driver)
    {
        var loop = driver.Loop;
        loop.PausesWhenAway = !rule.Scripted;
        int told = 0;
        loop.Runtime.FocusLost += () => told++;
        for (int i = 0; i < 3; i++) Assert.True(loop.Step());
        for (int h = 0; h < rule.Happenings.Length; h++)
        {
            var happening = rule.Happenings[h];
            driver.Do(happening);
            for (int i = 0; i < 300 && !driver.Settled(happening); i++) loop.Step();
            Assert.True(driver.Settled(happening), $"{rule.Name}: the window never reported {happening}");
            // The loop lives through each happening but the last, which the checked turn meets.
            if (h < rule.Happenings.Length - 1) loop.Step();
        }
        long frames = loop.Runtime.Time.FrameCount;
        long pausedTurns = loop.PausedTurns;
        bool goesOn = loop.Step();

        Assert.True(rule.RunsFrame == loop.Runtime.Time.FrameCount > frames, $"{rule.Name}: a frame {(rule.RunsFrame ? "should have run" : "ran")}");
        Assert.True(rule.GoesOn == goesOn, $"{rule.Name}: the turn answered {goesOn}");
        Assert.True(told == rule.FocusLossesTold, $"{rule.Name}: the game was told of {told} focus losses");
        bool halted = !rule.RunsFrame && rule.GoesOn;
        Assert.True(halted == loop.PausedTurns > pausedTurns, $"{rule.Name}: counted as a paused turn: {loop.PausedTurns > pausedTurns}");
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheHeadlessWindowKeepsTheRules(string name)
    {
        using var driver = new HeadlessDriver();
        Play(Table.Single(r => r.Name == name), driver);
    }

    [SkippableFact]
    public void TheRealWindowKeepsTheSameRules()
    {
        Skip.IfNot(Display.IsAvailable(out var reason), reason + " Run the tests under xvfb-run to include the window.");
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        foreach (var rule in Table.Where(r => !r.NeedsWindowManager))
        {
            using var driver = new RealWindowDriver();
            Play(rule, driver);
        }
    }
}
