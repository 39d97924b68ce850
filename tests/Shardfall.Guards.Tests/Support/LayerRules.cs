namespace Shardfall.Guards.Tests.Support;

/// <summary>
/// The way the layers point (App -> Editor, Bot -> Content -> Game -> Engine) and where the backend libraries
/// may be named, as rules over project files and sources. Each rule returns its breaches; the tests hold them
/// against the repository and against small fixtures that show each rule can fail.
/// </summary>
public static class LayerRules
{
    /// <summary>
    /// The layer of each source project: a project references only projects of lower layers, so the Engine knows
    /// no game, the Game knows neither content nor bot, and the Editor and the bot are siblings under the App.
    /// A new source project takes its place here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> Layers = new Dictionary<string, int>
    {
        ["Shardfall.Engine"] = 0,
        ["Shardfall.Game"] = 1,
        ["Shardfall.Content"] = 2,
        ["Shardfall.Bot"] = 3,
        ["Shardfall.Editor"] = 3,
        ["Shardfall.App"] = 4,
    };

    /// <summary>The window library's package, taken only by the Engine and the Editor's window.</summary>
    public const string RaylibPackage = "Raylib-cs";

    /// <summary>The physics library's package, taken only by the Engine.</summary>
    public const string JitterPackage = "Jitter2";

    /// <summary>Source projects referencing a project that is not a source project of a lower layer.</summary>
    public static IEnumerable<Breach> SourceProjectReferences(IEnumerable<ProjectFile> sourceProjects)
    {
        foreach (var project in sourceProjects)
        {
            if (!Layers.TryGetValue(project.Name, out int layer))
            {
                yield return new Breach(project.Path, $"{project.Path} has no layer: give it its place in LayerRules.Layers");
                continue;
            }
            foreach (string target in project.ProjectReferences)
            {
                string targetName = Path.GetFileNameWithoutExtension(target);
                string key = $"{project.Path} -> {target}";
                if (!target.StartsWith("src/", StringComparison.Ordinal))
                    yield return new Breach(key, $"{key}: a source project references only source projects");
                else if (!Layers.TryGetValue(targetName, out int targetLayer))
                    yield return new Breach(key, $"{key}: {targetName} has no layer: give it its place in LayerRules.Layers");
                else if (targetLayer >= layer)
                    yield return new Breach(key, $"{key}: {project.Name} (layer {layer}) may reference only layers below it, not {targetName} (layer {targetLayer})");
            }
        }
    }

    /// <summary>
    /// Test projects referencing (or linking a source from) anything but source projects, the tools they test
    /// (tools/, the soak runner) and tests/Shared.
    /// </summary>
    public static IEnumerable<Breach> TestProjectReferences(IEnumerable<ProjectFile> testProjects)
    {
        foreach (var project in testProjects)
        {
            foreach (string target in project.ProjectReferences)
            {
                if (target.StartsWith("src/", StringComparison.Ordinal) || target.StartsWith("tests/Shared/", StringComparison.Ordinal)
                    || target.StartsWith("tools/", StringComparison.Ordinal) || target.StartsWith("tests/soak/", StringComparison.Ordinal)) continue;
                string key = $"{project.Path} -> {target}";
                yield return new Breach(key, $"{key}: a test project references only source projects, the tools it tests and tests/Shared");
            }
            foreach (string linked in project.LinkedSources)
            {
                if (linked.StartsWith("tests/Shared/", StringComparison.Ordinal)) continue;
                string key = $"{project.Path} -> {linked}";
                yield return new Breach(key, $"{key}: a test project links sources only from tests/Shared (code the tests share lives there)");
            }
        }
    }

    /// <summary>
    /// Projects taking a backend package they may not (Raylib-cs: the Engine and the Editor; Jitter2: the Engine),
    /// and any project adding a global using of a backend namespace (it would name the library in every file).
    /// </summary>
    public static IEnumerable<Breach> BackendPackages(IEnumerable<ProjectFile> projects)
    {
        foreach (var project in projects)
        {
            foreach (string package in project.PackageReferences)
            {
                bool allowed = package switch
                {
                    RaylibPackage => project.Name is "Shardfall.Engine" or "Shardfall.Editor",
                    JitterPackage => project.Name is "Shardfall.Engine",
                    _ => true,
                };
                if (!allowed)
                    yield return new Breach($"{project.Path} -> {package}", $"{project.Path} takes the package {package}: only the Engine{(package == RaylibPackage ? " and the Editor's window" : "")} may");
            }
            foreach (string use in project.Usings)
            {
                if (use.StartsWith("Raylib_cs", StringComparison.Ordinal) || use.StartsWith("Jitter2", StringComparison.Ordinal))
                    yield return new Breach($"{project.Path} -> using {use}", $"{project.Path} adds a global using of {use}: name a backend only in its backend folder's files");
            }
        }
    }

    /// <summary>May the source at <paramref name="path"/> name the window library? Only in a Raylib folder of the Engine or the Editor.</summary>
    public static bool MayNameRaylib(string path) =>
        (path.StartsWith("src/Shardfall.Engine/", StringComparison.Ordinal) || path.StartsWith("src/Shardfall.Editor/", StringComparison.Ordinal))
        && path.Split('/')[2..^1].Contains("Raylib");

    /// <summary>May the source at <paramref name="path"/> name the physics library? Only in the Engine's physics folder.</summary>
    public static bool MayNameJitter(string path) => path.StartsWith("src/Shardfall.Engine/Physics/", StringComparison.Ordinal);

    /// <summary>Sources naming <paramref name="backend"/> ("Raylib" or "Jitter2") where they may not.</summary>
    public static IEnumerable<Breach> BackendNames(IEnumerable<(string Path, string Code)> sources, string backend)
    {
        Func<string, bool> may = backend switch
        {
            "Raylib" => MayNameRaylib,
            "Jitter2" => MayNameJitter,
            _ => throw new ArgumentOutOfRangeException(nameof(backend), backend, "a backend is Raylib or Jitter2"),
        };
        string where = backend == "Raylib"
            ? "only src/Shardfall.Engine/**/Raylib/** (and src/Shardfall.Editor/**/Raylib/**) may"
            : "only src/Shardfall.Engine/Physics/** may";
        foreach (var (path, code) in sources)
        {
            if (!may(path) && CodeReader.BackendsNamed(code).Contains(backend))
                yield return new Breach(path, $"{path} names {backend}: {where}");
        }
    }
}
