/*
 * Holds the naming rule for test methods against the repository's own sources, and checks the
 * reader that the rule depends on. The guard lists the .cs files under tests/, has CodeReader pull
 * the test methods out of each, and fails with path, line and name for each one containing an
 * underscore. The theory feeds the same reader small snippets with known answers.
 */
using Shardfall.Guards.Tests.Support;

namespace Shardfall.Guards.Tests;

/// <summary>
/// Test names read one way: a PascalCase sentence saying the behaviour (AFullDiskIsShownOnScreen), never
/// words joined by underscores. tools/pascal-test-names.py renames the old kind.
/// </summary>
public class TestNameTests
{
    [Fact]
    public void NoTestMethodNameHasAnUnderscore()
    {
        var files = Repository.Files("tests", "*.cs");
        var tests = files.SelectMany(path => CodeReader.TestMethods(Repository.Read(path)).Select(t => (path, t.Name, t.Line))).ToList();
        // A reader that finds nothing passes on anything: it must at least see this test and the hundreds beside it.
        Assert.Contains(tests, t => t.Name == nameof(NoTestMethodNameHasAnUnderscore));
        Assert.True(tests.Count > 500, $"only {tests.Count} test methods found in {files.Count} files under tests/: is the reader blind?");
        var underscored = tests.Where(t => t.Name.Contains('_')).Select(t => $"{t.path}:{t.Line}: {t.Name}").ToList();
        Assert.True(underscored.Count == 0,
            $"{underscored.Count} test method(s) named with underscores (write a PascalCase sentence; python3 tools/pascal-test-names.py --write renames them):\n  "
            + string.Join("\n  ", underscored));
    }

    /// <summary>
    /// Each row is a snippet and the names the reader must return from it. The reader finds test
    /// methods without judging them: the PascalCase name comes back like the rest, while a plain
    /// helper and an [Obsolete] method give an empty list. The guard above scans these strings too,
    /// so it passes only while the reader does not take code inside string literals for test
    /// methods.
    /// </summary>
    public static TheoryData<string, string[]> Sources => new()
    {
        { "class T { [Fact] public void A_button_clicks() { } }", ["A_button_clicks"] },
        { "class T {\n    [Theory]\n    [InlineData(1)]\n    public void Scales_by(int n) { }\n}", ["Scales_by"] },
        { "class T { [Theory, MemberData(nameof(X))] public async Task Loads_a_level(string s) { } }", ["Loads_a_level"] },
        { "class T { [SkippableFact(Skip = \"no display\")] public void Draws_a_frame() { } }", ["Draws_a_frame"] },
        { "class T { [Xunit.SkippableTheory] public void Plays_back(int n) { } }", ["Plays_back"] },
        { "class T { [FactAttribute] public void Counts_once() { } }", ["Counts_once"] },
        { "class T { [Fact] public void AButtonClicksOncePerPress() { } }", ["AButtonClicksOncePerPress"] },
        { "class T { public void Helper_not_a_test() { } [Obsolete] public void Old_one() { } }", [] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheReaderFindsEveryKindOfTestMethod(string code, string[] names) =>
        Assert.Equal(names, CodeReader.TestMethods(code).Select(t => t.Name));
}
