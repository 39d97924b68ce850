using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Input;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Movement;

/// <summary>
/// The rolling movement on the 60 m test course (a slope, a stair flight, a downhill and a gap), laid out from the
/// shipped segments the way the level sequencer lays them, with the player steering hard to one side the whole way.
/// A stand-in for the contact dispatcher's surface probe sets the ground kind from the tag under the player, so
/// the stairs' pull and the speed caps by ground act as in play.
/// </summary>
public class TestCourseRunTests : GameTest
{
    private static readonly string[] s_segments = ["test_course_slope", "test_course_stairs", "test_course_downhill", "test_course_gap"];

    /// <summary>Game seconds the 60 m may take: a brisk roll needs well under half of it.</summary>
    private const double BoundSeconds = 12.0;

    private readonly ScriptedInput _script;

    public TestCourseRunTests() : this(new ScriptedInput()) { }

    private TestCourseRunTests(ScriptedInput script) : base(script) => _script = script;

    public static TheoryData<float, bool> Runs => new()
    {
        { 1.0f, true }, { 1.35f, true }, { 1.75f, true },
        { 1.0f, false }, { 1.35f, false }, { 1.75f, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheItemRollsTheTestCourseToTheFinishAboveTheSurfaceAndInsideTheWalls(float timeScale, bool steerRight)
    {
        using var content = TestCourseContent.Create(s_segments);
        var course = CourseAssembler.Assemble(ContentLoader.Load(content.Directory));
        var at = Vector3.Zero;
        foreach (var template in course.Levels[1].Tracks)
        {
            var clone = GameObject.Instantiate(template.GameObject).GetComponent<Track>()!;
            clone.Transform.Position = at;
            at = clone.SpawnPoint!.Position;
        }
        float endZ = at.Z;

        var rig = new MovementRig(Player.StartPosition);
        var touched = rig.Object.AddComponent<TriggerLog>();
        rig.Object.AddComponent<SurfaceProbe>();
        Runtime.Time.TimeScale = timeScale;
        ScriptHardSteering(steerRight, frames: (int)(BoundSeconds / timeScale * 60) + 60);
        Host.Step();
        rig.StartRolling();

        int maxFrames = (int)Math.Ceiling(BoundSeconds / timeScale * 60);
        float lowest = float.MaxValue, widest = 0f;
        int frames = 0;
        bool done = Host.RunUntil(() =>
        {
            frames++;
            var p = rig.Body.Position;
            float clearance = p.Y - MovementRig.Radius - SurfaceBelow(p);
            lowest = MathF.Min(lowest, clearance);
            widest = MathF.Max(widest, MathF.Abs(p.X));
            return touched.Tags.Count > 0;
        }, maxFrames);

        Assert.True(done, $"no finish within {maxFrames} frames; the item stopped at {rig.Body.Position} of {endZ} m");
        Assert.Equal([TagsAndLayers.s_Finish_Tag], touched.Tags);
        // A hard landing on a step presses the item into it for a step or two (about a third of its radius at the
        // stairs' pull); half its radius is the most that is still a contact the solver pushes back out, well
        // short of the centre passing the surface, which is a fall through.
        Assert.True(lowest > -MovementRig.Radius / 2f, $"the item sank {-lowest:0.000} m into the course");
        Assert.True(widest < 5f, $"the item went {widest:0.00} m to the side, beyond the track's 5 m half-width");
    }

    // Flick after flick towards one side: press mid-screen, drag 270 pixels in nine frames, lift, again.
    private void ScriptHardSteering(bool right, int frames)
    {
        float dir = right ? 1f : -1f;
        for (long f = 0; f < frames; f += 12)
        {
            _script.Down(f, 270f, 480f);
            for (int i = 1; i <= 9; i++) _script.Move(f + i, 270f + dir * 30f * i, 480f);
            _script.Up(f + 10, 270f + dir * 270f, 480f);
        }
    }

    // The highest course surface at the item's x and z (the ground layer seen from far above).
    private static float SurfaceBelow(Vector3 p)
    {
        var from = new Vector3(p.X, p.Y + 50f, p.Z);
        return Shardfall.Engine.Physics.Physics.Raycast(from, -MathEx.Up, out var hit, 200f, 1 << Layers.Ground) ? hit.Point.Y : float.MinValue;
    }

    private sealed class TriggerLog : Component
    {
        public readonly List<string> Tags = new();
        protected override void OnTriggerEnter(Collider other) => Tags.Add(other.GameObject.Tag);
    }

    /// <summary>Sets the hub's ground kind from the tag straight below the player, once per frame.</summary>
    private sealed class SurfaceProbe : Component
    {
        protected override void OnFrame()
        {
            var hub = GetComponent<Player>()!;
            if (!Shardfall.Engine.Physics.Physics.Raycast(Transform.Position, -MathEx.Up, out var hit, 100f, 1 << Layers.Ground, ignore: this)) return;
            switch (hit.Collider!.GameObject.Tag)
            {
                case TagsAndLayers.s_Ground_Tag: hub.ChangeGroundType(PlayerGroundType.Ground); break;
                case TagsAndLayers.s_Stairs_Tag: hub.ChangeGroundType(PlayerGroundType.Stairs); break;
                case TagsAndLayers.s_Uphill_Tag: hub.ChangeGroundType(PlayerGroundType.Uphill); break;
                case TagsAndLayers.s_Downhill_Tag: hub.ChangeGroundType(PlayerGroundType.Downhill); break;
            }
        }
    }
}

/// <summary>A content folder holding the test course as its only level (and as both level ends).</summary>
internal sealed class TestCourseContent : IDisposable
{
    private readonly string _root;

    private TestCourseContent(string root, string directory)
    {
        _root = root;
        Directory = directory;
    }

    public string Directory { get; }

    public static TestCourseContent Create(IReadOnlyList<string> segments)
    {
        var root = Path.Combine(Path.GetTempPath(), "shardfall-course-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "content");
        System.IO.Directory.CreateDirectory(Path.Combine(dir, "segments"));
        var shipped = Path.Combine(ContentPaths.Find(), "segments");
        foreach (var name in segments) File.Copy(Path.Combine(shipped, name + ".json"), Path.Combine(dir, "segments", name + ".json"));
        var tracks = string.Join(", ", segments.Select(s => $"\"{s}\""));
        string last = $"\"{segments[^1]}\"";
        File.WriteAllText(Path.Combine(dir, "levels.json"),
            $$"""{ "levels": [ { "type": "Regular", "tracks": [{{tracks}}] }, { "type": "Regular", "tracks": [{{tracks}}] } ], "levelEnd": {{last}}, "bonusLevelEnd": {{last}} }""");
        return new TestCourseContent(root, dir);
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
