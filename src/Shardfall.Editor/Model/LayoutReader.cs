/*
 * Parses JSON text into layout nodes with one cursor, `_at`, that only moves forward and is shared
 * by the methods. Each method starts at the cursor and leaves it just past what it took; Value
 * picks the form from the first character, and Container calls Value again for nested content.
 * Value does not skip leading white space, so a caller runs Trivia first, and checks AtEnd
 * afterwards to notice leftover text.
 */
namespace Shardfall.Editor.Model;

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
        // An empty token means a delimiter stands where a value belongs, as in "[,]". Other bare
        // tokens are kept as spelt, without checking that they are numbers or literals.
        if (_at == start) throw Fail($"unexpected '{c}'");
        return new LayoutScalar(_text[start.._at]);
    }

    private string String()
    {
        int start = _at++;
        // A backslash takes the next character with it, so \" does not end the text. That step can
        // pass the end, hence the >= test below.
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
                // With items present, this point is reached only after a comma: "[1, ]" gives true
                // and "[ ]" gives false.
                node.TrailingComma = node.Items.Count > 0;
                _at++;
                return node;
            }
            var item = new LayoutItem { Before = before, Value = null! };
            if (isObject)
            {
                if (_text[_at] != '"') throw Fail("expected a key in quotes");
                item.KeyRaw = String();
                // Key holds the decoded name, while KeyRaw keeps the quotes and escapes as
                // written.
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
            // Emptied because AfterLast now holds this text, which must not appear twice.
            item.BeforeComma = "";
            _at++;
            return node;
        }
    }
}
