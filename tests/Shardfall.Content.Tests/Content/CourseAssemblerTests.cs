/*
 * Checks what CourseAssembler builds from segment records: objects with tags, layers, colliders
 * and renderers, and the spawn point that says where the next segment goes. Small segments made in
 * code by Segment go straight to AssembleSegment and the resulting template is inspected, while
 * the shipped catalogue comes through ContentLoader and CourseAssembler.Assemble. The last two
 * tests clone templates into the scene and let Host step the physics, so they judge the colliders
 * by how a ball behaves on them. Tests that pick a piece by child index rely on the spawn point
 * being child 0, with the pieces after it in record order.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Records;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Content;

public sealed class CourseAssemblerTests : GameTest
{
    /// <summary>
    /// Name, length and spawn point stay the same whatever pieces are passed, and the length is not
    /// fitted to them; the template test reads the name and spawn point back.
    /// </summary>
    private static SegmentRecord Segment(params PieceRecord[] pieces) => new()
    {
        Name = "test", Length = 20, SpawnPoint = [0, -3, 20], Pieces = [.. pieces],
    };

    /// <summary>
    /// Order matters: Pieces refers to these records by position, so an insertion shifts its
    /// indices. The stairs (z 1 to 3) lie inside the first floor (z 0 to 10), but their tag keeps
    /// the two from merging, so each has its own collider.
    /// </summary>
    private static readonly SegmentRecord s_mixed = Segment(
        new FloorPieceRecord { Position = [0, -0.5f, 5], Size = [10, 1, 10] },
        new SlopePieceRecord { Z = 10, StartHeight = 0, EndHeight = -3, Length = 10, Width = 10 },
        new WallPieceRecord { Position = [5.25f, 0.5f, 5], Size = [0.5f, 1, 10] },
        new FinishPieceRecord { Position = [0, 0, 8] },
        new FallDeathPieceRecord { Position = [0, -20, 10], Size = [60, 2, 40] },
        new FloorPieceRecord { Position = [0, -0.5f, 2], Size = [2, 1, 2], Tag = TagsAndLayers.s_Stairs_Tag });

    /// <summary>(piece index, tag, layer, trigger, drawn).</summary>
    public static TheoryData<int, string, int, bool, bool> Pieces => new()
    {
        { 0, TagsAndLayers.s_Ground_Tag, Layers.Ground, false, true },
        { 1, TagsAndLayers.s_Downhill_Tag, Layers.Ground, false, true },
        { 2, GameObject.UntaggedTag, Layers.Default, false, true },
        { 3, TagsAndLayers.s_Finish_Tag, Layers.Default, true, true },
        { 4, TagsAndLayers.s_FallDeathCollider_Tag, Layers.Default, true, false },
        { 5, TagsAndLayers.s_Stairs_Tag, Layers.Ground, false, true },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void EachPieceCarriesItsTagLayerColliderAndLooks(int index, string tag, int layer, bool trigger, bool drawn)
    {
        var track = new CourseAssembler().AssembleSegment(s_mixed);
        // Child 0 is the spawn point, hence the shift by one: the finish, record 3, is child 4.
        var piece = track.Transform.GetChild(index + 1).GameObject;

        Assert.Equal((tag, layer), (piece.Tag, piece.Layer));
        var box = piece.GetComponent<BoxCollider>()!;
        Assert.Equal(trigger, box.IsTrigger);
        // Would fail for a floor whose collider had been merged into another's.
        Assert.True(box.Enabled);
        var renderers = new List<Renderer>();
        // Searches the whole subtree, so a piece may be drawn by child objects as well as by
        // itself.
        piece.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Equal(drawn, renderers.Count > 0);
        // Assert.All passes on an empty list, so for the undrawn fall-death piece these three
        // checks hold trivially and the count above is the real test.
        Assert.All(renderers, r => Assert.Equal(ShaderKind.Toon, r.SharedMaterial!.Shader));
        Assert.All(renderers, r => Assert.True(r.SharedMaterial!.HasProperty("_Color")));
        Assert.All(renderers, r => Assert.NotNull(r.Mesh));
    }

    [Fact]
    public void ASegmentTemplateHasItsTrackAndSpawnPoint()
    {
        var track = new CourseAssembler().AssembleSegment(s_mixed);

        Assert.True(track.GameObject.IsTemplate);
        Assert.Equal("test", track.SegmentName);
        // Pins the child order that the index arithmetic of the other tests depends on.
        Assert.Same(track.Transform.GetChild(0), track.SpawnPoint);
        Assert.Equal(CourseAssembler.SpawnPointName, track.SpawnPoint!.GameObject.Name);
        Assert.Equal(new Vector3(0, -3, 20), track.SpawnPoint.LocalPosition);
    }

    /// <summary>(start height, end height, tag): the ramp's top surface meets flat floors at both heights.</summary>
    [Theory]
    [InlineData(0f, -5f, "Downhill")]
    [InlineData(-2f, 4f, "Uphill")]
    [InlineData(1f, 1f, "Ground")]
    public void ASlopeTopSurfaceRunsFromItsStartHeightToItsEndHeight(float start, float end, string tag)
    {
        // The ramp covers z 4 to 4 + 12 = 16, which gives the two z values expected below. Length
        // is measured along the ground: from 0 down to -5 the surface itself is 13 long (5, 12,
        // 13).
        var track = new CourseAssembler().AssembleSegment(Segment(
            new SlopePieceRecord { X = 1, Z = 4, StartHeight = start, EndHeight = end, Length = 12, Width = 6, Thickness = 0.8f }));
        var piece = track.Transform.GetChild(1);
        var box = piece.GameObject.GetComponent<BoxCollider>()!;
        // In the box's own space the top face is at +half.Y, with its near edge at -half.Z and its
        // far edge at +half.Z.
        var half = box.Size * 0.5f;

        Assert.Equal(tag, piece.GameObject.Tag);
        // Tests the top face and not the centre line, so a ramp that ignored its thickness when
        // placed would miss by about half of 0.8 and leave a step at the join.
        AssertNear(new Vector3(1, start, 4), piece.TransformPoint(new Vector3(0, half.Y, -half.Z)));
        AssertNear(new Vector3(1, end, 16), piece.TransformPoint(new Vector3(0, half.Y, half.Z)));
        Assert.Equal(6f, box.Size.X);
        Assert.Equal(0.8f, box.Size.Y, 4);
    }

    [Fact]
    public void TouchingPlainFloorsShareOneColliderAndKeepTheirLooks()
    {
        // The floors cover z 0 to 10, 10 to 20 and 20 to 30. The first two touch at z 10 and carry
        // no tag; the third touches at z 20, but its boost tag must keep it apart.
        var segment = Segment(
            new FloorPieceRecord { Position = [0, -0.5f, 5], Size = [10, 1, 10] },
            new FloorPieceRecord { Position = [0, -0.5f, 15], Size = [10, 1, 10], Color = "trackAlt" },
            new FloorPieceRecord { Position = [0, -0.5f, 25], Size = [10, 1, 10], Tag = TagsAndLayers.s_BoostTile_Tag });

        var merged = new CourseAssembler().AssembleSegment(segment);
        var separate = new CourseAssembler(mergeFloors: false).AssembleSegment(segment);

        // Two are the joined box and the boost tile; without merging each floor keeps its own,
        // which makes three.
        Assert.Equal(2, EnabledColliders(merged.GameObject).Count);
        Assert.Equal(3, EnabledColliders(separate.GameObject).Count);
        // Single also fails if more than one enabled collider has the ground tag, so a half-done
        // merge cannot slip by.
        var joined = EnabledColliders(merged.GameObject).Single(c => c.GameObject.Tag == TagsAndLayers.s_Ground_Tag);
        // Width and height stay as they were and the two lengths add up: 10 + 10 = 20.
        Assert.Equal(new Vector3(10, 1, 20), joined.Size);
        var renderers = new List<Renderer>();
        merged.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Equal(3, renderers.Count);
        // Merging must leave the looks alone: the second floor's "trackAlt" colour needs a
        // material of its own although its collider is shared.
        Assert.NotSame(renderers[0].SharedMaterial, renderers[1].SharedMaterial);
    }

    [Fact]
    public void TheShippedCatalogueBecomesLevelsOfSharedSegmentTemplates()
    {
        var content = ContentLoader.Load(ContentPaths.Find());
        var course = CourseAssembler.Assemble(content);

        Assert.Equal(content.Levels.Count, course.Levels.Count);
        for (int i = 0; i < content.Levels.Count; i++)
        {
            Assert.Equal(content.Levels[i].Type, course.Levels[i].LevelType);
            // Compares the names as sequences, so order and repeats count as well as which
            // segments occur.
            Assert.Equal(content.Levels[i].Tracks, course.Levels[i].Tracks.Select(t => t.SegmentName));
            // Levels hold references to one template per segment name, so a change to a template
            // shows in each level that uses it; clone before altering one.
            Assert.All(course.Levels[i].Tracks, t => Assert.Same(course.Segments[t.SegmentName], t));
        }
        Assert.Equal(content.LevelEnd, course.LevelEnd.SegmentName);
        Assert.Equal(content.BonusLevelEnd, course.BonusLevelEnd.SegmentName);
        Assert.All(course.Segments.Values, t => Assert.True(t.GameObject.IsTemplate));
    }

    /// <summary>A ball dropped on a segment's floor, cloned into the scene, comes to rest on it.</summary>
    [Theory]
    [InlineData("start_flat", 0f, 10f)]
    [InlineData("flat_run", 2f, 14.9f)]
    [InlineData("finish", -3f, 5f)]
    public void ABallDroppedOnAClonedSegmentRestsOnItsFloor(string segment, float x, float z)
    {
        var course = CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
        var clone = GameObject.Instantiate(course.Segments[segment].GameObject);
        // Moved away from the origin so that the test also proves the colliders follow the clone.
        // The ball's z below is offset by the same 100.
        clone.Transform.Position = new Vector3(0, 2, 100);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(x, 3.5f, 100 + z);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();

        Host.RunSeconds(3);

        // The floor's top is at local height 0, so the ball's centre settles at 2 + 0.5 = 2.5,
        // with 0.05 allowed either way.
        Assert.InRange(ball.Transform.Position.Y, 2.45f, 2.55f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
        Assert.NotNull(clone.GetComponent<Track>()!.SpawnPoint);
        // The clone's track must point at its own spawn point; a reference still leading to the
        // template's child would be marked as a template here.
        Assert.False(clone.GetComponent<Track>()!.SpawnPoint!.GameObject.IsTemplate);
    }

    /// <summary>
    /// The plain track segments, laid out as the sequencer lays them (each at the previous spawn point), carry a
    /// ball pushed from the start over every join to the finish without a fall into the void. (The shipped
    /// levels put gates and obstacles on the way, which a bare pushed ball is not meant to pass.)
    /// </summary>
    [Theory]
    [InlineData("start_flat slope_down finish")]
    [InlineData("start_flat slope_down flat_run slope_steep finish")]
    [InlineData("start_flat flat_run slope_down flat_narrow slope_steep finish")]
    [InlineData("start_flat slope_steep flat_run slope_down flat_run finish")]
    [InlineData("start_flat piece_coin slope_down flat_run finish")]
    public void ABallRollsFromTheStartOfAPlainCourseOverEveryJoinToTheFinish(string segments)
    {
        var course = CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
        var templates = segments.Split(' ').Select(n => course.Segments[n]).ToList();
        var at = Vector3.Zero;
        foreach (var template in templates)
        {
            var clone = GameObject.Instantiate(template.GameObject).GetComponent<Track>()!;
            // Place the clone before reading its spawn point: Position is in world space, so read
            // earlier it would lack the offset of the segments laid so far.
            clone.Transform.Position = at;
            at = clone.SpawnPoint!.Position;
        }
        var ball = new GameObject("Ball");
        // At height 0.5, its own radius, the ball starts resting on a floor whose top is at 0.
        ball.Transform.Position = new Vector3(0, 0.5f, 2);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        var touched = ball.AddComponent<TriggerLog>();
        // The only push the test gives; after it, slopes and momentum must carry the ball.
        body.Velocity = new Vector3(0, 0, 8);

        // Stops at the first recorded end or after 3600 frames. A ball that stalls on a join
        // leaves Tags empty and cannot pass the check below.
        Host.RunUntil(() => touched.Tags.Count > 0, maxFrames: 60 * 60);

        Assert.Equal([TagsAndLayers.s_Finish_Tag], touched.Tags);
    }

    /// <summary>
    /// Records the tags of the end triggers the ball enters, in order, so the test can tell a
    /// finish from a fall.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Tags = new();
        // Only the ends of a run count: the finish, or a fall into the void; a coin on the way is no end.
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.GameObject.Tag is TagsAndLayers.s_Finish_Tag or TagsAndLayers.s_FallDeathCollider_Tag) Tags.Add(other.GameObject.Tag);
        }
    }

    /// <summary>
    /// Counts just the boxes that can collide, so the result is the same whether merging switches a
    /// collider off or removes it. Inactive objects are searched too.
    /// </summary>
    private static List<BoxCollider> EnabledColliders(GameObject root)
    {
        var all = new List<BoxCollider>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => c.Enabled).ToList();
    }

    /// <summary>
    /// Allows a distance of 0.001, since rotating a ramp and transforming its corners leaves float
    /// rounding that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
