using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Cameras;

/// <summary>The live views and the brain of one runtime (each test host has its own).</summary>
internal sealed class CameraRegistry
{
    public static CameraRegistry Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new CameraRegistry());

    public readonly List<VirtualCamera> Live = new();
    public CameraBrain? Brain;
    public int ActivationCounter;
}
