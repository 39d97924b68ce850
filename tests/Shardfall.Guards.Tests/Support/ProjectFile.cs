using System.Xml.Linq;

namespace Shardfall.Guards.Tests.Support;

/// <summary>
/// What a project file says about its dependencies, read from its XML (not evaluated by MSBuild): the projects it
/// references, the packages it takes, the source files it links from elsewhere and the global usings it adds.
/// Paths are relative to the repository root with '/' separators.
/// </summary>
public sealed record ProjectFile(
    string Path,
    IReadOnlyList<string> ProjectReferences,
    IReadOnlyList<string> PackageReferences,
    IReadOnlyList<string> LinkedSources,
    IReadOnlyList<string> Usings)
{
    /// <summary>The project's name: its file name without ".csproj" (Shardfall.Game).</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>The folder holding the project file.</summary>
    public string Folder => Path[..(Path.LastIndexOf('/') + 1)];

    /// <summary>Reads a project file named relative to the repository root.</summary>
    public static ProjectFile Read(string relativePath) => Parse(relativePath, Repository.Read(relativePath));

    /// <summary>Reads project XML as if it were the file at <paramref name="relativePath"/>.</summary>
    public static ProjectFile Parse(string relativePath, string xml)
    {
        var doc = XDocument.Parse(xml);
        string folder = relativePath[..(relativePath.LastIndexOf('/') + 1)];
        IEnumerable<string> Includes(string item) => doc.Descendants()
            .Where(e => e.Name.LocalName == item)
            .Select(e => (string?)e.Attribute("Include"))
            .OfType<string>();
        return new ProjectFile(
            relativePath,
            Includes("ProjectReference").Select(p => Resolve(folder, p)).ToList(),
            Includes("PackageReference").ToList(),
            // A source of the project's own folder is its own; one included from elsewhere is a link.
            Includes("Compile").Select(p => Resolve(folder, p)).Where(p => !p.StartsWith(folder, StringComparison.Ordinal)).ToList(),
            Includes("Using").ToList());
    }

    /// <summary>An Include path, written relative to the project's folder, as a path relative to the root.</summary>
    private static string Resolve(string folder, string include)
    {
        var parts = new List<string>();
        foreach (string part in (folder + include.Replace('\\', '/')).Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == ".." && parts.Count > 0 && parts[^1] != "..") parts.RemoveAt(parts.Count - 1);
            else parts.Add(part);
        }
        return string.Join('/', parts);
    }
}
