using System.Text.Json;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>Reads and checks content/tuning.json, reporting every problem with the file and its JSON path.</summary>
public static class TuningLoader
{
    public const string FileName = "tuning.json";

    /// <summary>Loads the tuning of <paramref name="contentDirectory"/> (the folder holding levels.json).</summary>
    /// <exception cref="ContentException">with every problem found.</exception>
    public static GameTuning Load(string contentDirectory)
    {
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory)));
        string file = $"{root}/{FileName}";
        string path = Path.Combine(contentDirectory, FileName);
        byte[] bytes;
        try
        {
            bytes = ContentPaths.ReadFile(contentDirectory, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(e is FileNotFoundException or DirectoryNotFoundException ? $"{file}: file not found" : $"{file}: cannot be read: {e.Message}");
        }

        GameTuning? tuning;
        try
        {
            tuning = JsonSerializer.Deserialize(bytes, TuningJsonContext.Default.GameTuning);
        }
        catch (JsonException e)
        {
            throw new ContentException(ContentLoader.Describe(file, e));
        }
        if (tuning == null) throw new ContentException($"{file}: $: expected an object, got null");

        var errors = new List<string>();
        var check = new ContentChecker(file, errors);
        if (tuning.Movement == null) check.Missing("$.movement");
        else tuning.Movement.Validate(check, "$.movement");
        tuning.Input?.Validate(check, "$.input");
        tuning.Glide?.Validate(check, "$.glide");
        tuning.Bolt?.Validate(check, "$.bolt");
        tuning.Camera?.Validate(check, "$.camera");
        if (errors.Count > 0) throw new ContentException(errors);
        return tuning;
    }
}
