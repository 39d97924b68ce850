using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Shardfall.Guards.Tests.Support;

/// <summary>
/// Reads C# the way the compiler does (Roslyn's parser, no compilation): code is told apart from comments and
/// strings, so a comment about the window library is not a use of it, while a using, a qualified name or a
/// cref in a doc comment is.
/// </summary>
public static class CodeReader
{
    /// <summary>The attributes that make a method a test.</summary>
    public static readonly IReadOnlySet<string> TestAttributes =
        new HashSet<string> { "Fact", "Theory", "SkippableFact", "SkippableTheory" };

    /// <summary>
    /// The backend libraries a source names in code: "Raylib" for the window library (its namespace
    /// <c>Raylib_cs</c> or its <c>Raylib.</c> class), "Jitter2" for the physics library.
    /// </summary>
    public static IReadOnlySet<string> BackendsNamed(string code)
    {
        var named = new HashSet<string>();
        foreach (var token in CSharpSyntaxTree.ParseText(code).GetRoot().DescendantTokens(descendIntoTrivia: true))
        {
            if (!token.IsKind(SyntaxKind.IdentifierToken)) continue;
            string text = token.ValueText;
            if (text == "Raylib_cs" || (text == "Raylib" && token.GetNextToken().IsKind(SyntaxKind.DotToken)))
                named.Add("Raylib");
            else if (text == "Jitter2")
                named.Add("Jitter2");
        }
        return named;
    }

    /// <summary>The test methods a source declares (carrying one of <see cref="TestAttributes"/>), with their lines (1-based).</summary>
    public static IReadOnlyList<(string Name, int Line)> TestMethods(string code)
    {
        var found = new List<(string, int)>();
        foreach (var method in CSharpSyntaxTree.ParseText(code).GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>())
        {
            bool isTest = method.AttributeLists.SelectMany(list => list.Attributes).Any(a => TestAttributes.Contains(ShortName(a.Name)));
            if (isTest)
                found.Add((method.Identifier.ValueText, method.Identifier.GetLocation().GetLineSpan().StartLinePosition.Line + 1));
        }
        return found;
    }

    /// <summary>An attribute's name without its namespace, alias or "Attribute" suffix ([Xunit.FactAttribute] is Fact).</summary>
    private static string ShortName(NameSyntax name)
    {
        string text = name switch
        {
            QualifiedNameSyntax q => q.Right.Identifier.ValueText,
            AliasQualifiedNameSyntax a => a.Name.Identifier.ValueText,
            SimpleNameSyntax s => s.Identifier.ValueText,
            _ => name.ToString(),
        };
        return text.EndsWith("Attribute", StringComparison.Ordinal) ? text[..^"Attribute".Length] : text;
    }
}
