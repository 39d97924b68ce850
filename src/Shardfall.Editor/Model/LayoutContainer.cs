using System.Text;

namespace Shardfall.Editor.Model;

/// <summary>An object or an array.</summary>
public sealed class LayoutContainer : LayoutNode
{
    public LayoutContainer(bool isObject) => IsObject = isObject;

    public bool IsObject { get; }
    public List<LayoutItem> Items { get; } = new();
    /// <summary>Between the last item (or its trailing comma, or the opening bracket) and the closing bracket.</summary>
    public string AfterLast { get; set; } = "";
    public bool TrailingComma { get; set; }

    /// <summary>True when the items stand on lines of their own.</summary>
    public bool IsMultiLine => Items.Exists(i => i.Before.Contains('\n')) || AfterLast.Contains('\n');

    public LayoutItem? Find(string key) => Items.Find(i => i.Key == key);

    public override void WriteTo(StringBuilder text)
    {
        text.Append(IsObject ? '{' : '[');
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            text.Append(item.Before);
            if (IsObject) text.Append(item.KeyRaw).Append(item.BeforeColon).Append(':').Append(item.AfterColon);
            item.Value.WriteTo(text);
            text.Append(item.BeforeComma);
            if (i < Items.Count - 1 || TrailingComma) text.Append(',');
        }
        text.Append(AfterLast);
        text.Append(IsObject ? '}' : ']');
    }

    public override LayoutNode Clone()
    {
        var copy = new LayoutContainer(IsObject) { AfterLast = AfterLast, TrailingComma = TrailingComma };
        foreach (var item in Items) copy.Items.Add(item.Clone());
        return copy;
    }
}
