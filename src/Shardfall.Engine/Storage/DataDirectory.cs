namespace Shardfall.Engine.Storage;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataDirectory
{
    /// <summary>The folder's name where the platform's habit is a lower-case one (Linux).</summary>
    public const string AppFolderName = "shardfall";
    /// <summary>The folder's name where the platform's habit is a capitalised one (Windows, macOS).</summary>
    public const string AppFolderTitle = "Shardfall";

    /// <summary>The desktop systems the game ships for, each with its own habit of where a program's data goes.</summary>
    internal enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// The save folder in the platform's usual place. Linux: <c>$XDG_DATA_HOME/shardfall</c> when that variable
    /// holds an absolute path (relative values are ignored, as the XDG rules ask), otherwise
    /// <c>~/.local/share/shardfall</c>. Windows: <c>Shardfall</c> in the roaming application data folder
    /// (<c>%APPDATA%</c>). macOS: <c>~/Library/Application Support/Shardfall</c>. The App's <c>--save-dir</c>
    /// replaces all of this.
    /// </summary>
    public static string Default() => Resolve(Environment.GetEnvironmentVariable, Current);

    private static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    internal static string Resolve(Func<string, string?> env, Platform platform)
    {
        if (platform == Platform.Windows)
        {
            // Windows sets APPDATA to the roaming folder of the signed-in user; the shell's answer covers a bare environment.
            string? roaming = env("APPDATA");
            if (string.IsNullOrEmpty(roaming)) roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (!string.IsNullOrEmpty(roaming)) return Path.Combine(roaming, AppFolderTitle);
            return Path.Combine(Path.GetTempPath(), AppFolderTitle);
        }

        if (platform == Platform.Linux)
        {
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        }

        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // No home at all (a locked-down CI user): the temp folder still lets the game play and save for the session.
        if (string.IsNullOrEmpty(home)) return Path.Combine(Path.GetTempPath(), AppFolderName);
        return platform == Platform.MacOS
            ? Path.Combine(home, "Library", "Application Support", AppFolderTitle)
            : Path.Combine(home, ".local", "share", AppFolderName);
    }
}
