using System.Numerics;

namespace Shardfall.Game.Course;

/// <summary>
/// One level of a stair flight as laid out by <see cref="StairCreator"/>: a row of <see cref="SpawnCount"/>
/// step pieces of one colour side by side, <see cref="LayerOffset"/> from the flight's pivot, each next piece
/// <see cref="XsizeOffset"/> beside the one before, the row centred on the pivot's line.
/// </summary>
public sealed class StairLayer
{
    public StairColorType ColorType;
    /// <summary>Pieces wanted in this row.</summary>
    public int SpawnCount;
    /// <summary>Pieces laid so far.</summary>
    public int SpawnedCount;
    public Vector3 LayerOffset;
    public Vector3 XsizeOffset;
}
