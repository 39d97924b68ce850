using System.Diagnostics;
using System.Text.Json;

namespace Shardfall.App;

/// <summary>
/// Runs this game again as a child process (the same executable, or the same assembly under the same dotnet host)
/// and reads the JSON summary line it prints: the bench's cold-process figures come from fresh processes.
/// </summary>
public static class SelfProcess
{
    /// <summary>What a child run gave: its exit code, its summary line parsed (null when it printed none) and its wall time from start to exit.</summary>
    public sealed record Result(int ExitCode, JsonElement? Summary, double WallSeconds, string Error);

    /// <summary>Runs the game with <paramref name="args"/> and waits for it to end.</summary>
    public static Result Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>Runs the game with <paramref name="args"/> and <paramref name="environment"/> added to this process's environment, and waits for it to end.</summary>
    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        string host = Environment.ProcessPath ?? "dotnet";
        start.FileName = host;
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {host}");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        wall.Stop();
        JsonElement? summary = null;
        string? line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
        if (line != null)
        {
            try { summary = JsonDocument.Parse(line).RootElement.Clone(); }
            catch (JsonException) { }
        }
        return new Result(process.ExitCode, summary, wall.Elapsed.TotalSeconds, error.Result);
    }

    /// <summary>A number of the summary, or null when it is missing.</summary>
    public static double? Number(this JsonElement? summary, string key) =>
        summary is { } s && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

    /// <summary>A string of the summary, or null when it is missing.</summary>
    public static string? Text(this JsonElement? summary, string key) =>
        summary is { } s && s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
