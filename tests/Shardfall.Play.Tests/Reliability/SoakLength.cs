using System.Numerics;
using System.Globalization;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// How long the soaks run: a short form by default, so the whole test run stays within minutes, and a long form
/// through an environment variable (SHARDFALL_SOAK_ATTEMPTS=500, SHARDFALL_FUZZ_MINUTES=10).
/// </summary>
internal static class SoakLength
{
    public const string AttemptsVariable = "SHARDFALL_SOAK_ATTEMPTS";
    public const string FuzzMinutesVariable = "SHARDFALL_FUZZ_MINUTES";

    public static int Attempts => Read(AttemptsVariable, 40, min: 30);
    public static double FuzzMinutes => Read(FuzzMinutesVariable, 2.0, min: 1.0);

    private static T Read<T>(string name, T fallback, T min) where T : struct, INumber<T>
    {
        var text = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"{name}='{text}' is not a number.");
        return T.Max(value, min);
    }

    /// <summary>A line to the test's output and to standard output, so a long run shows its figures as it goes.</summary>
    public static void Report(ITestOutputHelper output, string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
