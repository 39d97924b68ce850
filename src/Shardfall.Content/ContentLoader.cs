using Shardfall.Content.Loading;
using Shardfall.Content.Records;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Content;

/// <summary>
/// Reads and checks the designer data of a content folder: levels.json and segments/*.json. Every problem of
/// every file is collected before giving up, so a designer sees the whole list at once.
/// </summary>
public static partial class ContentLoader
{
    public const string CatalogueFile = "levels.json";
    public const string SegmentFolder = "segments";

    private static readonly string[] s_levelTypes = [nameof(LevelType.Regular), nameof(LevelType.Bonus), nameof(LevelType.none)];
    private static readonly string[] s_levelStates =
        [nameof(LevelState.none), nameof(LevelState.SpawnedLevel), nameof(LevelState.ShowUnlockable), nameof(LevelState.Done)];

    /// <summary>The most segments one level may chain; the shipped levels use a few dozen.</summary>
    public const int MaxSegmentsPerLevel = 1000;
    /// <summary>How far from its start a level's course may reach, in metres, on any axis.</summary>
    public const float MaxCourseReach = 20_000f;
    /// <summary>The most pieces one segment may hold; the shipped segments hold a few dozen.</summary>
    public const int MaxPiecesPerSegment = 1000;

    /// <summary>Loads <paramref name="contentDirectory"/> (the folder holding levels.json).</summary>
    /// <exception cref="ContentException">with every problem found, when the content cannot be played.</exception>
    public static GameContent Load(string contentDirectory)
    {
        var errors = new List<string>();
        string root = ContentFile.RootName(contentDirectory);
        if (!Directory.Exists(contentDirectory)) throw new ContentException($"{root}: content folder '{contentDirectory}' not found");

        var broken = new HashSet<string>(StringComparer.Ordinal);
        var segments = LoadSegments(contentDirectory, root, errors, broken);
        var catalogueFile = ContentFile.In(contentDirectory, CatalogueFile);
        var catalogue = catalogueFile.ReadJson(ContentJsonContext.Default.LevelCatalogueRecord, errors);
        List<LevelDefinition> levels = new();
        string levelEnd = "", bonusEnd = "";
        if (catalogue != null)
            CheckCatalogue(catalogue, catalogueFile.Checker(errors), new SegmentNames(segments, broken), levels, out levelEnd, out bonusEnd,
                Look.LookLoader.EnvironmentNames(contentDirectory));

        if (errors.Count > 0) throw new ContentException(errors);
        var byName = new Dictionary<string, SegmentRecord>(StringComparer.Ordinal);
        foreach (var (name, (record, _)) in segments) byName[name] = record;
        return new GameContent(Path.GetFullPath(contentDirectory), levels, byName, levelEnd, bonusEnd);
    }

    /// <summary>
    /// The segments the catalogue may name. A file already reported as broken still counts, so one broken
    /// segment gives one error, not one more for every level that uses it.
    /// </summary>
    private readonly record struct SegmentNames(IDictionary<string, (SegmentRecord, string)> Loaded, HashSet<string> Broken)
    {
        public bool Knows(string name) => Loaded.ContainsKey(name) || Broken.Contains(name);
    }

    /// <summary>Every problem of <paramref name="contentDirectory"/>, or none (for a content check without starting).</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory) => ContentFile.ErrorsOf(() => Load(contentDirectory));

    private static SortedDictionary<string, (SegmentRecord Record, string File)> LoadSegments(string dir, string root, List<string> errors,
        HashSet<string> broken)
    {
        var segments = new SortedDictionary<string, (SegmentRecord, string)>(StringComparer.Ordinal);
        var folder = Path.Combine(dir, SegmentFolder);
        if (!Directory.Exists(folder))
        {
            errors.Add($"{root}/{SegmentFolder}: folder not found");
            return segments;
        }
        // Every entry, folders too: a folder called x.json is reported as what it is, not left out in silence.
        var files = Directory.GetFileSystemEntries(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var file = ContentFile.In(dir, $"{SegmentFolder}/{Path.GetFileName(path)}");
            var stem = Path.GetFileNameWithoutExtension(path);
            var record = file.ReadJson(ContentJsonContext.Default.SegmentRecord, errors);
            if (record == null || record.Name != stem) broken.Add(stem);
            if (record == null) continue;
            var check = file.Checker(errors);
            CheckSegment(record, check, stem);
            if (record.Name == null) continue;
            if (segments.TryGetValue(record.Name, out var other))
                check.Error("$.name", $"duplicate segment name '{record.Name}' (also in {other.Item2})");
            else segments[record.Name] = (record, file.Name);
        }
        return segments;
    }

    private static void CheckSegment(SegmentRecord s, ContentChecker check, string fileName)
    {
        if (s.Name == null) check.Missing("$.name");
        else if (!string.Equals(s.Name, fileName, StringComparison.Ordinal))
            check.Error("$.name", $"segment name '{s.Name}' must equal its file name '{fileName}'");
        check.Positive(s.Length, "$.length", required: true);
        check.Vector(s.SpawnPoint, "$.spawnPoint", required: true);
        if (s.Pieces == null) { check.Missing("$.pieces"); return; }
        if (s.Pieces.Count > MaxPiecesPerSegment)
        {
            check.Error("$.pieces", $"expected at most {MaxPiecesPerSegment} pieces (each is an object with its own colliders and meshes; split a longer stretch into segments), got {s.Pieces.Count}");
            return;
        }
        for (int i = 0; i < s.Pieces.Count; i++)
        {
            var piece = s.Pieces[i];
            if (piece == null) check.Error($"$.pieces[{i}]", "expected a piece object");
            else piece.Validate(check, $"$.pieces[{i}]");
        }
    }

    private static void CheckCatalogue(LevelCatalogueRecord c, ContentChecker check, SegmentNames segments,
        List<LevelDefinition> levels, out string levelEnd, out string bonusEnd, IReadOnlyCollection<string>? environments)
    {
        levelEnd = CheckSegmentName(c.LevelEnd, "$.levelEnd", check, segments);
        bonusEnd = CheckSegmentName(c.BonusLevelEnd, "$.bonusLevelEnd", check, segments);
        if (c.Levels == null) { check.Missing("$.levels"); return; }
        if (c.Levels.Count < 2) check.Error("$.levels", "the catalogue needs at least two levels: entry 0 is never played");
        for (int i = 0; i < c.Levels.Count; i++)
        {
            string path = $"$.levels[{i}]";
            var level = c.Levels[i];
            if (level == null) { check.Error(path, "expected a level object"); continue; }
            var type = ParseEnum(level.Type, path + ".type", s_levelTypes, required: true, check, LevelType.none);
            var state = ParseEnum(level.State, path + ".state", s_levelStates, required: false, check, LevelState.none);
            var tracks = new List<string>();
            if (level.Tracks == null) check.Missing(path + ".tracks");
            else if (level.Tracks.Count == 0) check.Error(path + ".tracks", "expected at least one segment");
            else if (level.Tracks.Count > MaxSegmentsPerLevel)
                check.Error(path + ".tracks", $"expected at most {MaxSegmentsPerLevel} segments (a level is built whole as it starts: more would take seconds and hundreds of megabytes), got {level.Tracks.Count}");
            else
            {
                for (int t = 0; t < level.Tracks.Count; t++)
                    tracks.Add(CheckSegmentName(level.Tracks[t], $"{path}.tracks[{t}]", check, segments));
                CheckCourseReach(tracks, path + ".tracks", check, segments);
            }
            levels.Add(new LevelDefinition(type, state, tracks, CheckEnvironment(level.Environment, path + ".environment", check, environments)));
        }
    }

    /// <summary>
    /// An entry's environment must be one look.json defines. When look.json itself cannot be read
    /// (<paramref name="environments"/> null) its own check says why, and names are not judged against it.
    /// </summary>
    private static string? CheckEnvironment(string? name, string path, ContentChecker check, IReadOnlyCollection<string>? environments)
    {
        if (name == null) return null;
        if (name.Length == 0) { check.Error(path, "expected an environment name, got an empty string"); return null; }
        if (environments != null && !environments.Contains(name))
        {
            check.Error(path, $"unknown environment '{name}' (look.json defines: {string.Join(", ", environments)})");
            return null;
        }
        return name;
    }

    /// <summary>
    /// Each segment starts at the previous one's spawn point, so a level's far end is the sum of its spawn points.
    /// Far from the origin a float position loses the centimetres the physics needs.
    /// </summary>
    private static void CheckCourseReach(List<string> tracks, string path, ContentChecker check, SegmentNames segments)
    {
        double x = 0, y = 0, z = 0, reach = 0;
        foreach (var name in tracks)
        {
            if (!segments.Loaded.TryGetValue(name, out var loaded) || loaded.Item1.SpawnPoint is not { Length: 3 } p) continue;
            x += p[0]; y += p[1]; z += p[2];
            reach = Math.Max(reach, Math.Max(Math.Abs(x), Math.Max(Math.Abs(y), Math.Abs(z))));
        }
        if (reach > MaxCourseReach)
            check.Error(path, $"the course reaches {reach:0} m from its start; at most {MaxCourseReach} m (further out, positions lose the precision the physics needs)");
    }

    private static string CheckSegmentName(string? name, string path, ContentChecker check, SegmentNames segments)
    {
        if (name == null) { check.Missing(path); return ""; }
        if (!segments.Knows(name)) check.Error(path, $"unknown segment '{name}'");
        return name;
    }

    private static T ParseEnum<T>(string? text, string path, string[] names, bool required, ContentChecker check, T fallback) where T : struct, Enum
    {
        if (text == null)
        {
            if (required) check.Missing(path);
            return fallback;
        }
        // Exact spelling only: the names are the game's own, "none" in lower case included.
        if (Array.IndexOf(names, text) >= 0 && Enum.TryParse<T>(text, ignoreCase: false, out var value)) return value;
        check.Error(path, $"unknown value '{text}' (expected one of: {string.Join(", ", names)})");
        return fallback;
    }
}
