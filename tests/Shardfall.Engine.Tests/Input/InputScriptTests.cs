/*
 * Checks scripted input from its text form to the state a game reads. ScriptedInput is built by
 * chained calls or parsed from text, and a HeadlessHost plays it one frame per step into
 * Runtime.Input. The replay tests wrap a script in a RecordingInput, play it, turn the recording
 * into text, parse that and play it again; Trace and PadTrace write each frame as one string so
 * that two runs can be compared whole. The other tests drive InputState directly, or check the
 * order of events, the errors for bad lines and the reading of key names.
 */
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void ARecordingReplaysTheSameInputFrameByFrame()
    {
        // The gaps between frames, the fractional position 350.5 and the tap within frame 10 must
        // all survive the trip through text.
        var script = new ScriptedInput()
            .Down(3, 270, 100).Move(4, 300, 100).Move(6, 350.5f, 120).Up(8, 350.5f, 120)
            .Down(10, 10, 10).Up(10, 10, 10) // a tap inside one frame
            .KeyDown(12, Key.Left).KeyUp(20, Key.Left);
        var recorder = new RecordingInput(script);
        // The recording fills while the host plays the recorder, so this trace has to run before
        // ToText is called.
        var original = Trace(recorder);
        var replayed = Trace(ScriptedInput.Parse(recorder.Recording.ToText()));
        Assert.Equal(original, replayed);
        // Both edges show in frame 10 although the pointer is already up when the frame is read,
        // hence held is False.
        Assert.Contains(original, l => l.StartsWith("10:down,up:False"));
    }

    // A controller plugged in, a button held and one tapped inside a frame, the stick pushed and let go, then the
    // controller pulled out with a button held and plugged in again: the text of the recording plays the same.
    [Fact]
    public void ARecordingReplaysTheControllerFrameByFrame()
    {
        // The script never sends LeftY back to 0 nor releases DpadLeft, so only the disconnect at
        // frame 13 can clear them.
        var script = new ScriptedInput()
            .PadConnect(2, true).PadDown(3, PadButton.South).PadAxisTo(4, PadAxis.LeftX, 0.37f).PadAxisTo(5, PadAxis.LeftY, -1f)
            .PadDown(6, PadButton.Start).PadUp(6, PadButton.Start)
            .PadAxisTo(8, PadAxis.LeftX, 0f).PadUp(9, PadButton.South)
            .PadDown(11, PadButton.DpadLeft).PadConnect(13, false).PadConnect(16, true).PadDown(18, PadButton.East);
        var recorder = new RecordingInput(script);
        var original = PadTrace(recorder);
        string text = recorder.Recording.ToText();
        Assert.Equal(original, PadTrace(ScriptedInput.Parse(text)));
        Assert.Contains("6 pad button Start down\n6 pad button Start up", text);
        Assert.Contains(original, l => l.StartsWith("13:False:"));          // pulled out: nothing held
        // The empty parts are the held buttons and the edges: plugging in again brings back
        // neither DpadLeft, held since frame 11, nor the stick's -1.
        Assert.Contains(original, l => l.StartsWith("16:True:||0,0"));     // plugged in: still nothing held
        Assert.DoesNotContain("13 pad button", text);                     // the pull says it all
    }

    /// <summary>
    /// Plays 20 frames, enough to pass the last pad event at frame 18, and writes for each the
    /// connection, held buttons, edges and left stick. An edge is marked + for pressed and - for
    /// released, so the tap of Start in frame 6 reads "Start+-" and Start is missing from the held
    /// list.
    /// </summary>
    private static List<string> PadTrace(IInputSource source)
    {
        using var host = new HeadlessHost(1, source);
        var lines = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            var s = host.Runtime.Input;
            // GetValues returns the values in numeric order, so Skip(1) leaves out the lowest one.
            var buttons = Enum.GetValues<PadButton>().Skip(1);
            lines.Add($"{host.Runtime.Time.FrameCount}:{s.PadConnected}:"
                      + string.Join(",", buttons.Where(s.IsPadButtonHeld)) + "|"
                      + string.Join(",", buttons.Where(b => s.WasPadButtonPressed(b) || s.WasPadButtonReleased(b)).Select(b => $"{b}{(s.WasPadButtonPressed(b) ? "+" : "")}{(s.WasPadButtonReleased(b) ? "-" : "")}"))
                      + $"|{s.GetPadAxis(PadAxis.LeftX)},{s.GetPadAxis(PadAxis.LeftY)}");
        }
        return lines;
    }

    // Pulling the controller out lets go of what it held, in that frame; a dead controller presses nothing.
    [Fact]
    public void PullingTheControllerOutLetsGoOfItsButtonsAndStick()
    {
        // No controller has been connected to this fresh state, so the press and the stick
        // movement below must leave no mark.
        var state = new InputState();
        state.PressPadButton(PadButton.South);
        state.SetPadAxis(PadAxis.LeftX, 1f);
        Assert.False(state.IsPadButtonHeld(PadButton.South), "a button of a controller that is not there");
        Assert.Equal(0f, state.GetPadAxis(PadAxis.LeftX));

        state.SetPadConnected(true);
        state.PressPadButton(PadButton.South);
        state.PressPadButton(PadButton.DpadRight);
        // Stick values are held to the range -1 to 1, so -3 reads as -1; NaN, which no comparison
        // would catch as out of range, reads as 0.
        state.SetPadAxis(PadAxis.LeftX, -3f);
        Assert.Equal(-1f, state.GetPadAxis(PadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, float.NaN);
        Assert.Equal(0f, state.GetPadAxis(PadAxis.LeftY));

        // Starts a new frame, so that the releases checked next belong to the disconnect and not
        // to the frame of the presses.
        state.BeginFrame();
        state.SetPadConnected(false);
        Assert.Equal((false, false, true, true), (state.IsPadButtonHeld(PadButton.South), state.IsPadButtonHeld(PadButton.DpadRight),
            state.WasPadButtonReleased(PadButton.South), state.WasPadButtonReleased(PadButton.DpadRight)));
        Assert.Equal(0f, state.GetPadAxis(PadAxis.LeftX));
        state.BeginFrame();
        Assert.False(state.WasPadButtonReleased(PadButton.South), "one release, not one per frame");
    }

    // Events of one frame play in the order they were written, however many the script holds: a tap inside a frame
    // (down, up) turned round would leave the finger down for ever.
    [Fact]
    public void EventsOfOneFramePlayInTheOrderTheyWereWritten()
    {
        // 40 frames of four events make 160 events: a sort by frame that does not keep equal items
        // in order can still look right on a short script.
        var text = new System.Text.StringBuilder();
        for (int f = 0; f < 40; f++) text.Append($"{f} down 10 10\n{f} up 10 10\n{f} keydown Left\n{f} keyup Left\n");
        var script = ScriptedInput.Parse(text.ToString());
        // Each group of four is one frame, so i steps from one frame's pointer down to the next.
        for (int i = 0; i < script.Events.Count; i += 4)
            Assert.Equal(new[] { InputAction.PointerDown, InputAction.PointerUp, InputAction.KeyDown, InputAction.KeyUp },
                script.Events.Skip(i).Take(4).Select(e => e.Action));
        using var host = new HeadlessHost(1, script);
        // The last events are in frame 39, so 45 steps play them all before the held states are
        // read.
        host.Run(45);
        Assert.False(host.Runtime.Input.PointerHeld);
        Assert.False(host.Runtime.Input.IsKeyHeld(Key.Left));
    }

    /// <summary>
    /// Plays 25 frames, past the last scripted event at frame 20, and writes the pointer edges,
    /// whether it is held, its position and the left arrow key. Frames without events are written
    /// too, so an event replayed a frame early or late makes the lists differ.
    /// </summary>
    private static List<string> Trace(IInputSource source)
    {
        using var host = new HeadlessHost(1, source);
        var lines = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            var s = host.Runtime.Input;
            var edges = string.Join(",", new[] { s.PointerDown ? "down" : null, s.PointerUp ? "up" : null }.Where(x => x != null));
            lines.Add($"{host.Runtime.Time.FrameCount}:{edges}:{s.PointerHeld}:{s.PointerPosition}:{s.IsKeyHeld(Key.Left)}");
        }
        return lines;
    }

    /// <summary>
    /// Line numbers count from 1 and include blank lines, so "\n\n3 jump 1 2" fails at script:3.
    /// Most pad rows begin with a valid connect line, which puts the fault under test on a later
    /// line. Whether a controller is there goes by frame number and not by place in the text: a
    /// connect at frame 5 does not cover an axis line at frame 3.
    /// </summary>
    [Theory]
    [InlineData("5 down 1", "script:1")]
    [InlineData("x down 1 2", "script:1")]
    [InlineData("\n\n3 jump 1 2", "script:3")]
    [InlineData("3 keydown Banana", "script:1")]
    [InlineData("3 move NaN 2", "script:1")]
    // Key numbers are not key names: "99999" and "-1" parsed as keys no array has a slot for.
    [InlineData("3 keydown Left\n10 keydown 99999", "script:2")]
    [InlineData("10 keyup -1", "script:1")]
    [InlineData("10 keydown 1", "script:1")]
    [InlineData("10 keydown 0", "script:1")]
    [InlineData("10 keydown None", "script:1")]
    [InlineData("10 keydown Left,Right", "script:1")]
    [InlineData("0 pad connected 1\n3 pad button 1 down", "script:2")]          // names only, never numbers
    [InlineData("0 pad connected 1\n3 pad button South,North down", "script:2")]
    [InlineData("0 pad connected 1\n3 pad button None down", "script:2")]
    [InlineData("0 pad connected 1\n3 pad button Banana down", "script:2")]
    [InlineData("0 pad connected 1\n3 pad button South sideways", "script:2")]
    [InlineData("0 pad connected 1\n3 pad button South", "script:2")]
    [InlineData("0 pad connected 1\n\n3 pad axis 0 0.5", "script:3")]
    [InlineData("0 pad connected 1\n3 pad axis LeftX 1.5", "script:2")]
    [InlineData("0 pad connected 1\n3 pad axis LeftX NaN", "script:2")]
    [InlineData("0 pad connected 1\n3 pad axis LeftX", "script:2")]
    [InlineData("3 pad connected 2", "script:1")]
    [InlineData("3 pad connected yes", "script:1")]
    [InlineData("3 pad", "script:1")]
    [InlineData("3 pad wiggle", "script:1")]
    [InlineData("3 pad button South down", "script:1")]                          // no controller yet
    [InlineData("5 pad connected 1\n3 pad axis LeftX 0.5", "script:2")]         // plugged in only later
    [InlineData("1 pad connected 1\n2 pad connected 0\n4 pad button South up", "script:3")]
    public void BadScriptLinesAreReportedWithTheirLineNumber(string text, string where)
    {
        // Throws accepts exactly FormatException, so an exception of another type escaping from
        // the parser, even a derived one, fails the row.
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text));
        Assert.StartsWith(where, e.Message);
    }

    [Fact]
    public void KeyNamesAreReadInAnyCase()
    {
        // F11 contains digits but is still a name, so the rule against key numbers must not reject
        // it.
        var events = ScriptedInput.Parse("1 keydown left\n2 keyup LEFT\n3 keydown F11").Events;
        Assert.Equal(new[] { Key.Left, Key.Left, Key.F11 }, events.Select(e => e.Key));
    }
}
