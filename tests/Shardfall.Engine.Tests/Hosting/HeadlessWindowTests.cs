/*
 * Drives HeadlessHost through focus, minimise, pause and resize, and compares the clock, the input
 * state and the letterbox before and after. The tests on being away run a few frames for a
 * baseline, leave through GoAway, take some paused turns, then come back and step again. Away lets
 * one body cover three causes of a pause. They all stop the clock, but only losing focus or
 * minimising releases held input.
 */
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Tests.Core;

/// <summary>The headless host pretending to be a window: focus, minimise, the game's own pause, and resizing.</summary>
public class HeadlessWindowTests
{
    public enum Away { FocusLost, Minimised, PauseRequested }

    /// <summary>
    /// Sets or undoes one cause of the pause; SetFocused takes the opposite sense, hence the
    /// negation.
    /// </summary>
    private static void GoAway(HeadlessHost host, Away how, bool away)
    {
        switch (how)
        {
            case Away.FocusLost: host.SetFocused(!away); break;
            case Away.Minimised: host.SetMinimized(away); break;
            case Away.PauseRequested: host.PauseRequested = away; break;
        }
    }

    [Theory]
    [InlineData(Away.FocusLost)]
    [InlineData(Away.Minimised)]
    [InlineData(Away.PauseRequested)]
    public void WhileAwayNoGameFrameRunsAndNoTimePasses(Away how)
    {
        using var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = true;
        host.Run(3);
        double time = host.Runtime.Time.TimeAsDouble;
        long frames = host.Runtime.Time.FrameCount;

        GoAway(host, how, away: true);
        Assert.True(host.IsPaused);
        host.Run(50);
        Assert.Equal(frames, host.Runtime.Time.FrameCount);
        Assert.Equal(time, host.Runtime.Time.TimeAsDouble);
        // The three ordinary turns before leaving are not counted, so the total is exactly the
        // turns spent away.
        Assert.Equal(50, host.PausedTurns);

        GoAway(host, how, away: false);
        Assert.False(host.IsPaused);
        host.Run(2);
        Assert.Equal(frames + 2, host.Runtime.Time.FrameCount);
    }

    /// <summary>
    /// The second value says whether held input is expected to be released: true for the two ways
    /// of losing the window, false for the game's own pause.
    /// </summary>
    [Theory]
    [InlineData(Away.FocusLost, true)]
    [InlineData(Away.Minimised, true)]
    [InlineData(Away.PauseRequested, false)]
    public void LosingTheWindowLetsGoOfTheFingerAndTheKeys(Away how, bool letsGo)
    {
        // The script presses everything on frame 1 and never lets go, so a release seen later
        // comes from the host.
        var script = new ScriptedInput().Down(1, 100, 200).KeyDown(1, Key.Right)
            .PadConnect(1, true).PadDown(1, PadButton.South).PadAxisTo(1, PadAxis.LeftX, 0.7f);
        using var host = new HeadlessHost(1, script);
        host.Run(3);
        var input = host.Runtime.Input;
        Assert.True(input.PointerHeld);

        GoAway(host, how, away: true);
        host.Run(10);
        GoAway(host, how, away: false);
        // Exactly one step, because releases show for a single frame and a second step would
        // already have cleared them.
        host.Step();

        Assert.Equal(!letsGo, input.PointerHeld);
        Assert.Equal(letsGo, input.PointerUp);
        Assert.Equal(!letsGo, input.IsKeyHeld(Key.Right));
        Assert.Equal(letsGo, input.WasKeyReleased(Key.Right));
        Assert.Equal(!letsGo, input.IsPadButtonHeld(PadButton.South));
        Assert.Equal(letsGo, input.WasPadButtonReleased(PadButton.South));
        Assert.Equal(letsGo ? 0f : 0.7f, input.GetPadAxis(PadAxis.LeftX));
        Assert.True(input.PadConnected, "the controller is still plugged in");
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);
        host.Step();
        Assert.False(input.PointerUp); // one lift, not one per frame
    }

    [Fact]
    public void AResizedWindowMapsItsPixelsThroughTheNewLetterbox()
    {
        using var host = new HeadlessHost();
        // At the starting size the mapping is the identity, which gives a baseline for the resize.
        Assert.Equal(new Vector2(270, 480), host.Letterbox.WindowToReference(new Vector2(270, 480)));

        host.Resize(1920, 1080); // wide: bars at the sides, picture 607.5 px wide
        var box = host.Letterbox;
        // Height is the tighter fit: 1080 / 960 = 1.125, while 1920 / 540 is about 3.56.
        Assert.Equal(1.125f, box.Scale);
        // Each side bar is (1920 − 607.5) / 2 = 656.25 px, so x is (960 − 656.25) / 1.125 = 270
        // and y is 540 / 1.125 = 480.
        Assert.Equal(new Vector2(270, 480), box.WindowToReference(new Vector2(960, 540)));
        Assert.True(box.WindowToReference(new Vector2(10, 540)).X < 0); // on the left bar

        host.SetMinimized(true);
        Assert.Equal(1f, host.Letterbox.WindowWidth); // a minimised window reports 0×0; the mapping stays usable
        host.SetMinimized(false);
        Assert.Equal(1920f, host.Letterbox.WindowWidth);

        // Zero is refused as well as negative sizes; a 0×0 window comes about through
        // SetMinimized, not Resize.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Resize(0, 960));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Resize(540, -1));
    }
}
