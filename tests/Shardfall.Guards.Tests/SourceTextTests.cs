/*
 * Checks the raw bytes of the C# files under src, tests, bench and tools against a few plain-text
 * rules. Faults does the judging and yields one message for each kind of fault, the repository
 * test joins them all into one failure, and the theory proves each kind on a small text.
 */
using Shardfall.Guards.Tests.Support;

namespace Shardfall.Guards.Tests;

/// <summary>
/// The plain-text rules of .editorconfig that no analyzer checks in the build, held for every C# file: UTF-8
/// without a byte-order mark, LF line ends, a final newline, spaces not tabs, no trailing spaces.
/// </summary>
public class SourceTextTests
{
    /// <summary>What is wrong with a C# file's text, or nothing.</summary>
    public static IEnumerable<string> Faults(byte[] bytes)
    {
        // Checked on the bytes, since decoding would turn the mark into one invisible character.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) yield return "starts with a byte-order mark";
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        if (text.Contains('\r')) yield return "has CR line ends (LF only)";
        // An empty file passes, having no line to end.
        if (text.Length > 0 && !text.EndsWith('\n')) yield return "has no final newline";
        var lines = text.Split('\n');
        int tab = Array.FindIndex(lines, line => line.Contains('\t'));
        if (tab >= 0) yield return $"has a tab on line {tab + 1} (indent with spaces)";
        // The CR is trimmed first, or it would hide the spaces before it in a file with CRLF ends.
        int trailing = Array.FindIndex(lines, line => line.TrimEnd('\r').EndsWith(' '));
        if (trailing >= 0) yield return $"has trailing spaces on line {trailing + 1}";
    }

    [Fact]
    public void EveryCSharpFileIsPlainUtf8WithLfAndAFinalNewline()
    {
        var files = new[] { "src", "tests", "bench", "tools" }.SelectMany(folder => Repository.Files(folder, "*.cs")).ToList();
        // With no files found the test would pass on nothing, so a count of 300 or fewer fails.
        Assert.True(files.Count > 300, $"only {files.Count} C# files found: is the reader blind?");
        var faults = files
            .SelectMany(path => Faults(File.ReadAllBytes(Path.Combine(Repository.Root, path))).Select(fault => $"{path} {fault}"))
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, string?> Texts => new()
    {
        { "namespace A;\n\npublic class B { }\n", null },
        { "\uFEFFnamespace A;\n", "byte-order mark" },
        { "namespace A;\r\n", "CR line ends" },
        { "namespace A;", "no final newline" },
        { "namespace A;\nclass B\n{\n\tint c;\n}\n", "tab on line 4" },
        { "namespace A;  \n", "trailing spaces on line 1" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EachFaultIsSeen(string text, string? fault)
    {
        // The mark's three bytes are written out and the character itself is cut off, so it
        // appears once.
        byte[] bytes = text.StartsWith('\uFEFF')
            ? [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text[1..])]
            : System.Text.Encoding.UTF8.GetBytes(text);
        var faults = Faults(bytes).ToList();
        // Each text must show exactly one fault, so a new row may break only one rule.
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(fault, Assert.Single(faults));
    }
}
