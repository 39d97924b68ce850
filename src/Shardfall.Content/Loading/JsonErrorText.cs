using System.Text.Json;
using System.Text.RegularExpressions;

namespace Shardfall.Content.Loading;

/// <summary>
/// The serializer's complaint about a content file, told in the designer's words: "file: line N, position M:
/// $.path: what was expected", one line per problem.
/// </summary>
internal static partial class JsonErrorText
{
    /// <summary>The error of <paramref name="file"/> ("content/ladder.json") that <paramref name="e"/> stands for.</summary>
    internal static string Describe(string file, JsonException e)
    {
        string? jsonPath = e.Path;
        long line = e.LineNumber ?? 0, position = e.BytePositionInLine ?? 0;
        string message = e.Message;
        if (e is NestedJsonException p)
        {
            // The serializer stopped at the piece; the rest of the path and the offset come from inside it.
            if (p.InnerPath is { Length: > 1 } inner) jsonPath += inner[1..];
            if (p.InnerLine is { } il)
            {
                if (il == 0) position = Math.Max(0, position - 1) + (p.InnerPosition ?? 0);
                else { line += il; position = p.InnerPosition ?? 0; }
            }
        }
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = Friendly(message);
        var where = e.LineNumber == null ? "" : $"line {line + 1}, position {position + 1}: ";
        return $"{file}: {where}{jsonPath ?? "$"}: {message}";
    }

    /// <summary>The serializer's wording, told in the designer's terms.</summary>
    private static string Friendly(string message)
    {
        message = OneLine(message);
        var m = UnmappedField().Match(message);
        if (m.Success) return $"unknown field '{m.Groups[1].Value}'";
        if (message.StartsWith("Expected depth to be zero at the end of the JSON payload", StringComparison.Ordinal))
            return "the file ends before every object and array in it is closed";
        m = DuplicateField().Match(message);
        if (m.Success) return $"field '{m.Groups[1].Value}' given twice (keep one)";
        m = NotConvertible().Match(message);
        if (m.Success)
            return m.Groups[1].Value switch
            {
                "System.Single" or "System.Nullable`1[System.Single]" or "System.Double" or "System.Nullable`1[System.Double]" => "expected a number",
                "System.Int32" or "System.Nullable`1[System.Int32]" => "expected a whole number",
                "System.Boolean" or "System.Nullable`1[System.Boolean]" => "expected true or false",
                "System.Int32[]" => "expected an array of whole numbers",
                "System.String[]" => "expected an array of texts in quotes",
                "System.String" => "expected a text in quotes",
                "System.Single[]" => "expected [x, y, z]",
                var t when t.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "expected an array",
                _ => "expected an object",
            };
        return message.TrimEnd('.');
    }

    [GeneratedRegex("^The JSON property '(.*)' could not be mapped to any \\.NET member")]
    private static partial Regex UnmappedField();

    /// <summary>
    /// One line per problem: the reader quotes a misspelt literal up to the end of the file ("'faFse, "item": …'
    /// is an invalid JSON literal"), which would bury the list under the file's own text.
    /// </summary>
    internal static string OneLine(string message)
    {
        var m = BadLiteral().Match(message);
        if (m.Success) message = $"expected the literal '{m.Groups[2].Value}', got '{Clip(m.Groups[1].Value)}'";
        if (message.IndexOfAny(['\r', '\n']) < 0 && message.Length <= 300) return message;
        return Clip(message, 300);
    }

    private static string Clip(string text, int length = 24)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        if (end < 0) end = text.Length;
        return end <= length && end == text.Length ? text : text[..Math.Min(end, length)] + "…";
    }

    [GeneratedRegex("^'(.*)' is an invalid JSON literal\\. Expected the literal '([^']*)'", RegexOptions.Singleline)]
    private static partial Regex BadLiteral();

    [GeneratedRegex("^Duplicate property '(.*)' encountered during deserialization")]
    private static partial Regex DuplicateField();

    [GeneratedRegex("^The JSON value could not be converted to ([^ ]+)\\.")]
    private static partial Regex NotConvertible();
}
