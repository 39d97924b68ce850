using Shardfall.App;
using Shardfall.Editor.Window;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Tests.Shared;

namespace Shardfall.Editor.Tests;

/// <summary>The editor's window under a real display: it draws, and a play-test comes back to the same view.</summary>
public sealed class WindowTests
{
    [SkippableFact]
    public void APlaytestRunsTheRealGameAndTheEditorComesBackWithTheSameCameraAndSelection()
    {
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash or a stuck frame ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Open(content.Directory, "piece_coin");
        editor.SelectAt([3, 4]);
        string shot = Path.Combine(content.Directory, "editor.png");
        (float Yaw, float Pitch, float Distance, string Selection, int Openings)? before = null, after = null;
        IReadOnlyList<string>? tracks = null;
        int gameFrames = 0;

        int code = EditorWindow.Run(editor, new EditorWindowOptions
        {
            Frames = 12,
            ScreenshotPath = shot,
            AfterFrame = w =>
            {
                if (w.Frame == 3)
                {
                    w.Camera.Orbit(40f, -10f);
                    w.Camera.Zoom(2f);
                    before = (w.Camera.Yaw, w.Camera.Pitch, w.Camera.Distance, string.Join(",", w.Editor.Selection), w.Openings);
                    w.RequestPlaytest();
                }
                if (w.Frame == 10) after = (w.Camera.Yaw, w.Camera.Pitch, w.Camera.Distance, string.Join(",", w.Editor.Selection), w.Openings);
            },
            // The real game, left with Esc after two seconds.
            Playtest = c =>
            {
                tracks = c.Tracks;
                gameFrames = EditorRunner.Playtest(c, new RunOptions { Frames = 1200 }, ScriptedInput.Parse("120 keydown Escape\n121 keyup Escape"));
            },
        });

        Assert.Equal(0, code);
        Assert.Equal(["piece_coin", "finish"], tracks);
        Assert.InRange(gameFrames, 100, 200);          // it ended on the Esc, not at once and not never
        Assert.NotNull(before);
        Assert.Equal(before.Value with { Openings = 2 }, after);     // a second window, the same view and selection
        Assert.True(new FileInfo(shot).Length > 10_000, "the editor's picture is empty");
    }

    /// <summary>The game builds only checked content: a piece set out of range must not take the window down.</summary>
    [SkippableFact]
    public void APieceOutOfRangeIsLeftOutOfThePictureNotBuilt()
    {
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash or a stuck frame ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Open(content.Directory, "showcase_pieces");
        int drawn = 0, built = 0, leftOut = 0;
        int code = EditorWindow.Run(editor, new EditorWindowOptions
        {
            Frames = 4,
            Commands = ["select 12", "set 12 bounciness 1.5", "set 14 movementSpeed -1"],
            AfterFrame = w =>
            {
                drawn++;
                // The rest of the segment is built as ever; the two broken pieces are not.
                if (w.Scene.BoundsOf(0) != null && w.Scene.BoundsOf(13) != null) built++;
                if (w.Scene.BoundsOf(12) == null && w.Scene.BoundsOf(14) == null) leftOut++;
            },
        });
        Assert.Equal(0, code);
        Assert.Equal((4, 4, 4), (drawn, built, leftOut));
        Assert.Equal([12, 14], editor.Errors.Select(e => e.Piece!.Value));
    }
}
