/*
 * Turns the command line into one run and its exit code. Main declares the options and parses the
 * arguments; the custom parsers run as part of that, so a malformed number is reported and ends
 * with code 2 before any runner starts. With no errors, Invoke runs one action: the version or
 * help option's own, or the root action. The root action gathers the values into a RunOptions and
 * hands over to one runner, tried in a fixed order: editor, level report, benchmark, content
 * check, game. The runner's return value becomes the exit code of the process.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;

namespace Shardfall.App;

/// <summary>
/// Command line of the game. Without options it opens the window and plays; <c>--headless</c> runs the
/// same frame loop with no window, no audio and a fixed frame time. Either way it ends by printing one
/// JSON summary line on standard output (log lines go to standard error).
/// Exit codes: 0 done, 1 the run failed, 2 bad command line or invalid content, 3 no display for a window,
/// 4 the save folder is in use by another game, 130 / 143 stopped by SIGINT / SIGTERM (progress saved).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Each Option object is also the key that reads its value back in the root action, so a
        // new option has to be declared here, listed in the root command and read in that action.
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio, with fixed 1/60 s frames (needs --frames or --seconds)." };
        var frameHz = new Option<double?>("--frame-hz") { Description = "With --headless: frames per second (default 60), to check the game plays the same at 30, 60 or 144 Hz.", CustomParser = FrameHz };
        // The nullable type keeps "not given" apart from zero: --frames 0 yields 0, leaving the
        // option out yields null. The same holds for --seconds, --frame-hz and --level.
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames (turns of the game loop).", CustomParser = WholeNumber("--frames", "a whole number of frames, 0 or more") };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after this many seconds of real (headless: simulated) time.", CustomParser = Seconds };
        // Leaving the option out gives seed 1, not a random one, so two plain runs start from the
        // same seed.
        var seed = new Option<ulong>("--seed") { Description = "Seed of every random number: the same seed and input give the same game.", DefaultValueFactory = _ => 1UL, CustomParser = Seed };
        var saveDir = new Option<string?>("--save-dir") { Description = "Folder of the saved progress and settings (default: $XDG_DATA_HOME/shardfall or ~/.local/share/shardfall on Linux, %APPDATA%\\Shardfall on Windows, ~/Library/Application Support/Shardfall on macOS)." };
        var script = new Option<string?>("--script") { Description = "Play input from this file instead of the mouse and keys: lines 'frame down|move|up x y' or 'frame keydown|keyup KEY' (as --record writes them)." };
        var record = new Option<string?>("--record") { Description = "Record the input of this run into this file, to replay with --script." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this path (window runs only)." };
        var scene = new Option<string>("--scene") { Description = "Game (default), Toon (the toon environment) or Demo (the physics demo).", DefaultValueFactory = _ => "Game" };
        var contentDir = new Option<string?>("--content") { Description = "Folder of the designer data (default: content/ beside the game)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "The built-in bot plays, touching the screen like a player." };
        var reckless = new Option<bool>("--reckless") { Description = "With --autoplay: the bot steers into every obstacle and unfavourable gate (every level must be losable)." };
        var level = new Option<int?>("--level") { Description = "Play this catalogue entry first (1 = the first level; the save's position is overwritten).", CustomParser = WholeNumber("--level", "the number of a level in the catalogue, 1 or more") };
        var levelReport = new Option<string?>("--level-report") { Description = "Play every level with the careful and the reckless bot, write the level table (Markdown) to this file; exit 2 when a level cannot be won or cannot be lost." };
        var bench = new Option<bool>("--bench") { Description = "Measure every performance figure against its budget (about 80 s; with --headless all but the window's): the bot plays the heaviest level, then the physics step and the whole catalogue run in fresh processes. A table on standard error, one JSON line on standard output." };
        var checkContent = new Option<bool>("--check-content") { Description = "Validate the designer data and exit: 0 when valid, 2 with every error otherwise." };
        // ZeroOrOne lets --editor stand alone without a segment name. Its value is then null, the
        // same as when the option is absent, which is why the root action tests for the option's
        // result and not for its value.
        var editor = new Option<string?>("--editor") { Description = "Open the level editor on content/segments/SEGMENT.json (new when missing); with --headless, editor commands from --script or standard input.", Arity = ArgumentArity.ZeroOrOne };

        var root = new RootCommand("Shardfall: roll a fragile item down the course without breaking it.\n" +
            "Exit codes: 0 done, 1 the run failed, 2 bad command line or invalid content, 3 no display for the window, " +
            "4 the save folder is in use by another game, 130 / 143 stopped by SIGINT / SIGTERM (progress saved).")
        {
            headless, frameHz, frames, seconds, seed, saveDir, script, record, screenshot, scene, contentDir, checkContent, autoplay, reckless, level, levelReport, bench, editor,
        };

        // The version line names the game, so a bug report pasted from a terminal says what it is about.
        foreach (var option in root.Options)
            if (option is VersionOption version)
            {
                // RootCommand brings this option along by itself, so it is found by type and
                // changed in place. Replacing the action makes --version print VersionLine.
                version.Description = "Print the game's version (\"Shardfall <version>\") and exit.";
                version.Action = new PrintVersion();
            }
        // The help option is also the library's own; when none is registered the conditional
        // assignment does nothing.
        root.Options.OfType<HelpOption>().FirstOrDefault()?.Description = "Show this list of options and exit.";

        // Runs only from Invoke at the end of Main, once parsing has succeeded; what it returns is
        // the exit code.
        root.SetAction(parsed =>
        {
            var options = new RunOptions
            {
                Headless = parsed.GetValue(headless),
                FrameHz = parsed.GetValue(frameHz),
                Frames = parsed.GetValue(frames),
                Seconds = parsed.GetValue(seconds),
                Seed = parsed.GetValue(seed),
                SaveDir = parsed.GetValue(saveDir),
                ScriptPath = parsed.GetValue(script),
                RecordPath = parsed.GetValue(record),
                ScreenshotPath = parsed.GetValue(screenshot),
                Scene = parsed.GetValue(scene) ?? "Game",
                ContentDir = parsed.GetValue(contentDir),
                CheckContent = parsed.GetValue(checkContent),
                Autoplay = parsed.GetValue(autoplay),
                Reckless = parsed.GetValue(reckless),
                Level = parsed.GetValue(level),
                Bench = parsed.GetValue(bench),
            };
            // Comes before Validate, so the editor receives the options without that check.
            // GetResult is non-null when --editor was typed, with or without a segment; GetValue
            // then passes the name or null.
            if (parsed.GetResult(editor) != null) return EditorRunner.Run(parsed.GetValue(editor), options);
            // Null means the options can be used together; any text is the reason they cannot,
            // shown to the player and answered with code 2.
            string? problem = options.Validate();
            if (problem != null)
            {
                Console.Error.WriteLine($"shardfall: {problem}");
                return 2;
            }
            // A given report path wins over --bench and --check-content when several are typed
            // together, because this test comes first.
            if (parsed.GetValue(levelReport) is { } report) return Bot.LevelReport.Run(report, options.ContentDir, options.Seed, options.Level);
            if (options.Bench) return BenchRunner.Run(options);
            return options.CheckContent ? CheckContent(options.ContentDir) : GameRunner.Run(options);
        });

        var result = root.Parse(args);
        // Handled here because Invoke on a result with errors would run the library's own error
        // action, with its own output and exit code. All messages are printed, so several mistakes
        // show up in one go.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine($"shardfall: {e.Message}");
            Console.Error.WriteLine("shardfall: see --help");
            return 2;
        }
        return result.Invoke();
    }

    // The parser's own messages for a value it cannot convert name .NET types ("System.Nullable`1[System.Int32]"):
    // these say what the option wants, in the player's words, and echo what was typed.

    private static string Typed(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : "";

    /// <summary>
    /// Builds a parser for one option, so --frames and --level share the rules and differ only in
    /// name and wording. It checks form, not range: a leading sign is allowed, so -5 comes back as
    /// -5.
    /// </summary>
    private static Func<ArgumentResult, int?> WholeNumber(string name, string wants) => result =>
    {
        string text = Typed(result);
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value)) return value;
        // Tells a number that is too big from text that is no number. 3000000000 does not fit an
        // int but fits a long; a 25-digit number fits neither and is caught by the digit test; 2.5
        // and abc fail both. The length test is needed because All is true for empty text.
        bool tooLarge = long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
                        || (text.Length > 0 && text.TrimStart('-').All(char.IsAsciiDigit));
        result.AddError(tooLarge
            ? $"{name} takes {wants}, at most {int.MaxValue}; '{text}' is too large."
            : $"{name} takes {wants}, not '{text}'.");
        // The value is not used: AddError makes Main return before the action reads any option.
        return null;
    };

    /// <summary>
    /// The invariant culture makes 2.5 mean the same on a machine whose decimal separator is a
    /// comma. Exponents are accepted (1e3 is 1000), while 2,5 is refused because thousands
    /// separators are not allowed.
    /// </summary>
    private static double? Seconds(ArgumentResult result)
    {
        string text = Typed(result);
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value)) return value;
        result.AddError($"--seconds takes a number of seconds such as 90 or 2.5, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Follows the number rules of Seconds, so a fractional rate such as 59.94 is accepted; only
    /// the message differs.
    /// </summary>
    private static double? FrameHz(ArgumentResult result)
    {
        string text = Typed(result);
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value)) return value;
        result.AddError($"--frame-hz takes a number of frames per second such as 30, 60 or 144, not '{text}'.");
        return null;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so -1, +1 and a value with spaces around it are refused
    /// instead of being converted. The 0 after an error is never used as a seed, since Main stops
    /// first.
    /// </summary>
    private static ulong Seed(ArgumentResult result)
    {
        string text = Typed(result);
        if (ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ulong value)) return value;
        result.AddError($"--seed takes a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return 0;
    }

    /// <summary>"Shardfall 1.2.0+abc1234": the informational version, with a commit id shortened to seven digits.</summary>
    public static string VersionLine()
    {
        var assembly = typeof(Program).Assembly;
        // Falls back step by step: the informational version, which can carry a commit id, then
        // the plain assembly version, then "unknown".
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                         ?? assembly.GetName().Version?.ToString() ?? "unknown";
        int plus = version.IndexOf('+');
        // Keeps the plus sign and seven characters after it. For 1.2.0+abc1234def the plus is at
        // index 5 and 10 characters follow, so the first 13 remain: 1.2.0+abc1234. A shorter
        // suffix, or none, is left alone.
        if (plus >= 0 && version.Length - plus - 1 > 7) version = version[..(plus + 8)];
        return "Shardfall " + version;
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output of the invocation's configuration, not straight to Console, so
            // a caller that redirects the parser's output gets this line too.
            parseResult.InvocationConfiguration.Output.WriteLine(VersionLine());
            return 0;
        }
    }

    /// <summary>
    /// Prints the verdict on standard output when the content is valid and the problems on standard
    /// error when it is not, with exit codes 0 and 2.
    /// </summary>
    private static int CheckContent(string? dir)
    {
        try
        {
            var path = Content.ContentPaths.Find(dir);
            var errors = new List<string>(Content.Loading.ContentGate.Check(path));
            // The look data is checked even when the first check found errors, so one run lists
            // the problems of both.
            errors.AddRange(Content.Look.LookLoader.Validate(path));
            if (errors.Count == 0)
            {
                Console.Out.WriteLine($"content ok: {path}");
                return 0;
            }
            foreach (var e in errors) Console.Error.WriteLine(e);
            Console.Error.WriteLine($"shardfall: {errors.Count} problem{(errors.Count == 1 ? "" : "s")} in the content at {path}");
            return 2;
        }
        catch (Content.ContentException e)
        {
            // A ContentException from finding the folder or from either check gives the same code
            // 2 as listed errors. Other exceptions are not caught here.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
