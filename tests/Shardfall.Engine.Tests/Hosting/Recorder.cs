/*
 * Gives the engine tests a journal of lifecycle calls and a host to run them on. WithRecorders
 * adds one Recorder per label to an inactive object and hands each the shared journal; activating
 * the object then starts the entries, which tests compare as "label:event" strings.
 */
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call into a shared journal.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";

    /// <summary>
    /// Without a journal the call is silently ignored.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}:{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnBecameActive() => Note("active");
    protected internal override void OnBecameInactive() => Note("inactive");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnDestroyed() => Note("destroyed");
}

internal static class TestHost
{
    public static HeadlessHost Create(ulong seed = 1)
    {
        var host = new HeadlessHost(seed);
        // An exception in a callback leaves Step and fails the test; tests that read the error log
        // switch this off.
        host.Runtime.RethrowExceptions = true;
        // Logging still counts errors and raises LineWritten without a sink.
        host.Runtime.Logger.Sink = null;
        return host;
    }

    /// <summary>An object with recorders, set up while inactive so the journal is in place before creation.</summary>
    public static GameObject WithRecorders(string name, List<string> journal, bool activate, params string[] labels)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        foreach (var l in labels)
        {
            var r = go.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = l;
        }
        // Otherwise the caller activates it later, and creation waits until then.
        if (activate) go.SetActive(true);
        return go;
    }
}
