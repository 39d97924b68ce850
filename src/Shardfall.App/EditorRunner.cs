using Shardfall.Content;
using Shardfall.Content.Scenes;
using Shardfall.Editor;
using Shardfall.Editor.Window;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;

namespace Shardfall.App;

/// <summary>
/// <c>--editor [SEGMENT]</c>: the level editor on content/segments/SEGMENT.json (a new segment when there is no
/// such file, "untitled" when no name is given). In the window by default; with <c>--headless</c> it reads
/// editor commands from <c>--script</c> (or standard input) and answers each with a JSON line.
/// </summary>
public static class EditorRunner
{
    public static int Run(string? segment, RunOptions options)
    {
        string contentDir;
        try
        {
            contentDir = options.ContentDir != null ? ContentPaths.Find(options.ContentDir) : SourceContent() ?? ContentPaths.Find();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"shardfall: {e.Message}");
            return 2;
        }
        if (options.ScriptPath != null && !File.Exists(options.ScriptPath))
        {
            Console.Error.WriteLine($"shardfall: --script: no file '{options.ScriptPath}'.");
            return 2;
        }
        if (segment == ContentLoader.CatalogueFile && options.Headless) return RunCatalogue(contentDir, options);
        // The level view is a panel of the window; it opens on the first segment of the first level.
        if (segment == ContentLoader.CatalogueFile) segment = FirstSegment(contentDir);
        string name = segment ?? FreeName(contentDir);
        SegmentEditor editor;
        try
        {
            editor = File.Exists(Path.Combine(contentDir, ContentLoader.SegmentFolder, name + ".json"))
                ? SegmentEditor.Open(contentDir, name)
                : SegmentEditor.Create(contentDir, name);
        }
        catch (EditorException e)
        {
            Console.Error.WriteLine($"shardfall: the editor cannot open '{name}': {e.Message}");
            return 2;
        }
        using (editor)
        {
            var commands = options.ScriptPath == null ? null : File.ReadAllLines(options.ScriptPath);
            if (options.Headless)
            {
                using var input = commands == null ? Console.In : new StringReader(string.Join('\n', commands));
                return EditorConsole.Run(editor, input, Console.Out) == 0 ? 0 : 1;
            }
            return EditorWindow.Run(editor, new EditorWindowOptions
            {
                Playtest = content => Playtest(content, options),
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                Commands = commands ?? [],
                FontFile = Path.Combine(contentDir, "fonts", "ShardfallSans-Bold.ttf"),
            });
        }
    }

    /// <summary>
    /// The designer edits the content of the checkout they work in (content/ above the current folder), not the
    /// copy beside the executable, which the next build would overwrite.
    /// </summary>
    private static string? SourceContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentPaths.FolderName);
            if (File.Exists(Path.Combine(candidate, ContentLoader.CatalogueFile))) return candidate;
        }
        return null;
    }

    /// <summary><c>--editor levels.json --headless</c>: the level view's commands on the catalogue.</summary>
    private static int RunCatalogue(string contentDir, RunOptions options)
    {
        CatalogueEditor levels;
        try
        {
            levels = CatalogueEditor.Open(contentDir);
        }
        catch (EditorException e)
        {
            Console.Error.WriteLine($"shardfall: the editor cannot open {ContentLoader.CatalogueFile}: {e.Message}");
            return 2;
        }
        using (levels)
        {
            using var input = options.ScriptPath == null ? Console.In : new StringReader(Engine.Storage.SafeFile.ReadAllText(options.ScriptPath, GameRunner.MaxScriptBytes));
            return CatalogueConsole.Run(levels, input, Console.Out) == 0 ? 0 : 1;
        }
    }

    private static string? FirstSegment(string contentDir)
    {
        try
        {
            using var levels = CatalogueEditor.Open(contentDir);
            var record = levels.Current.Record();
            return record.Levels?.Skip(1).FirstOrDefault()?.Tracks?.FirstOrDefault() ?? record.LevelEnd;
        }
        catch (EditorException)
        {
            return null;
        }
    }

    private static string FreeName(string contentDir)
    {
        string name = "untitled";
        for (int i = 2; File.Exists(Path.Combine(contentDir, ContentLoader.SegmentFolder, name + ".json")); i++) name = $"untitled_{i}";
        return name;
    }

    /// <summary>
    /// The real game on the play-test level, with a scratch save, until Esc, the window's close or
    /// <see cref="RunOptions.Frames"/> turns of the loop; returns the frames played. <paramref name="input"/>
    /// replaces the mouse and keys (a test presses Esc with it), and then the game plays on without the focus.
    /// </summary>
    public static int Playtest(PlaytestContent content, RunOptions options, IInputSource? input = null)
    {
        string save = Path.Combine(Path.GetTempPath(), "shardfall-playtest-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(options.Seed);
            var runtime = host.Runtime;
            if (input != null) runtime.InputSource = input;
            else if (options.Autoplay) runtime.InputSource = new Bot.AutoplayBot(runtime, Bot.BotStyle.Careful);
            host.Loop.PausesWhenAway = input == null && !options.Autoplay;
            var session = GameSession.Start(runtime, new RunOptions { ContentDir = content.Directory, Level = content.Level, SaveDir = save, Autoplay = options.Autoplay })
                          ?? throw new InvalidOperationException("the play-test level is not valid content");
            int frames = 0, turns = 0, limit = options.Frames ?? int.MaxValue;
            while (turns++ < limit && host.Step())
            {
                frames++;
                if (runtime.Input.WasKeyPressed(Key.Escape)) break;
            }
            session.Close();
            return frames;
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
