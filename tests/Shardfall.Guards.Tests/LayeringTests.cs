/*
 * Runs the rules in LayerRules twice over. The first tests feed them the repository's real project
 * files and sources, and Breaches.AssertOnly fails on a breach missing from the tolerated list or
 * on a listed one that is gone. The theories then feed the same rules small inline fixtures, so a
 * rule that stopped seeing its breach fails there even while the repository is clean. The tests
 * share no mutable state and can run in any order.
 */
using Shardfall.Guards.Tests.Support;

namespace Shardfall.Guards.Tests;

/// <summary>
/// The layers point one way and the backends stay in their folders, read from the repository's project files and
/// sources: a reference that points up, a test project reaching into a tool, a Raylib call in the Game or a
/// Jitter2 type outside the physics folder fails here, naming the file.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// Select is lazy, so the project files are read and parsed as the caller enumerates, and again
    /// on a second enumeration.
    /// </summary>
    private static IEnumerable<ProjectFile> Projects(string folder) => Repository.Files(folder, "*.csproj").Select(ProjectFile.Read);

    /// <summary>
    /// Pairs each path with its text, because the backend rule judges both: where a file lies and
    /// what its code names. The guards' own sources are under tests and so are read too. Their
    /// fixtures do not trip the rule, since a backend named inside a string literal does not count.
    /// </summary>
    private static IEnumerable<(string, string)> Sources() =>
        Repository.Files("src", "*.cs").Concat(Repository.Files("tests", "*.cs")).Select(path => (path, Repository.Read(path)));

    [Fact]
    public void TheGuardsReadTheWholeRepository()
    {
        // A guard that finds nothing to read passes on anything: make sure the root and the layers are there.
        var names = Projects("src").Select(p => p.Name).ToList();
        Assert.Contains("Shardfall.Engine", names);
        Assert.Contains("Shardfall.Game", names);
        Assert.NotEmpty(Projects("tests"));
        // Also pins the form of the paths: relative to the root and with forward slashes. The
        // ordinal prefix would not match an absolute path or one with backslashes.
        Assert.Contains(Repository.Files("src", "*.cs"), path => path.StartsWith("src/Shardfall.Game/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tolerated list is empty, so one breach is enough to fail. "none" only fills the list
    /// name in the message about listed breaches that are gone, which an empty list cannot produce.
    /// </summary>
    [Fact]
    public void EachSourceProjectReferencesOnlyTheLayersBelowIt() =>
        Breaches.AssertOnly(LayerRules.SourceProjectReferences(Projects("src")), [], "none");

    /// <summary>
    /// An entry is tolerated by its exact Breach.Key, so a listed string must match the key the
    /// rule builds, in the "project -&gt; target" form.
    /// </summary>
    [Fact]
    public void TestProjectsReferenceOnlySourceProjectsAndTheSharedTestCode() =>
        Breaches.AssertOnly(LayerRules.TestProjectReferences(Projects("tests")), KnownOffenders.TestProjectReferences, nameof(KnownOffenders.TestProjectReferences));

    /// <summary>
    /// Test projects are checked along with the source projects, so a test cannot bring a backend
    /// in by its own package reference.
    /// </summary>
    [Fact]
    public void OnlyTheEngineTakesTheBackendPackages() =>
        Breaches.AssertOnly(LayerRules.BackendPackages(Projects("src").Concat(Projects("tests"))), [], "none");

    [Fact]
    public void OnlyTheRaylibFoldersNameRaylib() =>
        Breaches.AssertOnly(LayerRules.BackendNames(Sources(), "Raylib"), KnownOffenders.RaylibOutsideItsFolders, nameof(KnownOffenders.RaylibOutsideItsFolders));

    [Fact]
    public void OnlyThePhysicsFolderNamesJitter2() =>
        Breaches.AssertOnly(LayerRules.BackendNames(Sources(), "Jitter2"), KnownOffenders.JitterOutsidePhysics, nameof(KnownOffenders.JitterOutsidePhysics));

    // The rules against small fixtures: each one sees the breach it is there for, and lets the sound form pass.

    private static ProjectFile Project(string path, string items) =>
        ProjectFile.Parse(path, $"<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup>{items}</ItemGroup></Project>");

    /// <summary>
    /// The last column is a fragment of the expected message, or null when the reference is sound.
    /// Game is layer 1 and Content layer 2, so Game to Content is a breach, as 2 is not below 1.
    /// Both slash styles occur because project files may use either. The Sound row has no
    /// references at all: a source project without a layer is a breach by itself.
    /// </summary>
    public static TheoryData<string, string, string?> SourceReferenceCases => new()
    {
        { "src/Shardfall.Game/Shardfall.Game.csproj", @"<ProjectReference Include=""..\Shardfall.Engine\Shardfall.Engine.csproj"" />", null },
        { "src/Shardfall.App/Shardfall.App.csproj", @"<ProjectReference Include=""..\Shardfall.Editor\Shardfall.Editor.csproj"" />", null },
        { "src/Shardfall.Game/Shardfall.Game.csproj", @"<ProjectReference Include=""..\Shardfall.Content\Shardfall.Content.csproj"" />", "Shardfall.Game (layer 1) may reference only layers below it, not Shardfall.Content (layer 2)" },
        { "src/Shardfall.Engine/Shardfall.Engine.csproj", @"<ProjectReference Include=""../Shardfall.Game/Shardfall.Game.csproj"" />", "not Shardfall.Game" },
        { "src/Shardfall.Editor/Shardfall.Editor.csproj", @"<ProjectReference Include=""..\Shardfall.Bot\Shardfall.Bot.csproj"" />", "not Shardfall.Bot (layer 3)" },
        { "src/Shardfall.Game/Shardfall.Game.csproj", @"<ProjectReference Include=""..\..\tools\SoundGen\SoundGen.csproj"" />", "a source project references only source projects" },
        { "src/Shardfall.Sound/Shardfall.Sound.csproj", "", "has no layer" },
    };

    [Theory]
    [MemberData(nameof(SourceReferenceCases))]
    public void AReferenceThatPointsUpIsABreach(string path, string items, string? breach)
    {
        // Only the referencing project is passed in, so the rule has to work out the target and
        // its layer from the reference's path, not from the other projects in the list.
        var found = LayerRules.SourceProjectReferences([Project(path, items)]).ToList();
        // Single demands exactly one breach, so a rule that reports the same reference twice fails
        // here as well.
        if (breach == null) Assert.Empty(found);
        else Assert.Contains(breach, Assert.Single(found).Message);
    }

    /// <summary>
    /// Each item is read as if written in tests/Shardfall.Game.Tests, so
    /// ..\..\bench\Shardfall.Bench leads to bench/Shardfall.Bench, and the message shows the
    /// resolved path with forward slashes. Here a tool's project passes, while a bench project or
    /// another test project does not. A linked source passes from the project's own folder or
    /// tests/Shared.
    /// </summary>
    public static TheoryData<string, string?> TestReferenceCases => new()
    {
        { @"<ProjectReference Include=""..\..\src\Shardfall.App\Shardfall.App.csproj"" />", null },
        { @"<Compile Include=""..\Shared\ChildProcessTest.cs"" Link=""Support\ChildProcessTest.cs"" />", null },
        { @"<Compile Include=""Support\Local.cs"" />", null },
        { @"<ProjectReference Include=""..\..\tools\IconGen\IconGen.csproj"" />", null },    // the tests of a tool
        { @"<ProjectReference Include=""..\..\bench\Shardfall.Bench\Shardfall.Bench.csproj"" />", "tests/Shardfall.Game.Tests/Shardfall.Game.Tests.csproj -> bench/Shardfall.Bench/Shardfall.Bench.csproj" },
        { @"<ProjectReference Include=""..\Shardfall.Engine.Tests\Shardfall.Engine.Tests.csproj"" />", "-> tests/Shardfall.Engine.Tests/Shardfall.Engine.Tests.csproj" },
        { @"<Compile Include=""..\Shardfall.Engine.Tests\Storage\HostileFile.cs"" />", "links sources only from tests/Shared" },
    };

    [Theory]
    [MemberData(nameof(TestReferenceCases))]
    public void ATestProjectReachingPastTheSourcesIsABreach(string items, string? breach)
    {
        // The fixture's path matters although no such file is read: relative includes are resolved
        // against its folder.
        var found = LayerRules.TestProjectReferences([Project("tests/Shardfall.Game.Tests/Shardfall.Game.Tests.csproj", items)]).ToList();
        if (breach == null) Assert.Empty(found);
        else Assert.Contains(breach, Assert.Single(found).Message);
    }

    /// <summary>
    /// True means a breach. The Editor may take Raylib-cs but not Jitter2, and a package that is no
    /// backend passes anywhere. The last row is a breach even in the Engine, because a Using item
    /// imports the namespace into all the project's sources, including those outside the Raylib
    /// folders.
    /// </summary>
    public static TheoryData<string, string, bool> PackageCases => new()
    {
        { "src/Shardfall.Engine/Shardfall.Engine.csproj", @"<PackageReference Include=""Jitter2"" /><PackageReference Include=""Raylib-cs"" />", false },
        { "src/Shardfall.Editor/Shardfall.Editor.csproj", @"<PackageReference Include=""Raylib-cs"" />", false },
        { "src/Shardfall.Game/Shardfall.Game.csproj", @"<PackageReference Include=""System.IO.Hashing"" />", false },
        { "src/Shardfall.Game/Shardfall.Game.csproj", @"<PackageReference Include=""Raylib-cs"" />", true },
        { "src/Shardfall.Content/Shardfall.Content.csproj", @"<PackageReference Include=""Jitter2"" />", true },
        { "src/Shardfall.Editor/Shardfall.Editor.csproj", @"<PackageReference Include=""Jitter2"" />", true },
        { "tests/Shardfall.Game.Tests/Shardfall.Game.Tests.csproj", @"<PackageReference Include=""Jitter2"" />", true },
        { "src/Shardfall.Engine/Shardfall.Engine.csproj", @"<Using Include=""Raylib_cs"" />", true },
    };

    /// <summary>
    /// Any() asks only whether there is a breach, so neither the wording nor the number of breaches
    /// is held here.
    /// </summary>
    [Theory]
    [MemberData(nameof(PackageCases))]
    public void ABackendPackageOutsideTheEngineIsABreach(string path, string items, bool breach) =>
        Assert.Equal(breach, LayerRules.BackendPackages([Project(path, items)]).Any());

    /// <summary>
    /// Two things decide: the code and the path. A using, a qualified name or a cref counts, but a
    /// comment, a string or a longer identifier such as RaylibFont does not. The same using passes
    /// in Hosting/Raylib/WindowHost.cs and fails in Hosting/Display.cs. A folder called Raylib
    /// under the Game earns no exemption.
    /// </summary>
    public static TheoryData<string, string, string, bool> SourceCases => new()
    {
        { "src/Shardfall.Game/Course/Gate.cs", "namespace G; class Gate { void F() => Raylib_cs.Raylib.DrawText(\"x\", 0, 0, 1, default); }", "Raylib", true },
        { "src/Shardfall.Game/Course/Gate.cs", "using static Raylib_cs.Raylib;\nnamespace G; class Gate { }", "Raylib", true },
        { "src/Shardfall.Game/Course/Gate.cs", "using Raylib_cs;\nnamespace G; class Gate { }", "Raylib", true },
        { "src/Shardfall.Game/Course/Gate.cs", "namespace G; class Gate { void F() => Raylib.InitWindow(1, 1, \"\"); }", "Raylib", true },
        { "src/Shardfall.Game/Course/Gate.cs", "namespace G; /// <see cref=\"Raylib_cs.Color\"/>\nclass Gate { }", "Raylib", true },
        { "src/Shardfall.Game/Course/Gate.cs", "namespace G; // drawn by Raylib. In the window.\nclass Gate { string s = \"Raylib.\"; }", "Raylib", false },
        { "src/Shardfall.Game/Course/Gate.cs", "namespace G; class RaylibFont { }", "Raylib", false },
        { "src/Shardfall.Engine/Rendering/Raylib/RaylibRenderer.cs", "using Raylib_cs;\nnamespace E;", "Raylib", false },
        { "src/Shardfall.Engine/Hosting/Raylib/WindowHost.cs", "using Raylib_cs;\nnamespace E;", "Raylib", false },
        { "src/Shardfall.Editor/Window/Raylib/EditorWindow.cs", "using Raylib_cs;\nnamespace E;", "Raylib", false },
        { "src/Shardfall.Engine/Hosting/Display.cs", "using Raylib_cs;\nnamespace E;", "Raylib", true },
        { "src/Shardfall.Game/Raylib/Sneak.cs", "using Raylib_cs;\nnamespace G;", "Raylib", true },
        { "tests/Shardfall.Engine.Tests/Rendering/WindowSmokeTests.cs", "using Raylib_cs;\nnamespace T;", "Raylib", true },
        { "src/Shardfall.Engine/Physics/PhysicsWorld.cs", "using Jitter2.Dynamics;\nnamespace E;", "Jitter2", false },
        { "src/Shardfall.Engine/Scenes/Scene.cs", "namespace E; class S { Jitter2.World? w; }", "Jitter2", true },
        { "src/Shardfall.Game/Fragile/FragileItem.cs", "using Jitter2;\nnamespace G;", "Jitter2", true },
        { "src/Shardfall.Game/Fragile/FragileItem.cs", "namespace G; // corners jittered, unlike Jitter2's own\nclass F { }", "Jitter2", false },
    };

    [Theory]
    [MemberData(nameof(SourceCases))]
    public void ABackendNamedOutsideItsFolderIsABreach(string path, string code, string backend, bool breach) =>
        Assert.Equal(breach, LayerRules.BackendNames([(path, code)], backend).Any());

    /// <summary>
    /// Tests Breaches.AssertOnly itself in its three outcomes: a listed breach that is gone, a new
    /// breach, and an exact match.
    /// </summary>
    [Fact]
    public void AToleratedBreachThatIsGoneMustLeaveTheList()
    {
        // ThrowsAny accepts exceptions derived from the given type, so the test does not depend on
        // which exception class xUnit's assertion throws.
        var gone = Assert.ThrowsAny<Exception>(() => Breaches.AssertOnly([], ["src/Shardfall.Engine/Input/RaylibInput.cs"], "RaylibOutsideItsFolders"));
        Assert.Contains("remove from KnownOffenders.RaylibOutsideItsFolders:\n  src/Shardfall.Engine/Input/RaylibInput.cs", gone.Message);
        // Both problems arise at once: a.cs is not tolerated and b.cs is no longer found. The
        // check below looks only for the new breach, which the gone entry must not hide.
        var news = Assert.ThrowsAny<Exception>(() => Breaches.AssertOnly([new Breach("a.cs", "a.cs names Raylib")], ["b.cs"], "L"));
        Assert.Contains("a.cs names Raylib", news.Message);
        // Found and tolerated keys match, so this call must return without throwing, and that is
        // the whole check.
        Breaches.AssertOnly([new Breach("b.cs", "b.cs names Raylib")], ["b.cs"], "L");
    }
}
