namespace Shardfall.Editor.Model;

/// <summary>One field of a piece as the property panel edits it.</summary>
public sealed record FieldDescription(
    string Name,
    FieldEditor Editor,
    FieldRange? Range = null,
    IReadOnlyList<string>? Choices = null,
    FieldDescription? Item = null,
    IReadOnlyList<FieldDescription>? Members = null);
