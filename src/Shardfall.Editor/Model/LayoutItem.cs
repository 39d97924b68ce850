namespace Shardfall.Editor.Model;

/// <summary>
/// One member of an object or element of an array with the text around it: <see cref="Before"/> follows the
/// opening bracket or the comma before it, <see cref="BeforeComma"/> sits between the value and its comma.
/// </summary>
public sealed class LayoutItem
{
    public string Before { get; set; } = "";
    /// <summary>The key as written, quotes and escapes included; null in an array.</summary>
    public string? KeyRaw { get; set; }
    /// <summary>The key's text; null in an array.</summary>
    public string? Key { get; set; }
    public string BeforeColon { get; set; } = "";
    public string AfterColon { get; set; } = "";
    public required LayoutNode Value { get; set; }
    public string BeforeComma { get; set; } = "";

    public LayoutItem Clone() => new()
    {
        Before = Before, KeyRaw = KeyRaw, Key = Key, BeforeColon = BeforeColon, AfterColon = AfterColon,
        Value = Value.Clone(), BeforeComma = BeforeComma,
    };
}
