/*
 * Tests obstacle pieces at two stages: as JSON that the loader must refuse, and as assembled
 * objects that must carry the right components, tags and behaviour. The refusal theory wraps a
 * piece in a small segment through ErrorsOf and reads the validation messages. The other tests
 * call Spawn, which assembles a shipped segment, clones it and advances the host one step, then
 * gather components from the clone with All. Where movement matters they run the host further and
 * compare the state before and after.
 */
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Content;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Obstacles;

/// <summary>The obstacle family's pieces: their checks, and the shipped showcase segments as the game lays them out.</summary>
public sealed class ObstacleContentTests : GameTest
{
    /// <summary>
    /// Validates a segment holding a sound floor and the given piece. The floor takes index 0, so
    /// the piece under test is reported as $.pieces[1]. In the $$ raw string single braces are
    /// plain JSON and only the doubled ones insert the piece. Validate returns its errors, so
    /// nothing has to be caught here.
    /// </summary>
    private static IReadOnlyList<string> ErrorsOf(string piece)
    {
        using var content = new TempContent();
        content.Write("segments/flat.json", $$"""
            { "name": "flat", "length": 10, "spawnPoint": [0, 0, 10],
              "pieces": [ { "kind": "floor", "position": [0, -0.5, 5], "size": [10, 1, 10] }, {{piece}} ] }
            """);
        return ContentLoader.Validate(content.Directory);
    }

    /// <summary>(piece, the one error expected).</summary>
    [Theory]
    [InlineData("""{ "kind": "obstacle", "position": [0, 0, 5] }""", "$.pieces[1].type: missing required field 'type'")]
    [InlineData("""{ "kind": "obstacle", "type": "Anvil", "position": [0, 0, 5] }""", "$.pieces[1].type: unknown value 'Anvil' (expected one of: ParkingPoles, Hammer, BrickWall, FlowerPot)")]
    [InlineData("""{ "kind": "obstacle", "type": "BrickWall", "position": [0, 0, 5], "rows": 0 }""", "$.pieces[1].rows: expected a whole number from 1 to 12, got 0")]
    [InlineData("""{ "kind": "obstacle", "type": "Hammer", "position": [0, 0, 5], "swingAngle": 120 }""", "$.pieces[1].swingAngle: expected degrees above 0 up to 90, got 120")]
    [InlineData("""{ "kind": "obstacle", "type": "Hammer", "position": [0, 0, 5], "weight": 3 }""", "$.pieces[1]")]
    [InlineData("""{ "kind": "bowlingBall", "position": [0, 1, 5] }""", "$.pieces[1].stopperPosition: missing required field 'stopperPosition'")]
    [InlineData("""{ "kind": "bowlingBall", "position": [0, 1, 5], "stopperPosition": [0, 1, 0], "speed": -1 }""", "$.pieces[1].speed: expected a number from 0 to 200, got -1")]
    [InlineData("""{ "kind": "pillow", "position": [0, 0, 5], "size": [4, 0, 4] }""", "$.pieces[1].size[1]: expected a positive size, got 0")]
    [InlineData("""{ "kind": "decisionGate", "type": "Poison", "position": [0, 0, 5] }""", "$.pieces[1].type: unknown value 'Poison' (expected one of: Refill, Heal)")]
    [InlineData("""{ "kind": "trampoline", "position": [0, 0, 5], "bounciness": 1.5 }""", "$.pieces[1].bounciness: expected a number from 0 to 1, got 1.5")]
    [InlineData("""{ "kind": "rotatingProp", "size": [8, 0.5, 0.5] }""", "$.pieces[1].position: missing required field 'position'")]
    [InlineData("""{ "kind": "shuttlingProp", "position": [0, 0.5, 5], "clampPos": 3, "clampNeg": 3, "movementSpeed": 0 }""", "$.pieces[1].movementSpeed: expected a positive number, got 0")]
    [InlineData("""{ "kind": "shuttlingProp", "position": [0, 0.5, 5], "clampPos": 3, "clampNeg": 3, "movementSpeed": 1, "startFrom": "up" }""", "$.pieces[1].startFrom: unknown value 'up' (expected one of: right, left)")]
    [InlineData("""{ "kind": "tutorialArrow", "position": [0, 0, 5], "showAtLevel": 0 }""", "$.pieces[1].showAtLevel: expected a whole number from 1 to 2147483647, got 0")]
    public void ABrokenPieceIsRefusedNamingFileAndPath(string piece, string expected)
    {
        var errors = ErrorsOf(piece);
        // Exactly one error is allowed, so a fault must not set off follow-up messages, and the
        // surrounding segment must itself be valid. The expected text is only searched for within
        // the message, which lets the unknown weight field row give just the path.
        var error = Assert.Single(errors);
        Assert.StartsWith("content/segments/flat.json: ", error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Loaded on first use and shared by the tests of this class, so the shipped content is read
    /// only once.
    /// </summary>
    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));

    /// <summary>Clones a shipped segment the way the level sequencer lays a course out: a copy placed at a spawn point.</summary>
    private GameObject Spawn(string segment)
    {
        // The clone is positioned before the host steps, so that step already runs with the pieces
        // at their spawn place. Callers receive objects that have been through one step, not
        // freshly built ones.
        var track = new CourseAssembler().AssembleSegment(s_content.Value.Segments[segment]);
        var clone = GameObject.Instantiate(track);
        clone.Transform.Position = s_spawnAt;
        Host.Step();
        return clone.GameObject;
    }

    /// <summary>Where the copy goes: as if an earlier segment ended there, so nothing relies on lying at the origin.</summary>
    private static readonly System.Numerics.Vector3 s_spawnAt = new(0, -3, 40);

    /// <summary>
    /// Collects components from the object and its descendants, inactive ones included, so hidden
    /// parts are checked too. Some tests rely on the order of the result and pick entries by index.
    /// </summary>
    private static List<T> All<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Requires at least one renderer, and the toon shader on all of them. The emptiness check is
    /// needed because Assert.All passes on an empty list, so a piece that draws nothing would
    /// otherwise succeed.
    /// </summary>
    private static void Drawn(GameObject piece)
    {
        var renderers = All<Renderer>(piece);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(ShaderKind.Toon, r.SharedMaterial!.Shader));
    }

    [Fact]
    public void TheObstacleSegmentHoldsPolesASwingingHammerALooseBrickWallAndPots()
    {
        var root = Spawn("piece_obstacle");
        var obstacles = All<Obstacle>(root);
        // Fixes the order as well as the kinds. The rest of the test depends on it: index 0 is the
        // poles, 1 the hammer, 2 the wall, and from 3 on come the pots.
        Assert.Equal(
            [ObstacleType.ParkingPoles, ObstacleType.Hammer, ObstacleType.BrickWall, ObstacleType.FlowerPot, ObstacleType.FlowerPot],
            obstacles.Select(o => o.Type));
        foreach (var o in obstacles)
        {
            Drawn(o.GameObject);
            // Triggers are left out because the rule concerns solid colliders: these carry the
            // obstacle tag, and a search up through their parents must lead back to the Obstacle
            // that owns them.
            var colliders = All<Collider>(o.GameObject).Where(c => !c.IsTrigger).ToList();
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c => Assert.Equal(TagsAndLayers.s_Obstacle_Tag, c.GameObject.Tag));
            Assert.All(colliders, c => Assert.Same(o, c.GetComponentInParent<Obstacle>()));
        }

        var trigger = Assert.Single(All<ObstacleTrigger>(root));
        // The trigger has to refer to the poles of this clone. A reference still pointing at the
        // segment it was copied from would be a different object and fail Assert.Same.
        Assert.Same(obstacles[0], trigger.Obstacle);
        Assert.Equal(TagsAndLayers.s_ObstacleTrigger_Tag, trigger.GameObject.Tag);
        Assert.True(trigger.collider!.IsTrigger);

        var hammer = obstacles[1];
        // The hammer's collider belongs to a separate body, the head. That body is kinematic, so
        // physics forces do not move it; the Animator is looked up on the hammer and the
        // ObstacleSwing on the head.
        var head = hammer.collider!.AttachedRigidbody!;
        Assert.True(head.IsKinematic);
        Assert.NotNull(hammer.GetComponent<Animator>());
        Assert.NotNull(head.GetComponent<ObstacleSwing>()!.guide);

        var wall = obstacles[2];
        // 24 is the number of bricks in the shipped wall, so a change to its layout in the content
        // must be followed here. After the one step in Spawn the bricks are still kinematic and
        // still children of the wall.
        Assert.Equal(24, wall.bricks.Count);
        Assert.All(wall.bricks, b => Assert.True(b.IsKinematic && b.Transform.IsChildOf(wall.Transform)));

        foreach (var pot in obstacles.Skip(3))
        {
            // The shattered pot must be marked as a template and carry the component
            // DestroySelfWhenActive.
            var fracture = pot.GetComponent<PotFracture>()!;
            Assert.True(fracture.shatteredPot_Template!.IsTemplate);
            Assert.NotNull(fracture.shatteredPot_Template.GetComponent<DestroySelfWhenActive>());
            Assert.Same(pot.GetComponent<Collider>(), pot.collider);
        }
    }

    [Fact]
    public void ThePillowGateAndTrampolineSegmentsCarryTheirTagsLayersAndComponents()
    {
        var pillow = Assert.Single(All<Pillow>(Spawn("piece_pillow")));
        Assert.Equal(TagsAndLayers.s_Pillow_Tag, pillow.GameObject.Tag);
        Assert.NotNull(pillow.animator);
        Assert.False(pillow.GetComponent<Collider>()!.IsTrigger);
        Drawn(pillow.GameObject);
        // The squash is measured on a named child, not on the pillow's own transform. After 0.3
        // seconds its height scale must lie between 0.3 and 0.6; a range is used because the value
        // is read at a moment of a running animation.
        var squash = pillow.Transform.Find(CourseAssembler.SquashName)!;
        pillow.CompressPillow();
        Host.RunSeconds(0.3);
        Assert.InRange(squash.LocalScale.Y, 0.3f, 0.6f);

        var gates = All<DecisionGate>(Spawn("piece_decisionGate"));
        // The order counts here too: the refill gate comes before the heal gate in the segment.
        Assert.Equal([DecisionGateType.Refill, DecisionGateType.Heal], gates.Select(g => g.Type));
        Assert.All(gates, g => Assert.Equal(TagsAndLayers.s_DecisionGate_Tag, g.GameObject.Tag));
        Assert.All(gates, g => Assert.True(g.collider!.IsTrigger && g.IsOpen));
        Assert.All(gates, g => Drawn(g.GameObject));

        var trampoline = Assert.Single(All<Trampoline>(Spawn("piece_trampoline")));
        // Besides its own tag the trampoline sits on the Ground layer, and its pad is solid with a
        // bounciness of 0.8. It must not count as triggered before anything has touched it.
        Assert.Equal((TagsAndLayers.s_Trampoline_Tag, Layers.Ground), (trampoline.GameObject.Tag, trampoline.GameObject.Layer));
        var pad = trampoline.GetComponent<Collider>()!;
        Assert.False(pad.IsTrigger);
        Assert.Equal(0.8f, pad.Material!.Bounciness);
        Assert.False(trampoline.IsTriggered);
        Drawn(trampoline.GameObject);
    }

    /// <summary>
    /// Spawn puts the segments at the same point and the test does not remove the earlier ones, so
    /// props from several segments are present while the host runs.
    /// </summary>
    [Fact]
    public void TheMovingPropSegmentsMoveKinematicBodiesAndTheBallMeetsItsStopper()
    {
        var rotator = Assert.Single(All<Rotator>(Spawn("piece_rotatingProp")));
        Assert.True(rotator.rotate && rotator.GetComponent<Rigidbody>()!.IsKinematic);
        // Taken after Spawn, which has already advanced one step, so the comparison covers only
        // the 0.2 seconds that follow.
        var before = rotator.Transform.Rotation;
        Host.RunSeconds(0.2);
        Assert.NotEqual(before, rotator.Transform.Rotation);

        var shuttle = Assert.Single(All<PositionLoop>(Spawn("piece_shuttlingProp")));
        Assert.True(shuttle.GetComponent<Rigidbody>()!.IsKinematic);
        float x = shuttle.Transform.Position.X;
        Host.RunSeconds(0.2);
        // Checks the direction as well as the motion: the shipped prop must first travel towards
        // positive X.
        Assert.True(shuttle.Transform.Position.X > x);

        var root = Spawn("piece_bowlingBall");
        var ball = Assert.Single(All<BowlingBall>(root));
        Assert.Equal(TagsAndLayers.s_Obstacle_Tag, ball.GameObject.Tag);
        Assert.Equal(ObstacleType.BowlingBall, ball.GetComponent<Obstacle>()!.Type);
        // The stopper is found by name among the triggers; its tag is then compared with the one
        // BowlingBall declares, since the two names are set in different classes.
        var stopper = Assert.Single(All<Collider>(root), c => c.IsTrigger && c.GameObject.Name == CourseAssembler.BowlingBallStopperName);
        Assert.Equal((CourseAssembler.BowlingBallStopperName, BowlingBall.s_BowlingBallStopper_Tag), (stopper.GameObject.Name, stopper.GameObject.Tag));
        // The wait has an upper limit, so a ball that misses its stopper fails with this message
        // instead of running forever.
        Assert.True(Host.RunUntil(() => ball.IsStopped, 600), "the ball never reached its stopper");
        // 40 is the Z of s_spawnAt, so the ball must have stopped less than 36 units beyond the
        // spawn point, below Z = 76.
        Assert.True(ball.Transform.Position.Z < 40 + 36);

        var arrow = Assert.Single(All<TutorialDirectionalArrow>(Spawn("piece_tutorialArrow")));
        Assert.True(arrow.GameObject.ActiveSelf);
        Drawn(arrow.GameObject);
    }
}
