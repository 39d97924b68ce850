using System.Text;

namespace Shardfall.Editor.Model;

/// <summary>A whole file: the text before the root value, the root, and the text after it (the final newline).</summary>
public sealed class LayoutDocument
{
    public string Leading { get; set; } = "";
    public required LayoutNode Root { get; set; }
    public string Trailing { get; set; } = "";

    public override string ToString()
    {
        var text = new StringBuilder(Leading);
        Root.WriteTo(text);
        return text.Append(Trailing).ToString();
    }

    /// <summary>Reads <paramref name="json"/>; comments and trailing commas are kept, as the content reader allows them.</summary>
    /// <exception cref="FormatException">when the text is not JSON.</exception>
    public static LayoutDocument Parse(string json)
    {
        var reader = new LayoutReader(json);
        string leading = reader.Trivia();
        var root = reader.Value();
        string trailing = reader.Trivia();
        if (!reader.AtEnd) throw reader.Fail("text after the end of the document");
        return new LayoutDocument { Leading = leading, Root = root, Trailing = trailing };
    }
}
