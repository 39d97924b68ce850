using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// Lays out stair flights for the course builder; it does nothing while the game plays. A flight is a list of
/// <see cref="verticalLayers"/>, one per step going down, each a row of step pieces across the track.
/// <see cref="FromFlight"/> turns the few numbers a designer writes (step count, rise, run, width, colour
/// pattern) into those layers, and <see cref="Layout"/> gives every piece's place and colour.
/// </summary>
public sealed class StairCreator
{
    /// <summary>Step templates for each colour (optional: the course builder makes its steps itself).</summary>
    public GameObject? redStair_Template, yellowStair_Template, greenStair_Template;
    /// <summary>Where the first row's centre sits, in the flight's parent frame.</summary>
    public Vector3 parentPivotPos;
    /// <summary>From one row to the next: forward by the run, down by the rise.</summary>
    public Vector3 spawnOffsetPerPiece;
    public List<StairLayer> verticalLayers = new();

    /// <summary>One step piece of a laid-out flight: its row, its place across the row, its colour and centre.</summary>
    public readonly record struct Placement(int Layer, int Index, StairColorType ColorType, Vector3 Position);

    /// <summary>
    /// A flight of <paramref name="steps"/> rows, each <paramref name="rise"/> below and <paramref name="run"/>
    /// beyond the one before, <paramref name="piecesAcross"/> pieces of <paramref name="width"/> ÷ pieces
    /// each, coloured row by row from <paramref name="pattern"/> over and over.
    /// </summary>
    public static StairCreator FromFlight(Vector3 pivot, int steps, float rise, float run, float width,
        IReadOnlyList<StairColorType> pattern, int piecesAcross = 1)
    {
        if (pattern.Count == 0) pattern = [StairColorType.none];
        piecesAcross = Math.Max(1, piecesAcross);
        var creator = new StairCreator { parentPivotPos = pivot, spawnOffsetPerPiece = new Vector3(0f, -rise, run) };
        for (int i = 0; i < steps; i++)
        {
            creator.verticalLayers.Add(new StairLayer
            {
                ColorType = pattern[i % pattern.Count],
                SpawnCount = piecesAcross,
                LayerOffset = creator.spawnOffsetPerPiece * i,
                XsizeOffset = new Vector3(width / piecesAcross, 0f, 0f),
            });
        }
        return creator;
    }

    /// <summary>The template for a colour kind, or null when none is set for it.</summary>
    public GameObject? TemplateFor(StairColorType color) => color switch
    {
        StairColorType.Red => redStair_Template,
        StairColorType.Yellow => yellowStair_Template,
        StairColorType.Green => greenStair_Template,
        _ => null,
    };

    /// <summary>
    /// Every piece still to lay, row after row, left to right; each row counts what it laid in
    /// <see cref="StairLayer.SpawnedCount"/>, so a second call lays nothing twice.
    /// </summary>
    public List<Placement> Layout()
    {
        var placements = new List<Placement>();
        for (int l = 0; l < verticalLayers.Count; l++)
        {
            var layer = verticalLayers[l];
            float middle = (layer.SpawnCount - 1) * 0.5f;
            for (int k = layer.SpawnedCount; k < layer.SpawnCount; k++)
            {
                var position = parentPivotPos + layer.LayerOffset + layer.XsizeOffset * (k - middle);
                placements.Add(new Placement(l, k, layer.ColorType, position));
            }
            layer.SpawnedCount = Math.Max(layer.SpawnedCount, layer.SpawnCount);
        }
        return placements;
    }
}
