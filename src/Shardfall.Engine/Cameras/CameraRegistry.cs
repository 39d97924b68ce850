using System.Runtime.CompilerServices;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Cameras;

/// <summary>The live views and the brain of one runtime (each test host has its own).</summary>
internal sealed class CameraRegistry
{
    private static readonly ConditionalWeakTable<Runtime, CameraRegistry> s_table = new();

    public static CameraRegistry Of(Runtime runtime) => s_table.GetValue(runtime, static _ => new CameraRegistry());

    public readonly List<VirtualCamera> Live = new();
    public CameraBrain? Brain;
    public int ActivationCounter;
}
