/*
 * Checks how levels get their surrounding world, from the name in the level catalogue to the
 * meshes standing round the course. The first tests write small content directories and read back
 * the loader's errors or levels, while the later ones use the shipped content, held in lazy static
 * fields. For the dressing tests, SpawnCourse instantiates a level's track templates, a
 * WorldDresser dresses them, and the scene is then inspected through Components. Culling and
 * rebuilding of scenery are tested directly on boxes and a hand-made course profile, with no
 * tracks spawned.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Look;
using Shardfall.Content.Worlds;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Content;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Worlds;

/// <summary>The worlds around the course: levels name them, each builds its scenery as drawing only, and play is unchanged by it.</summary>
public sealed class WorldTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so these are static to load the
    /// shipped content once, on first use. The tests share the objects, so a test that changed a
    /// template or the look would affect the others.
    /// </summary>
    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));
    private static readonly Lazy<CourseTemplates> s_course = new(() => CourseAssembler.Assemble(s_content.Value));
    private static readonly Lazy<GameLook> s_look = new(() => LookLoader.Load(ContentPaths.Find()));

    /// <summary>
    /// The names stand out of alphabetical order here, while the expected message lists them as
    /// day, desert, toon, so the sorting is tested too.
    /// </summary>
    private const string Look = """{ "environments": { "day": {}, "toon": {}, "desert": {} } }""";

    /// <summary>
    /// Takes raw JSON, so a string value must bring its own quotes: "\"desert\"" ends up as
    /// "environment": "desert". Replace leaves the text as it is when it finds no match, so the
    /// level entry quoted here must stay identical to the one in TempContent.Levels.
    /// </summary>
    private static string LevelsWith(string environmentField) => TempContent.Levels.Replace(
        """{ "type": "Regular", "tracks": ["flat", "flat"] }""", """{ "type": "Regular", "tracks": ["flat", "flat"], "environment": """ + environmentField + " }");

    /// <summary>
    /// Each row pairs the raw JSON value with a fragment the error must contain. "Desert" is
    /// refused although "desert" exists, so names are case-sensitive. For the number and the array
    /// only the path is expected, not the wording.
    /// </summary>
    public static TheoryData<string, string> BadEnvironments() => new()
    {
        { "\"moon\"", "$.levels[1].environment: unknown environment 'moon' (look.json defines: day, desert, toon)" },
        { "\"Desert\"", "$.levels[1].environment: unknown environment 'Desert'" },
        { "\"\"", "$.levels[1].environment: expected an environment name, got an empty string" },
        { "3", "$.levels[1].environment" },
        { "[\"desert\"]", "$.levels[1].environment" },
    };

    [Theory]
    [MemberData(nameof(BadEnvironments))]
    public void ALevelNamingAnEnvironmentTheLookLacksIsRefusedWithFileAndPath(string field, string expected)
    {
        using var content = new TempContent();
        // The look has to be in the same directory, because the names in the catalogue are checked
        // against the environments it defines.
        content.Write(LookLoader.FileName, Look);
        content.Write(ContentLoader.CatalogueFile, LevelsWith(field));
        var errors = ContentLoader.Validate(content.Directory);
        // Type errors carry the reader's line and position between the file and the path.
        Assert.Contains(errors, e => e.StartsWith("content/levels.json: ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelKeepsTheEnvironmentItNamesAndOneNamingNoneKeepsTheScenesOwn()
    {
        using var content = new TempContent();
        content.Write(LookLoader.FileName, Look);
        content.Write(ContentLoader.CatalogueFile, LevelsWith("\"desert\""));
        var loaded = ContentLoader.Load(content.Directory);
        // Only the level at index 1 was given a name; its neighbours stay null instead of being
        // filled with a default at load time.
        Assert.Equal([null, "desert", null], loaded.Levels.Select(l => l.Environment));
        Assert.Equal("desert", CourseAssembler.Assemble(loaded).Levels[1].Environment);
    }

    [Fact]
    public void TheShippedCatalogueMovesThroughAtLeastFourWorldsEachWithSceneryAndATrackPattern()
    {
        // The level at index 0 is left out, and a level naming no environment counts as being in
        // the default one.
        var played = s_content.Value.Levels.Skip(1).Select(l => l.Environment ?? WorldDresser.DefaultEnvironment).ToList();
        var worlds = played.Distinct().ToList();
        Assert.True(worlds.Count >= 4, string.Join(", ", worlds));
        // A world lasts a stretch of levels, not one: the player notices the move to the next.
        int changes = played.Zip(played.Skip(1)).Count(p => p.First != p.Second);
        // Reaching each new world takes one change, so equality means no world is returned to. A A
        // B B C has 3 worlds and 2 changes and passes; A B A has 2 worlds but also 2 changes and
        // fails.
        Assert.Equal(worlds.Count - 1, changes);
        foreach (var name in worlds)
        {
            var env = s_look.Value.Environment(name);
            Assert.Contains(env.Scenery, l => l.Kind == SceneryKind.Ground);
            Assert.True(env.Scenery.Count >= 3, $"{name}: {env.Scenery.Count} layers");
            Assert.True(env.TrackPattern.Tile > 0, name);
        }
    }

    public static TheoryData<string> EveryEnvironment() => new(LookLoader.Load(ContentPaths.Find()).Environments.Keys.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void EachWorldStandsScenerySurroundingTheCourseAsDrawingOnly(string environment)
    {
        var tracks = SpawnCourse(3);
        // Counted after the course is spawned and before it is dressed, so any difference later
        // comes from the scenery.
        int bodies = Runtime.Physics.BodyCount;
        var dresser = new WorldDresser(s_look.Value);

        dresser.Dress(new Level(Shardfall.Game.Core.LevelType.Regular, [], LevelState.none) { Environment = environment }, tracks);
        Host.Step();

        Assert.Equal(environment, dresser.CurrentEnvironment);
        var root = dresser.SceneryRoot!;
        Assert.Empty(Components<Collider>(root));
        Assert.Empty(Components<Rigidbody>(root));
        Assert.Equal(bodies, Runtime.Physics.BodyCount);
        // The average below uses whole-number division: 40 meshes with 20,000 vertices give 500.
        // With no renderers at all it throws, which fails the test as well.
        var renderers = Components<Renderer>(root);
        // Few draws: one merged mesh per colour and stretch of course, not one per tree.
        Assert.True(renderers.Sum(r => r.Mesh!.VertexCount) / renderers.Count > 300, $"{renderers.Count} meshes");
        Assert.All(renderers, r => Assert.True(r.Mesh!.VertexCount > 0 && r.SharedMaterial!.GetFloat(ShaderProperty.OutlineWidth) == 0f));

        // Land all round: both sides out to the fog, from behind the start to past the finish, under the course.
        var course = CourseProfile.Of(tracks);
        // Starts from a real piece's box, since starting from an empty box at the origin would
        // pull the origin into the result.
        var all = renderers[0].Bounds;
        foreach (var r in renderers) { all.Encapsulate(r.Bounds.Min); all.Encapsulate(r.Bounds.Max); }
        Assert.True(all.Min.X < -200 && all.Max.X > 200, $"{all.Min.X} .. {all.Max.X}");
        Assert.True(all.Min.Z < course.StartZ - 100 && all.Max.Z > course.EndZ + 200, $"{all.Min.Z} .. {all.Max.Z} for {course.StartZ} .. {course.EndZ}");
        Assert.True(all.Min.Y < course.FloorAt(course.StartZ), "the land lies under the course");
        // Dressing also changes the current render settings, not just the scene's objects.
        Assert.Equal(RenderSettings.Current.SkyTop, s_look.Value.Environment(environment).SkyTop);

        // Seen from mid-course, the few stretches in view are drawn, not the whole world.
        var eye = new Vector3(0, course.FloorAt(course.StartZ + 60) + 6, course.StartZ + 60);
        int drawn = dresser.Pieces.Count(p => SceneryCulling.Shows(p.Mesh.Bounds, p.Small, eye, Vector3.UnitZ, 105f));
        // At least one piece must be drawn, so culling everything fails too; the next check
        // requires at least one piece to be left out.
        Assert.InRange(drawn, 1, 64);
        Assert.Contains(dresser.Pieces, p => !SceneryCulling.Shows(p.Mesh.Bounds, p.Small, eye, Vector3.UnitZ, 105f));
    }

    /// <summary>
    /// The small flag decides what happens past the fog: a small piece at 140 m is dropped, a large
    /// one at 400 m is kept. Lying wholly behind the eye drops even a large piece. The one at the
    /// side is about 81 m away, inside the 90 m.
    /// </summary>
    public static TheoryData<string, bool, Vector3, bool> CullingCases() => new()
    {
        // what, small, the piece's centre (a 10 m box), drawn? — the eye at the origin looking along +z, fog ending at 90 m
        { "ahead, near", true, new(0, 0, 40), true },
        { "ahead, past the fog", true, new(0, 0, 140), false },
        { "land past the fog still shapes the horizon", false, new(0, 0, 400), true },
        { "just behind, still reaching past the eye", true, new(0, 0, -8), true },
        { "wholly behind", false, new(0, 0, -30), false },
        { "beside, within the fog", true, new(80, 0, 10), true },
    };

    [Theory]
    [MemberData(nameof(CullingCases))]
    public void SceneryBehindTheCameraOrSmallPiecesPastTheFogAreLeftUndrawn(string what, bool small, Vector3 centre, bool drawn)
    {
        var box = new Engine.Rendering.Bounds(centre, new Vector3(10, 10, 10));
        Assert.True(drawn == SceneryCulling.Shows(box, small, Vector3.Zero, Vector3.UnitZ, 90f + SceneryCulling.FogMargin), what);
    }

    /// <summary>
    /// Scenery is gathered in lists handed on from one course's build to the next: a world built again after
    /// another must come out corner for corner as it did the first time, with nothing of the world between.
    /// </summary>
    [Fact]
    public void SceneryBuiltAgainAfterAnotherWorldIsTheSameCornerForCorner()
    {
        var course = new CourseProfile(0f, [0f, -1f, -2f, -2f, -3f, -5f, -5f, -6f, -8f, -8f, -9f], [5f, 5f, 5f, 6f, 6f, 5f, 5f, 5f, 5f, 5f, 5f]);
        var worlds = s_look.Value.Environments.Where(e => e.Value.Scenery.Count > 0).Take(2).ToList();
        Assert.Equal(2, worlds.Count);
        // ToArray takes a copy of the corners, so a later build reusing its lists cannot alter
        // what was saved from an earlier one.
        static List<Vector3[]> Corners(IReadOnlyList<SceneryPiece> pieces) => pieces.Select(p => p.Mesh.Vertices.ToArray()).ToList();
        // The first and third builds get identical arguments, including the final 7; only the one
        // between differs.
        var first = Corners(SceneryBuilder.Build(worlds[0].Value.Scenery, course, 7));
        var between = Corners(SceneryBuilder.Build(worlds[1].Value.Scenery, course, 8));
        var again = Corners(SceneryBuilder.Build(worlds[0].Value.Scenery, course, 7));
        Assert.NotEmpty(between);
        // The loop below runs over the first build's pieces only, so extra pieces in the second
        // would go unnoticed without this.
        Assert.Equal(first.Count, again.Count);
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i], again[i]);
    }

    [Fact]
    public void TheSameCourseIsDressedFromTheSameMeshesAndTheOldSceneryGoes()
    {
        var tracks = SpawnCourse(4);
        var dresser = new WorldDresser(s_look.Value);
        var level = new Level(Shardfall.Game.Core.LevelType.Regular, [], LevelState.none) { Environment = "dusk" };
        dresser.Dress(level, tracks);
        var first = dresser.SceneryRoot!;
        var meshes = Components<Renderer>(first).Select(r => r.Mesh!.Id).ToList();
        dresser.Dress(level, tracks);
        // The old root is checked only after a step has run, so its removal may be completed
        // during that step.
        Host.Step();
        Assert.False(first.IsAlive);
        // Equal ids in the same order show that the second dressing reused the meshes instead of
        // building equal ones.
        Assert.Equal(meshes, Components<Renderer>(dresser.SceneryRoot!).Select(r => r.Mesh!.Id));
        Assert.Single(Runtime.Scenes.ActiveScene.RootObjects, o => o.Name == WorldDresser.SceneryRootName);
    }

    [Fact]
    public void TheTracksFloorsTakeTheWorldsPatternAndPaletteWhileTheirTemplatesKeepTheirOwn()
    {
        var tracks = SpawnCourse(3);
        new WorldDresser(s_look.Value).Dress(new Level(Shardfall.Game.Core.LevelType.Regular, [], LevelState.none) { Environment = "desert" }, tracks);
        var desert = s_look.Value.Environment("desert");
        var floors = tracks.SelectMany(t => Components<Renderer>(t.GameObject))
            .Where(r => r.SharedMaterial!.Name == "World " + CoursePalette.Track).ToList();
        // Assert.All passes on an empty list, so without this a renamed material would make the
        // checks below test nothing.
        Assert.NotEmpty(floors);
        Assert.All(floors, r =>
        {
            Assert.Equal(desert.Palette[CoursePalette.Track], r.GetValue(ShaderProperty.Color));
            Assert.Equal(desert.TrackPattern.Tile, r.GetValue(ShaderProperty.Pattern).X);
        });
        // These are the shared templates that the spawned tracks were instantiated from; a world
        // material found here would have leaked from the copies into them.
        var template = s_course.Value.Levels[3].Tracks.SelectMany(t => Components<Renderer>(t.GameObject));
        Assert.DoesNotContain(template, r => r.SharedMaterial!.Name.StartsWith("World ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lays the tracks of the level at this index end to end, the first at the origin and each next
    /// one at the spawn point of the one before. A track without a spawn point leaves the position
    /// unchanged.
    /// </summary>
    private List<Track> SpawnCourse(int level)
    {
        var tracks = new List<Track>();
        var at = Vector3.Zero;
        foreach (var template in s_course.Value.Levels[level].Tracks)
        {
            var t = GameObject.Instantiate(template);
            // The track must be moved before its spawn point is read, or the next track would be
            // placed from the unmoved position.
            t.Transform.Position = at;
            at = t.SpawnPoint?.Position ?? at;
            tracks.Add(t);
        }
        return tracks;
    }

    private static List<T> Components<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
