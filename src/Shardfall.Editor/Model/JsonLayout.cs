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

/// <summary>A string, number, true, false or null, spelt as in the file.</summary>
public sealed class LayoutScalar : LayoutNode
{
    public LayoutScalar(string raw) => Raw = raw;

    public string Raw { get; }

    public bool IsString => Raw.Length > 0 && Raw[0] == '"';

    public override void WriteTo(StringBuilder text) => text.Append(Raw);

    public override LayoutNode Clone() => this;
}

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

internal sealed class LayoutReader
{
    private readonly string _text;
    private int _at;

    public LayoutReader(string text) => _text = text;

    public bool AtEnd => _at >= _text.Length;

    public FormatException Fail(string what) => new($"not JSON at character {_at + 1}: {what}");

    /// <summary>White space and comments (a byte-order mark at the start counts as white space).</summary>
    public string Trivia()
    {
        int start = _at;
        while (_at < _text.Length)
        {
            char c = _text[_at];
            if (c is ' ' or '\t' or '\r' or '\n' || (c == '\uFEFF' && _at == 0)) _at++;
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
            {
                while (_at < _text.Length && _text[_at] != '\n') _at++;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
            {
                int end = _text.IndexOf("*/", _at + 2, StringComparison.Ordinal);
                if (end < 0) throw Fail("a comment that never ends");
                _at = end + 2;
            }
            else break;
        }
        return _text[start.._at];
    }

    public LayoutNode Value()
    {
        if (AtEnd) throw Fail("the text ends where a value belongs");
        char c = _text[_at];
        if (c == '{' || c == '[') return Container(c == '{');
        if (c == '"') return new LayoutScalar(String());
        int start = _at;
        while (_at < _text.Length && _text[_at] is not (',' or ']' or '}' or ':' or ' ' or '\t' or '\r' or '\n' or '/')) _at++;
        if (_at == start) throw Fail($"unexpected '{c}'");
        return new LayoutScalar(_text[start.._at]);
    }

    private string String()
    {
        int start = _at++;
        while (_at < _text.Length && _text[_at] != '"')
            _at += _text[_at] == '\\' ? 2 : 1;
        if (_at >= _text.Length) throw Fail("a text in quotes that never ends");
        _at++;
        return _text[start.._at];
    }

    private LayoutContainer Container(bool isObject)
    {
        char close = isObject ? '}' : ']';
        var node = new LayoutContainer(isObject);
        _at++;
        while (true)
        {
            string before = Trivia();
            if (AtEnd) throw Fail("the text ends inside " + (isObject ? "an object" : "an array"));
            if (_text[_at] == close)
            {
                node.AfterLast = before;
                node.TrailingComma = node.Items.Count > 0;
                _at++;
                return node;
            }
            var item = new LayoutItem { Before = before, Value = null! };
            if (isObject)
            {
                if (_text[_at] != '"') throw Fail("expected a key in quotes");
                item.KeyRaw = String();
                item.Key = System.Text.Json.JsonSerializer.Deserialize<string>(item.KeyRaw);
                item.BeforeColon = Trivia();
                if (AtEnd || _text[_at] != ':') throw Fail("expected ':' after a key");
                _at++;
                item.AfterColon = Trivia();
            }
            item.Value = Value();
            item.BeforeComma = Trivia();
            node.Items.Add(item);
            if (AtEnd) throw Fail("the text ends inside " + (isObject ? "an object" : "an array"));
            if (_text[_at] == ',') { _at++; continue; }
            if (_text[_at] != close) throw Fail($"expected ',' or '{close}'");
            // The space before the closing bracket belongs to the container, so an item added after the
            // last one lands before it.
            node.AfterLast = item.BeforeComma;
            item.BeforeComma = "";
            _at++;
            return node;
        }
    }
}
