namespace Shardfall.Engine.Storage;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "shardfall";

    /// <summary>
    /// <c>$XDG_DATA_HOME/shardfall</c> when that variable holds an absolute path (relative values are ignored,
    /// as the XDG rules ask), otherwise <c>~/.local/share/shardfall</c>; on Windows the local application data
    /// folder. The App's <c>--save-dir</c> replaces all of this.
    /// </summary>
    public static string Default() => Resolve(Environment.GetEnvironmentVariable);

    internal static string Resolve(Func<string, string?> env)
    {
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);

        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a locked-down CI user): the temp folder still lets the game play and save for the session.
        if (string.IsNullOrEmpty(home)) return Path.Combine(Path.GetTempPath(), AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
