namespace Shardfall.Game.Tests.Support;

/// <summary>A fresh, empty folder under the system's temporary folder (the caller deletes it).</summary>
internal static class TempFolder
{
    public static string New()
    {
        var d = Path.Combine(Path.GetTempPath(), "shardfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
