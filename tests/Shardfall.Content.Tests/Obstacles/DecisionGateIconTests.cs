/*
 * Measures the colours of the shipped decision gates against fixed saturation and contrast limits.
 * Gates assembles the gate segment and collects material colours by the name of the object that
 * draws them; the tests then pick out the Sign, SignBacking, SignRim and Panel entries. One test
 * compares the parts of a gate with each other, the other compares the icon's surround with the
 * sky and track colours of an environment. Contrast builds on Luminance, and both ignore alpha.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Look;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Course;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Obstacles;

/// <summary>
/// A decision gate's icon reads in every world: the icon itself in strong colour on a surround (a dark disc in a
/// light rim) that stands apart from each environment's sky and track.
/// </summary>
public sealed class DecisionGateIconTests : GameTest
{
    /// <summary>
    /// Static and lazy, because xUnit creates a new instance of the class for each test case: the
    /// content is loaded once, on first use, and shared. The look below works the same way.
    /// </summary>
    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));
    private static readonly Lazy<GameLook> s_look = new(() => LookLoader.Load(ContentPaths.Find()));

    /// <summary>
    /// Supplies one theory case per environment found in the content folder, so a newly added
    /// environment is tested without touching this class.
    /// </summary>
    public static TheoryData<string> EnvironmentNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in LookLoader.EnvironmentNames(ContentPaths.Find())!) data.Add(name);
        return data;
    }

    private static List<(DecisionGate Gate, Dictionary<string, List<Vector4>> Colours)> Gates()
    {
        var track = new CourseAssembler().AssembleSegment(s_content.Value.Segments["piece_decisionGate"]);
        var gates = new List<DecisionGate>();
        track.GetComponentsInChildren(gates, includeInactive: true);
        Assert.NotEmpty(gates);
        return gates.Select(g =>
        {
            var renderers = new List<Renderer>();
            g.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
            // Several renderers may share an object name, so a name maps to a list of colours.
            // Looking up a name that no renderer has throws, so renaming a part in the assembler
            // breaks these tests.
            var colours = renderers.GroupBy(r => r.GameObject.Name)
                .ToDictionary(x => x.Key, x => x.Select(r => r.SharedMaterial!.GetColor("_Color")).ToList());
            return (g, colours);
        }).ToList();
    }

    /// <summary>
    /// Saturation as in HSV: the spread of the channels divided by the largest. For (0.8, 0.2, 0.2)
    /// that is 0.6 / 0.8 = 0.75, just at the limit used below. Black returns 0 to avoid dividing by
    /// zero.
    /// </summary>
    private static float Saturation(Vector4 c)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        return max <= 0f ? 0f : (max - min) / max;
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: the sRGB channels are made linear first, then
    /// weighted, with green counting most.
    /// </summary>
    private static float Luminance(Vector4 c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);
    }

    /// <summary>
    /// The WCAG contrast ratio. The order of the arguments does not matter, since the lighter
    /// colour always goes on top. Equal colours give 1, and white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Vector4 a, Vector4 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void EachIconIsInStrongColourAndStandsOutOfItsDarkBacking()
    {
        foreach (var (gate, colours) in Gates())
        {
            // A gate must have exactly one backing, while its icon may consist of several Sign
            // parts, which are checked one by one.
            var backing = Assert.Single(colours["SignBacking"]);
            Assert.All(colours["Sign"], sign =>
            {
                Assert.True(Saturation(sign) >= 0.75f, $"{gate.Type} icon saturation {Saturation(sign):0.00} {sign}");
                Assert.True(Contrast(sign, backing) >= 3f, $"{gate.Type} icon contrast {Contrast(sign, backing):0.0} on its backing");
            });
            var panel = Assert.Single(colours["Panel"]);
            Assert.True(Contrast(backing, panel) >= 3f, $"{gate.Type} backing contrast {Contrast(backing, panel):0.0} on its panel");
        }
    }

    [Theory]
    [MemberData(nameof(EnvironmentNames))]
    public void TheIconsSurroundStandsApartFromTheSkyAndTheTrack(string environment)
    {
        var env = s_look.Value.Environment(environment);
        var behind = new List<(string, Vector4)> { ("sky top", env.SkyTop), ("sky bottom", env.SkyBottom) };
        // A palette entry the environment does not define is skipped, so the comparison then
        // covers only the colours that exist.
        foreach (var name in new[] { CoursePalette.Track, "trackAlt" })
            if (env.Palette.TryGetValue(name, out var c)) behind.Add((name, c));
        foreach (var (gate, colours) in Gates())
        {
            var backing = Assert.Single(colours["SignBacking"]);
            var rim = Assert.Single(colours["SignRim"]);
            foreach (var (what, colour) in behind)
            {
                // One of the two parts is enough: the dark disc shows against light surroundings
                // and the light rim against dark ones. With luminances of 0.02 for the disc, 0.9
                // for the rim and 0.5 behind them, the rim reaches only 0.95 / 0.55 = 1.7, but the
                // disc reaches 0.55 / 0.07 = 7.9, so the surround passes.
                float best = MathF.Max(Contrast(backing, colour), Contrast(rim, colour));
                Assert.True(best >= 3f, $"{environment}: {gate.Type} icon surround contrast {best:0.0} against the {what} {colour}");
            }
        }
    }
}
