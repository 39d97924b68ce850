using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Tests.Storage;

/// <summary>A fresh save folder per test, removed afterwards, and hosts whose log lines are counted.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shardfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A folder nobody can create, even root: its parent is a regular file.</summary>
    public string Unwritable()
    {
        string blocker = File("blocker");
        System.IO.File.WriteAllText(blocker, "not a folder");
        return System.IO.Path.Combine(blocker, "saves");
    }

    /// <summary>Every file name in the folder, sorted.</summary>
    public string[] Names()
    {
        var names = Directory.GetFileSystemEntries(Path).Select(p => System.IO.Path.GetFileName(p)!).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(logger: new Logger(sink: null));
        host.Runtime.RethrowExceptions = true;
        return host;
    }

    /// <summary>Warnings and errors logged so far.</summary>
    public static int Problems(HeadlessHost host) => host.Runtime.Logger.WarningCount + host.Runtime.Logger.ErrorCount;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
