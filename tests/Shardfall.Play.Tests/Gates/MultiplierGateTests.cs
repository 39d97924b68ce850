/*
 * Exercises multiplier gates: the text, colour and arrows a panel shows, how it follows the
 * palette setting, what closing does to a body passing through, and how the gate arithmetic
 * clamps. Most tests build a gate with Gate and read it straight away, or push a kinematic body
 * through it with Mover and Sweep and then look at what was entered or closed. One test assembles
 * the shipped course instead and inspects the gates found in it. Beside the gates themselves, the
 * tests lean on the frame-stepping Host and on the shared PlayerSettings.Current.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Tests.Support;
using Calc = Shardfall.Game.Course.MultiplierGateCalculation;

namespace Shardfall.Game.Tests.Gates;

public sealed class MultiplierGateTests : GameTest
{
    /// <summary>
    /// Scene differs from the four palette colours, so a panel the gate never painted can be told
    /// from one it did.
    /// </summary>
    private static readonly Vector4 Green = new(0, 1, 0, 1), Red = new(1, 0, 0, 1), Scene = new(0, 0, 1, 1);
    private static readonly Vector4 Blue = new(0, 0.4f, 1, 1), Orange = new(1, 0.6f, 0, 1);

    private static MultiplierGate Gate(Calc calc, float value, bool overrideShown = false, float shown = 0f, Vector3 at = default)
    {
        var go = new GameObject("Gate") { Tag = TagsAndLayers.s_MultiplierGate_Tag };
        // The object stays inactive until every field is filled, so the gate's first activation
        // meets a finished set-up rather than null labels and a default calculation.
        go.SetActive(false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 3f, 0.4f);
        var gate = go.AddComponent<MultiplierGate>();
        gate.gateType = MultiplierGateType.Evolution;
        gate.calculation = calc;
        gate.gateValue = value;
        gate.OverrideGateDisplayValue = overrideShown;
        gate.OverridenGateValue = shown;
        gate.greenColor = Green;
        gate.redColor = Red;
        gate.blueColor = Blue;
        gate.orangeColor = Orange;
        gate.favourableMark = new GameObject("Better");
        gate.favourableMark.Transform.SetParent(go.Transform, worldPositionStays: false);
        gate.unfavourableMark = new GameObject("Worse");
        gate.unfavourableMark.Transform.SetParent(go.Transform, worldPositionStays: false);
        gate.GateValue_Text = new GameObject("Value").AddComponent<WorldTextLabel>();
        gate.GateValue_Text.Text = "scene";
        gate.GateType_Text = new GameObject("Caption").AddComponent<WorldTextLabel>();
        gate.GateType_Text.Text = "scene";
        gate.meshRenderer = go.AddComponent<Renderer>();
        // Seeds the renderer with the Scene colour, as "scene" does for both labels: whatever
        // still reads so later was left alone by the gate.
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.Color, Scene);
        gate.meshRenderer.SetPropertyBlock(block);
        gate.gateClose_FB = go.AddComponent<FeedbackSequence>();
        // The step lasts 100 seconds so that the sequence is still playing when a test reads
        // IsPlaying, even after the 40 frames of a Sweep.
        gate.gateClose_FB.Add(new SoundStep { Clip = "none", Duration = 100f });
        // Activation has to paint the panel by itself, since callers read the text and colour with
        // no frame stepped in between.
        go.SetActive(true);
        return gate;
    }

    /// <summary>
    /// The last row sets a shown value of 50 over a real value of 2: the label reads +50 while
    /// GateValue must stay 2, so the override touches the text only.
    /// </summary>
    [Theory]
    [InlineData(Calc.Addition, 2f, false, 0f, "+2", "NEW", true)]
    [InlineData(Calc.Subtraction, 1.5f, false, 0f, "-1.5", "OLD", false)]
    [InlineData(Calc.Multiplication, 3f, false, 0f, "x3", "NEW", true)]
    [InlineData(Calc.Division, 2f, false, 0f, "-:-2", "OLD", false)]
    [InlineData(Calc.Addition, 2f, true, 50f, "+50", "NEW", true)]
    public void ThePanelShowsSignValueCaptionAndTint(Calc calc, float value, bool overrideShown, float shown, string text, string caption, bool green)
    {
        var gate = Gate(calc, value, overrideShown, shown);
        Assert.Equal(text, gate.GateValue_Text!.Text);
        Assert.Equal(caption, gate.GateType_Text!.Text);
        Assert.Equal(green ? Green : Red, gate.meshRenderer!.GetValue("_Color"));
        Assert.Equal(value, gate.GateValue);
    }

    // Colour is not the only difference: a good gate shows its arrows up, a bad one its arrows down, in either palette.
    [Theory]
    [InlineData(Calc.Addition, false, true)]
    [InlineData(Calc.Multiplication, true, true)]
    [InlineData(Calc.Subtraction, false, false)]
    [InlineData(Calc.Division, true, false)]
    public void GoodAndBadGatesDifferInTheirArrowsAndTakeThePlayersPalette(Calc calc, bool colorBlind, bool good)
    {
        // Set before the gate is built, so this covers the colour picked on activation; a change
        // under a live gate is tested separately below.
        PlayerSettings.Current.ColorBlindPalette = colorBlind;
        var gate = Gate(calc, 2f);
        var expected = (colorBlind, good) switch { (false, true) => Green, (false, false) => Red, (true, true) => Blue, _ => Orange };
        Assert.Equal(expected, gate.meshRenderer!.GetValue("_Color"));
        // Both marks are compared as a pair, so a gate showing both or neither fails as well as
        // one showing the wrong one.
        Assert.Equal((good, !good), (gate.favourableMark!.ActiveSelf, gate.unfavourableMark!.ActiveSelf));
    }

    // The palette is switched in the settings over a paused level: the gates on the course follow at once, and a
    // gate that was inactive meanwhile catches up when it comes back.
    [Fact]
    public void GatesOnTheCourseFollowAPaletteChange()
    {
        var good = Gate(Calc.Addition, 2f);
        var bad = Gate(Calc.Subtraction, 2f);
        var settings = PlayerSettings.Current;

        settings.ColorBlindPalette = true;
        Assert.Equal((Blue, Orange), (good.meshRenderer!.GetValue("_Color"), bad.meshRenderer!.GetValue("_Color")));

        bad.GameObject.SetActive(false);
        settings.ColorBlindPalette = false;
        Assert.Equal(Green, good.meshRenderer.GetValue("_Color"));
        // Still the old palette's colour, which shows the inactive gate missed the change and that
        // the red below comes from its reactivation.
        Assert.Equal(Orange, bad.meshRenderer.GetValue("_Color"));
        bad.GameObject.SetActive(true);
        Assert.Equal(Red, bad.meshRenderer.GetValue("_Color"));
    }

    // The shipped gates as the course builds them: the shown mark's arrows point up on a good gate and down on a
    // bad one, and the other mark is hidden.
    [Fact]
    public void EveryShippedGatePointsItsArrowsTheWayItCounts()
    {
        var content = ContentLoader.Load(ContentPaths.Find());
        var course = CourseAssembler.Assemble(content);
        var gates = new List<MultiplierGate>();
        foreach (var template in course.Segments.Values)
        {
            var found = new List<MultiplierGate>();
            GameObject.Instantiate(template).GetComponentsInChildren(found);
            gates.AddRange(found);
        }
        // One frame runs before the marks are read, so anything the gates leave to their first
        // frame is done.
        Host.Step();
        // Both kinds must be present, or the loop below could pass having checked one direction
        // only, or nothing at all.
        Assert.Contains(gates, g => MultiplierGateArithmetic.IsFavourable(g.Calculation));
        Assert.Contains(gates, g => !MultiplierGateArithmetic.IsFavourable(g.Calculation));

        // Problems are collected rather than asserted one by one, so a failure names every wrong
        // gate in one run.
        var problems = new List<string>();
        foreach (var gate in gates)
        {
            bool good = MultiplierGateArithmetic.IsFavourable(gate.Calculation);
            var shown = good ? gate.favourableMark : gate.unfavourableMark;
            var hidden = good ? gate.unfavourableMark : gate.favourableMark;
            // The shown mark must be active through all its parents to be visible, while the
            // hidden one must be switched off itself.
            if (shown == null || hidden == null || !shown.ActiveInHierarchy || hidden.ActiveSelf)
            {
                problems.Add($"{gate.GameObject.Name} ({gate.Calculation}): the {(good ? "up" : "down")} arrows are not the ones shown");
                continue;
            }
            var arrows = new List<Renderer>();
            shown.GetComponentsInChildren(arrows);
            if (arrows.Count == 0) problems.Add($"{gate.GameObject.Name}: its mark draws nothing");
            foreach (var arrow in arrows)
            {
                // Turning the unit up vector by the arrow's rotation leaves in Y the cosine of its
                // tilt: 1 points straight up, 0 lies flat, -1 points straight down. The 0.99 limit
                // allows a lean of about 8 degrees.
                float tip = MathEx.Rotate(arrow.Transform.Rotation, Vector3.UnitY).Y;
                if (good ? tip < 0.99f : tip > -0.99f) problems.Add($"{gate.GameObject.Name} ({gate.Calculation}): an arrow points {tip:0.00} up");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// With Calc.none the value 5 is not written anywhere: both labels and the tint stay as Gate
    /// seeded them.
    /// </summary>
    [Fact]
    public void AGateWithoutACalculationKeepsWhatTheSceneGaveIt()
    {
        var gate = Gate(Calc.none, 5f);
        Assert.Equal("scene", gate.GateValue_Text!.Text);
        Assert.Equal("scene", gate.GateType_Text!.Text);
        Assert.Equal(Scene, gate.meshRenderer!.GetValue("_Color"));
    }

    /// <summary>Records the trigger volumes its body enters.</summary>
    private sealed class Toucher : Component
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject.Name);
    }

    /// <summary>
    /// The body is kinematic, so gravity does not move it and its path is just what Sweep asks for.
    /// </summary>
    private Toucher Mover(Vector3 from, out Rigidbody body)
    {
        var go = new GameObject("Mover");
        go.Transform.Position = from;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return go.AddComponent<Toucher>();
    }

    /// <summary>
    /// Moves the body in 40 equal steps, one frame each. From z = 0 to 10 that is 0.25 a frame,
    /// less than the gate's depth of 0.4, so the body overlaps the gate on the way instead of
    /// jumping past it. The start is read once, because the body's position changes during the
    /// loop.
    /// </summary>
    private void Sweep(Rigidbody body, Vector3 to)
    {
        var from = body.Position;
        for (int i = 1; i <= 40; i++)
        {
            body.MovePosition(Vector3.Lerp(from, to, i / 40f));
            Host.Run(1);
        }
    }

    /// <summary>
    /// The gate stands at z = 5, halfway along the sweep. An open gate is entered exactly once and
    /// remains open, as Toucher only records; a closed one yields no entry at all.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AClosedGateLetsThePlayerThroughUntouched(bool closeFirst, int entries)
    {
        var gate = Gate(Calc.Addition, 1f, at: new Vector3(0, 1, 5));
        var toucher = Mover(new Vector3(0, 1, 0), out var body);
        if (closeFirst) gate.CloseGate();

        Sweep(body, new Vector3(0, 1, 10));

        Assert.Equal(entries, toucher.Entered.Count);
        Assert.Equal(!closeFirst, gate.IsOpen);
    }

    /// <summary>
    /// CloseGate comes after DisabelCollider here, and must still mark the gate closed and start
    /// its feedback.
    /// </summary>
    [Fact]
    public void UsingAGateClosesItAndPlaysTheCloseOnce()
    {
        var gate = Gate(Calc.Addition, 1f);
        gate.DisabelCollider();
        gate.CloseGate();
        Assert.False(gate.IsOpen);
        Assert.True(gate.gateClose_FB!.IsPlaying);
    }

    /// <summary>
    /// Both rows use the same MultiplierGate component and differ only in the object's tag, so it
    /// is the tag that decides whether GatesDisabler closes it. In the second row the gate must
    /// stay open with its feedback silent.
    /// </summary>
    [Theory]
    [InlineData(TagsAndLayers.s_MultiplierGate_Tag, true)]
    [InlineData(TagsAndLayers.s_DecisionGate_Tag, false)]
    public void TheDisablerClosesMultiplierGatesItMeetsAndNothingElse(string tag, bool closed)
    {
        var gate = Gate(Calc.Multiplication, 2f, at: new Vector3(0, 1, 5));
        gate.GameObject.Tag = tag;
        var toucher = Mover(new Vector3(0, 1, 0), out var body);
        var volume = toucher.GameObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f, 2f, 2f);
        toucher.GameObject.AddComponent<GatesDisabler>();

        Sweep(body, new Vector3(0, 1, 10));

        Assert.Equal(!closed, gate.IsOpen);
        Assert.Equal(closed, gate.gateClose_FB!.IsPlaying);
    }

    /// <summary>
    /// 10 + 5 = 15 is cut to 12, and 10 - 20 = -10 is raised to 0. Zero times infinity is not a
    /// number, so the current 0 stays. With a maximum of -1, the 8 from 4 x 2 ends at 0, not at -1.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, Calc.Addition, 12f, 12f)]
    [InlineData(10f, 20f, Calc.Subtraction, 12f, 0f)]
    [InlineData(10f, 0f, Calc.Division, 12f, 12f)]   // infinite, clamped to the maximum
    [InlineData(0f, 0f, Calc.Division, 12f, 0f)]     // not a number: unchanged
    [InlineData(0f, float.PositiveInfinity, Calc.Multiplication, 12f, 0f)]
    [InlineData(4f, 2f, Calc.Multiplication, -1f, 0f)]
    public void FloatingGatesClampToTheRangeAndIgnoreResultsThatAreNotNumbers(float current, float amount, Calc calc, float max, float expected)
    {
        float result = MultiplierGateArithmetic.ApplyClamped(current, amount, calc, max);
        Assert.Equal(expected, result);
    }
}
