/*
 * Checks that scripted input can be recorded, written as text and replayed identically, and that
 * the parser refuses malformed lines. Trace runs a source through a headless host and writes one
 * line of input state per frame, so two sources can be compared as lists of strings.
 */
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void ARecordingReplaysTheSameInputFrameByFrame()
    {
        var script = new ScriptedInput()
            .Down(3, 270, 100).Move(4, 300, 100).Move(6, 350.5f, 120).Up(8, 350.5f, 120)
            .Down(10, 10, 10).Up(10, 10, 10) // a tap inside one frame
            .KeyDown(12, Key.Left).KeyUp(20, Key.Left);
        var recorder = new RecordingInput(script);
        // The recording fills up while this trace runs, so it has to come before the recording is
        // turned into text.
        var original = Trace(recorder);
        var replayed = Trace(ScriptedInput.Parse(recorder.Recording.ToText()));
        Assert.Equal(original, replayed);
        // Down and up in one frame must both show as edges though the pointer is not held at the
        // frame's end. This also shows that the compared traces contain real input.
        Assert.Contains(original, l => l.StartsWith("10:down,up:False"));
    }

    private static List<string> Trace(IInputSource source)
    {
        using var host = new HeadlessHost(1, source);
        var lines = new List<string>();
        // 25 frames run past the last event, the key release at frame 20.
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
    /// Blank lines count towards the reported number, as the jump case shows. NaN, None and the
    /// comma list need explicit refusal, because .NET's own float and enum parsing would accept
    /// them.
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
    public void BadScriptLinesAreReportedWithTheirLineNumber(string text, string where)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text));
        Assert.StartsWith(where, e.Message);
    }

    [Fact]
    public void KeyNamesAreReadInAnyCase()
    {
        // F11 shows that digits within a key name are fine, although a bare number is refused.
        var events = ScriptedInput.Parse("1 keydown left\n2 keyup LEFT\n3 keydown F11").Events;
        Assert.Equal(new[] { Key.Left, Key.Left, Key.F11 }, events.Select(e => e.Key));
    }
}
