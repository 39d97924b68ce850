using System.Text;

namespace Shardfall.Editor.Model;

/// <summary>A string, number, true, false or null, spelt as in the file.</summary>
public sealed class LayoutScalar : LayoutNode
{
    public LayoutScalar(string raw) => Raw = raw;

    public string Raw { get; }

    public bool IsString => Raw.Length > 0 && Raw[0] == '"';

    public override void WriteTo(StringBuilder text) => text.Append(Raw);

    public override LayoutNode Clone() => this;
}
