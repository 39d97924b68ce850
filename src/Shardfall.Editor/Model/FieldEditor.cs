namespace Shardfall.Editor.Model;

/// <summary>How the property panel edits a field.</summary>
public enum FieldEditor
{
    /// <summary>A JSON text box: for a field the panel has no better editor for.</summary>
    Text,
    Number,
    Whole,
    Toggle,
    /// <summary>One of <see cref="FieldDescription.Choices"/>, spelt exactly.</summary>
    Choice,
    /// <summary>A course palette name or "#rrggbb".</summary>
    Colour,
    /// <summary>[x, y, z], each within the field's range.</summary>
    Vector,
    /// <summary>A list whose entries are each edited as <see cref="FieldDescription.Item"/>.</summary>
    List,
    /// <summary>A list of objects whose members are <see cref="FieldDescription.Members"/>.</summary>
    Records,
}
