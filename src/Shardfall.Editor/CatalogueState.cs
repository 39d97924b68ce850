using System.Text.Json;
using System.Text.Json.Nodes;
using Shardfall.Content.Records;
using Shardfall.Editor.Model;

namespace Shardfall.Editor;

/// <summary>The level catalogue at one moment of the edit, never changed once made (see <see cref="SegmentState"/>).</summary>
public sealed class CatalogueState
{
    public CatalogueState(LevelCatalogueRecord record) => Json = JsonSerializer.Serialize(record, ContentJsonContext.Default.LevelCatalogueRecord);

    /// <summary>The catalogue as the content layer's writer puts it.</summary>
    public string Json { get; }

    /// <summary>A fresh copy of the content layer's record, to read or to change into the next state.</summary>
    public LevelCatalogueRecord Record() => JsonSerializer.Deserialize(Json, ContentJsonContext.Default.LevelCatalogueRecord)!;

    private LevelCatalogueRecord? _view;

    /// <summary>The record to read from (a view drawn every frame); never change it, take <see cref="Record"/> for that.</summary>
    public LevelCatalogueRecord View => _view ??= Record();

    public JsonObject Node() => JsonNode.Parse(Json)!.AsObject();
}
