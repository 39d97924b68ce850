using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Shardfall.Guards.Tests.Support;

namespace Shardfall.Guards.Tests;

/// <summary>
/// The Engine's public API is documented, and the compiler holds it to that: a public type or member without an
/// XML doc comment is warning CS1591, which every project lets pass (NoWarn in Directory.Build.props) except the
/// Engine, whose project file takes it back out, so with warnings as errors its build fails. These guards keep it
/// on: the Engine's settings as MSBuild evaluates them (wherever they are written) still report CS1591 as an
/// error, and no editor config or source file switches it off.
/// </summary>
public partial class EngineDocsTests
{
    private const string EngineProject = "src/Shardfall.Engine/Shardfall.Engine.csproj";
    private static readonly string[] s_properties = ["NoWarn", "WarningsNotAsErrors", "WarningsAsErrors", "TreatWarningsAsErrors", "GenerateDocumentationFile"];

    [Fact]
    public void TheEngineBuildFailsOnAnUndocumentedPublicMember()
    {
        var evaluated = Evaluate(EngineProject, s_properties);
        var offs = DocCheckSwitchedOff(evaluated);
        Assert.True(offs.Count == 0,
            $"{EngineProject} no longer fails on a public type or member without an XML doc comment (CS1591): " + string.Join("; ", offs));
    }

    /// <summary>
    /// Why settings, as MSBuild evaluated them for a project, let an undocumented public member through: none
    /// when CS1591 is reported (a documentation file is made and the warning is not silenced) and is an error.
    /// </summary>
    public static List<string> DocCheckSwitchedOff(IReadOnlyDictionary<string, string> p)
    {
        string Get(string name) => p.TryGetValue(name, out var v) ? v : "";
        bool Lists(string name) => Get(name).Split(';', ',').Select(c => c.Trim())
            .Any(c => c.Equals("CS1591", StringComparison.OrdinalIgnoreCase) || c == "1591");
        bool IsTrue(string name) => Get(name).Trim().Equals("true", StringComparison.OrdinalIgnoreCase);
        var offs = new List<string>();
        if (!IsTrue("GenerateDocumentationFile")) offs.Add("GenerateDocumentationFile is not true, so the compiler checks no doc comments");
        if (Lists("NoWarn")) offs.Add("NoWarn lists CS1591");
        if (Lists("WarningsNotAsErrors")) offs.Add("WarningsNotAsErrors lists CS1591, so it is only a warning");
        if (!IsTrue("TreatWarningsAsErrors") && !Lists("WarningsAsErrors")) offs.Add("neither TreatWarningsAsErrors nor WarningsAsErrors makes CS1591 an error");
        return offs;
    }

    public static TheoryData<string, string, string, string, string, bool> EvaluatedSettings => new()
    {
        // NoWarn, WarningsNotAsErrors, WarningsAsErrors, TreatWarningsAsErrors, GenerateDocumentationFile, switched off
        { ";;CS1573", "NU1603;NU1901", ";NU1605", "true", "true", false },
        { "CS1573", "", "CS1591", "false", "true", false },
        { ";;CS1573;CS1591", "", "", "true", "true", true },
        { "1591", "", "", "true", "true", true },
        { "CS1573; cs1591 ", "", "", "true", "true", true },
        { "", "NU1603;CS1591", "", "true", "true", true },
        { "", "", "", "false", "true", true },
        { "", "", "", "true", "false", true },
        { "", "", "", "true", "", true },
    };

    [Theory]
    [MemberData(nameof(EvaluatedSettings))]
    public void EvaluatedSettingsThatLetAnUndocumentedMemberThroughAreSeen(string noWarn, string notAsErrors, string asErrors, string allAsErrors, string docFile, bool switchedOff)
    {
        var p = new Dictionary<string, string>
        {
            ["NoWarn"] = noWarn, ["WarningsNotAsErrors"] = notAsErrors, ["WarningsAsErrors"] = asErrors,
            ["TreatWarningsAsErrors"] = allAsErrors, ["GenerateDocumentationFile"] = docFile,
        };
        Assert.Equal(switchedOff, DocCheckSwitchedOff(p).Count > 0);
    }

    /// <summary>The ways a config or a source silences CS1591 where the project settings do not show it.</summary>
    [GeneratedRegex(@"dotnet_diagnostic\.CS1591\.|#pragma\s+warning\s+disable\s[^\n]*\bCS1591\b|SuppressMessage\([^)]*CS1591", RegexOptions.IgnoreCase)]
    private static partial Regex SilencesCs1591();

    [Fact]
    public void NoConfigOrEngineSourceSilencesTheDocCheck()
    {
        var silencing = Repository.Files("", ".editorconfig")
            .Concat(Repository.Files("", "*.globalconfig"))
            .Concat(Repository.Files("", "*.ruleset"))
            .Concat(Repository.Files("src/Shardfall.Engine", "*.cs"))
            .Where(path => SilencesCs1591().IsMatch(Repository.Read(path)))
            .ToList();
        Assert.True(silencing.Count == 0, "the Engine's doc check (CS1591) is silenced in: " + string.Join(", ", silencing));
    }

    public static TheoryData<string, bool> Silencers => new()
    {
        { "[*.cs]\ndotnet_diagnostic.CS1591.severity = none", true },
        { "[src/Shardfall.Engine/**.cs]\ndotnet_diagnostic.cs1591.severity = suggestion", true },
        { "#pragma warning disable CS1591\npublic class A { }", true },
        { "#pragma warning disable CS0618, CS1591 // old calls\n", true },
        { "[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage(\"Docs\", \"CS1591\")]", true },
        { "#pragma warning disable RS0030 // the window paces its frames on the real clock\n", false },
        { "[*.cs]\ndotnet_diagnostic.IDE0161.severity = warning", false },
        { "/// <summary>Says what CS1591 asks for.</summary>", false },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void AConfigOrSourceThatSilencesTheDocCheckIsSeen(string text, bool silences) =>
        Assert.Equal(silences, SilencesCs1591().IsMatch(text));

    /// <summary>The properties of a project as MSBuild evaluates them (Directory.Build files, the project, the SDK).</summary>
    private static Dictionary<string, string> Evaluate(string project, string[] properties)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Repository.Root,
        };
        psi.ArgumentList.Add("msbuild");
        psi.ArgumentList.Add(Path.Combine(Repository.Root, project));
        psi.ArgumentList.Add("-nologo");
        foreach (string p in properties) psi.ArgumentList.Add("-getProperty:" + p);
        using var msbuild = Process.Start(psi)!;
        var stdout = msbuild.StandardOutput.ReadToEndAsync();
        var stderr = msbuild.StandardError.ReadToEndAsync();
        if (!msbuild.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            msbuild.Kill(entireProcessTree: true);
            Assert.Fail($"dotnet msbuild {project} -getProperty had not ended after 2 minutes");
        }
        Assert.True(msbuild.ExitCode == 0, $"dotnet msbuild {project} -getProperty failed ({msbuild.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        using var json = JsonDocument.Parse(stdout.Result);
        return json.RootElement.GetProperty("Properties").EnumerateObject().ToDictionary(e => e.Name, e => e.Value.GetString() ?? "");
    }
}
