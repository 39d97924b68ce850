namespace Shardfall.Engine.Hosting;

/// <summary>
/// One frozen frame of the scene drawn in turn through the engine and from a flat copy with raylib calls alone
/// (<see cref="GameHost.CompareDraw"/>): the median milliseconds of a frame each way (scene texture, final pass and
/// the swap; the UI is left out of both), and the managed bytes of one whole engine draw (scene, final pass, UI).
/// </summary>
/// <param name="EngineMs">Median frame through the engine's passes.</param>
/// <param name="RawMs">Median frame of the same picture from the flat copy.</param>
/// <param name="EngineBytesPerFrame">Managed bytes allocated per engine draw, the UI included.</param>
/// <param name="DrawCalls">Draw calls of the engine's scene.</param>
/// <param name="SamePicture">The two scene textures were the same, pixel for pixel (otherwise the raw side does not draw the same scene and the ratio means nothing).</param>
public readonly record struct DrawComparison(double EngineMs, double RawMs, double EngineBytesPerFrame, int DrawCalls, bool SamePicture)
{
    /// <summary>Engine time over raw time (0 when the raw side was not measured).</summary>
    public double Ratio => RawMs > 0 ? EngineMs / RawMs : 0;
}
