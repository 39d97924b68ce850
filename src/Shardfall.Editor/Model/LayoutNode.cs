using System.Text;

namespace Shardfall.Editor.Model;

/// <summary>
/// A JSON text kept exactly as written: every value with its own spelling ("20.0" stays "20.0") and the
/// white space and comments between the tokens. Writing an unchanged layout gives back the same text, so a
/// designer's hand-formatted segment survives being opened and saved.
/// </summary>
public abstract class LayoutNode
{
    public abstract void WriteTo(StringBuilder text);

    public abstract LayoutNode Clone();

    public override string ToString()
    {
        var text = new StringBuilder();
        WriteTo(text);
        return text.ToString();
    }
}
