using System.Text.RegularExpressions;
using Shardfall.Guards.Tests.Support;

namespace Shardfall.Guards.Tests;

/// <summary>
/// The banned-API check itself is the compiler's (Microsoft.CodeAnalysis.BannedApiAnalyzers, error RS0030, wired in
/// src/Directory.Build.props with src/BannedSymbols.txt and each layer's BannedSymbols.Layer.txt). These guards keep
/// it honest: it cannot be switched off in a project file or a config, and each line that is let through says why
/// and sits in a file reviewed for it.
/// </summary>
public partial class BannedApiTests
{
    /// <summary>
    /// The files where a banned call is let through on its line, with the reason the line gives: the real clock
    /// where the window and the tools meet real time, never in the simulation. Keyed by file name, so a move keeps it.
    /// </summary>
    public static readonly IReadOnlyList<string> AllowedBannedCalls =
    [
        "RaylibWindow.cs",  // Engine: the window's frame pacing sleeps the rest of a frame (Thread.Sleep(1))
        "Display.cs",       // Engine: the display probe waits a moment between tries (Thread.Sleep)
        "ContactSheet.cs",  // App: each xvfb-run is given time to claim its display number (Thread.Sleep)
        "GhostShelf.cs",    // Game: a damaged ghost file set aside is named by the real date (DateTime.UtcNow)
    ];

    [GeneratedRegex(@"#pragma\s+warning\s+disable\s+[^\n]*\bRS0030\b[^\n]*")]
    private static partial Regex DisableRs0030();

    [Fact]
    public void EveryBannedCallLetThroughSaysWhyInAReviewedFile()
    {
        var breaches = new List<Breach>();
        var seen = new HashSet<string>();
        foreach (string path in Repository.Files("src", "*.cs"))
        {
            foreach (Match pragma in DisableRs0030().Matches(Repository.Read(path)))
            {
                string file = Path.GetFileName(path);
                seen.Add(file);
                if (!Regex.IsMatch(pragma.Value, @"RS0030\s*//\s*\S.{10,}"))
                    breaches.Add(new Breach("why " + path, $"{path}: '{pragma.Value.Trim()}' must say why on the same line (// the reason)"));
                if (!AllowedBannedCalls.Contains(file))
                    breaches.Add(new Breach(file, $"{path} lets a banned call through: if it must, add {file} to AllowedBannedCalls with the reason, else call the allowed form"));
            }
        }
        foreach (string file in AllowedBannedCalls.Where(f => !seen.Contains(f)))
            breaches.Add(new Breach("gone " + file, $"{file} lets no banned call through any more: remove it from AllowedBannedCalls"));
        Breaches.AssertOnly(breaches.Where(b => !KnownOffenders.BannedCallsToReplace.Contains(b.Key)), [], "none");
        foreach (string file in KnownOffenders.BannedCallsToReplace)
            Assert.True(seen.Contains(file), $"{file} lets no banned call through any more: remove it from KnownOffenders.{nameof(KnownOffenders.BannedCallsToReplace)}");
    }

    /// <summary>The ways a build setting turns the check off (a severity, a NoWarn, dropping the analyzer or its lists).</summary>
    [GeneratedRegex(@"dotnet_diagnostic\.RS0030\.|<(NoWarn|WarningsNotAsErrors)>[^<]*RS0030|Remove=""[^""]*(BannedApiAnalyzers|BannedSymbols)|<RunAnalyzers(DuringBuild)?>\s*false", RegexOptions.IgnoreCase)]
    private static partial Regex SwitchOff();

    /// <summary>The ways a source turns it off for more than a line: a bare pragma, a suppression attribute.</summary>
    [GeneratedRegex(@"#pragma\s+warning\s+disable\s*(\r?\n|//)|SuppressMessage\([^)]*RS0030")]
    private static partial Regex SourceSwitchOff();

    [Fact]
    public void TheBannedApiCheckCannotBeSwitchedOff()
    {
        string props = Repository.Read("src/Directory.Build.props");
        Assert.Contains("<PackageReference Include=\"Microsoft.CodeAnalysis.BannedApiAnalyzers\"", props);
        Assert.Contains("BannedSymbols.txt", props);
        Assert.Contains("BannedSymbols.*.txt", props);
        Assert.True(File.Exists(Path.Combine(Repository.Root, "src/Shardfall.Game/BannedSymbols.Game.txt")), "the Game's own list of banned calls is missing");
        var settings = Repository.Files("src", "*.csproj")
            .Concat(Repository.Files("src", "Directory.Build.*"))
            .Concat(Repository.Files("", ".editorconfig"))
            .Concat(Repository.Files("", "*.globalconfig"))
            .Concat(Repository.Files("", "*.ruleset"))
            .Append("Directory.Build.props")
            .Distinct();
        var switches = settings.Where(path => SwitchOff().IsMatch(Repository.Read(path)))
            .Concat(Repository.Files("src", "*.cs").Where(path => SourceSwitchOff().IsMatch(Repository.Read(path))))
            .ToList();
        Assert.True(switches.Count == 0, "the banned-API check is switched off in: " + string.Join(", ", switches));
    }

    public static TheoryData<string, bool> Settings => new()
    {
        { "[*.cs]\ndotnet_diagnostic.RS0030.severity = none", true },
        { "<PropertyGroup><NoWarn>$(NoWarn);CS1591;RS0030</NoWarn></PropertyGroup>", true },
        { "<PropertyGroup><WarningsNotAsErrors>RS0030</WarningsNotAsErrors></PropertyGroup>", true },
        { "<ItemGroup><PackageReference Remove=\"Microsoft.CodeAnalysis.BannedApiAnalyzers\" /></ItemGroup>", true },
        { "<ItemGroup><AdditionalFiles Remove=\"$(MSBuildThisFileDirectory)BannedSymbols.txt\" /></ItemGroup>", true },
        { "<PropertyGroup><RunAnalyzers>false</RunAnalyzers></PropertyGroup>", true },
        { "<PropertyGroup><NoWarn>$(NoWarn);CS1591;CS1573</NoWarn></PropertyGroup>", false },
        { "[*.cs]\ndotnet_diagnostic.IDE0161.severity = warning", false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void ASettingThatSwitchesTheCheckOffIsSeen(string setting, bool switchesOff) =>
        Assert.Equal(switchesOff, SwitchOff().IsMatch(setting));

    public static TheoryData<string, bool> Sources => new()
    {
        { "#pragma warning disable\nclass A { }", true },
        { "#pragma warning disable // all of it\nclass A { }", true },
        { "[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage(\"ApiDesign\", \"RS0030:Do not use banned APIs\")]", true },
        { "#pragma warning disable RS0030 // the window paces its frames on the real clock\n", false },
        { "#pragma warning disable CS0618 // an old call kept for old saves\n", false },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void ASourceThatSwitchesTheCheckOffIsSeen(string code, bool switchesOff) =>
        Assert.Equal(switchesOff, SourceSwitchOff().IsMatch(code));
}
