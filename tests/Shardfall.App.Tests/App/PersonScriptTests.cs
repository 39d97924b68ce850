using System.Globalization;
using System.Text;
using Shardfall.Engine.Input;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// Hand-written key scripts that play a level the way a person does: Up held, Left and Right tapped for 0.4 to
/// 0.6 s, nothing timed to the frame. Each wins its level, and still wins when every tap comes a fifth of a second
/// early or late, so none of them leans on a frame-exact move.
/// </summary>
// Each case is a game process of its own with its own save folder; the window case holds the display while it
// plays (AppProcess takes the display lock), so the classes beside it run on.
public class PersonScriptTests
{
    internal static string ScriptPath(int level) => Path.Combine(AppContext.BaseDirectory, "App", "Scripts", $"person-level{level}.txt");

    public static TheoryData<int, int> LevelsAndShifts()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in new[] { 1, 3, 8 })
            foreach (int shift in new[] { -12, 0, 12 })
                data.Add(level, shift);
        return data;
    }

    [Fact]
    public void TheScriptsOnlyHoldUpAndTapTheSidewaysKeysCoarsely()
    {
        foreach (int level in new[] { 1, 3, 8 })
        {
            var events = ScriptedInput.Parse(File.ReadAllText(ScriptPath(level))).Events;
            Assert.DoesNotContain(events, e => e.Action is InputAction.PointerDown or InputAction.PointerMove or InputAction.PointerUp);
            Assert.All(events, e => Assert.True(e.Frame % 6 == 0, $"level {level}: frame {e.Frame} is not on a tenth of a second"));
            var taps = events.Where(e => e.Key is Key.Left or Key.Right).ToList();
            // The first tap of Right starts the round; every later one is a steering tap of 0.4 to 0.6 s.
            for (int i = 2; i < taps.Count; i += 2)
            {
                Assert.Equal(taps[i].Key, taps[i + 1].Key);
                Assert.InRange((taps[i + 1].Frame - taps[i].Frame) / 60.0, 0.2, 0.6);
            }
            Assert.Contains(events, e => e.Key == Key.Up && e.Action == InputAction.KeyDown);
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndShifts))]
    public void APersonLikeScriptWinsItsLevelHeadlessEvenWithTheTapsEarlyOrLate(int level, int shiftFrames)
    {
        var dir = AppProcess.TempDir();
        try
        {
            string script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, Shifted(File.ReadAllText(ScriptPath(level)), shiftFrames));
            var r = AppProcess.Run("--headless", "--seed", "1", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--frames", "3000", "--save-dir", dir, "--script", script);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(1, r.Summary.GetProperty("levelsWon").GetInt32());
            Assert.Equal(0, r.Summary.GetProperty("levelsFailed").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Every steering tap (those after the start) moved by the same number of frames.
    private static string Shifted(string script, int frames)
    {
        var sb = new StringBuilder();
        foreach (var line in script.Split('\n'))
        {
            var parts = line.Split(' ');
            if (parts.Length >= 3 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) && f > 252)
                parts[0] = (f + frames).ToString(CultureInfo.InvariantCulture);
            sb.Append(string.Join(' ', parts)).Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>The person-like script of level 1 played in the window.</summary>
// The longest test here (a whole level drawn in software): it starts first, and the rest runs beside it.
[Collection(StartsFirst.Name)]
public class PersonScriptWindowTests
{
    // The window plays a script frame for frame, however long its frames take, so it wins there too.
    [SkippableFact]
    public void ThePersonLikeScriptOfLevelOneWinsInTheWindow()
    {
        Skip.IfNot(Engine.Hosting.Display.IsAvailable(out var reason), reason);
        var dir = AppProcess.TempDir();
        try
        {
            var r = AppProcess.Run("--seed", "1", "--level", "1", "--frames", "1900", "--save-dir", dir, "--script", PersonScriptTests.ScriptPath(1));
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.Equal(1, r.Summary.GetProperty("levelsWon").GetInt32());
            Assert.Equal(0, r.Summary.GetProperty("levelsFailed").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
