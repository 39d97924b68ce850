using Shardfall.Content.Loading;
using Shardfall.Content.Records;

namespace Shardfall.Content.Tuning;

/// <summary>Reads and checks content/tuning.json, reporting every problem with the file and its JSON path.</summary>
public static class TuningLoader
{
    public const string FileName = "tuning.json";

    /// <summary>Loads the tuning of <paramref name="contentDirectory"/> (the folder holding levels.json).</summary>
    /// <exception cref="ContentException">with every problem found.</exception>
    public static GameTuning Load(string contentDirectory)
    {
        var file = ContentFile.In(contentDirectory, FileName);
        var errors = new List<string>();
        var tuning = file.ReadJson(ContentJsonContext.Default.GameTuning, errors);
        if (tuning == null) throw new ContentException(errors);

        var check = file.Checker(errors);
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
