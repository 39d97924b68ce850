/*
 * Builds a headless host with a fixed seed and scripted input, then offers shortcuts to its
 * runtime and UI; a test owns one fixture and disposes it to end the host.
 */
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

/// <summary>A headless host with a script, and a canvas to build on.</summary>
internal sealed class PresentationFixture : IDisposable
{
    public PresentationFixture(ScriptedInput? input = null, double frameTime = HeadlessHost.DefaultFrameTime)
    {
        Script = input ?? new ScriptedInput();
        Host = new HeadlessHost(seed: 7, input: Script, frameTime: frameTime);
        Host.Runtime.RethrowExceptions = true;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public ScriptedInput Script { get; }
    public UiSystem Ui => UiSystem.Of(Runtime);

    public Canvas Canvas(int sortOrder = 0) => UiFactory.Canvas("Canvas", sortOrder);

    /// <summary>
    /// With PolyLineTests' 100 px centred box spanning 220 to 320 and 430 to 530, this is its
    /// middle.
    /// </summary>
    public static Vector2 Centre => new(270, 480);

    public void Dispose() => Host.Dispose();
}
