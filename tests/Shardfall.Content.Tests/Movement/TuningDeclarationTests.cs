/*
 * Edits one tuning value at a time, writes the result to a temporary content folder, loads it
 * through TuningLoader and checks every number on the target. For components, reflection lists the
 * float members, a baseline is read from the shipped tuning, and after each edit the edited member
 * must hold the new value while the others keep their baseline. The camera test does the same for
 * the blend times, with the default settings as its baseline.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shardfall.Content;
using Shardfall.Content.Tuning;
using Shardfall.Engine.Scenes;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Movement;

/// <summary>
/// Each tuning value is declared once, with the field it lands on: a value given in content/tuning.json must
/// reach the component's field of the same name and no other, so a declaration that sets the wrong field (or
/// none) shows here, field by field.
/// </summary>
public class TuningDeclarationTests : GameTest
{
    /// <summary>
    /// A section added here also needs a case in the switch of Applied, which throws for a name it
    /// does not know.
    /// </summary>
    public static TheoryData<string, Type> Sections => new()
    {
        { "movement", typeof(PlayerMovementController7) },
        { "input", typeof(PlayerInput) },
        { "glide", typeof(PlayerGlide) },
        { "bolt", typeof(PlayerBoltPowerup) },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void EveryTunableNumberReachesItsOwnFieldAndNoOther(string section, Type component)
    {
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Find(), TuningLoader.FileName)))!.AsObject();
        var numbers = NumberMembers(component);
        // The baseline takes the same route as the edited values, through file, loader and
        // ApplyTo, so a difference can come only from the edit.
        var before = Read(Applied(shipped, section, component), numbers);
        using var folder = new TempFolder();
        int reached = 0;
        foreach (var member in numbers)
        {
            // Member names map to JSON names by lowering the first letter: MaxGlideTime becomes
            // maxGlideTime, and minimumHeightToStartGlide stays as it is.
            string name = char.ToLowerInvariant(member.Name[0]) + member.Name[1..];
            // The offset moves a field that is 0, which scaling alone would leave in place: 0
            // becomes 0.0625 and 4 becomes 4.3125.
            float value = before[member.Name] * 1.0625f + 0.0625f;
            // Edits a fresh clone each time, so one member's change does not carry over into the
            // next round.
            var edited = shipped.DeepClone().AsObject();
            edited[section]![name] = value;
            File.WriteAllText(Path.Combine(folder.Directory, TuningLoader.FileName), edited.ToJsonString());
            GameTuning tuning;
            // Only an unknown-field error for this very name is let through; any other load
            // failure escapes the filter and fails the test.
            try { tuning = TuningLoader.Load(folder.Directory); }
            catch (ContentException e) when (e.Errors.Any(x => x.Contains($"unknown field '{name}'", StringComparison.Ordinal)))
            {
                continue; // a run-time figure, not a designer value
            }
            var after = Read(Applied(tuning, section, component), numbers);
            foreach (var other in numbers)
                Assert.True(after[other.Name] == (other == member ? value : before[other.Name]),
                    $"{section}.{name} = {value}: {component.Name}.{other.Name} is {after[other.Name]}");
            reached++;
        }
        // Members the loader does not know are skipped, so without this floor a section whose
        // names had all stopped matching would pass with nothing checked.
        Assert.True(reached >= 3, $"only {reached} numbers of {section} are tunable");
    }

    [Fact]
    public void EveryCameraBlendReachesItsOwnSetting()
    {
        string[] blends = ["defaultBlendSeconds", "startToMovementSeconds", "stairsSeconds", "glidingSeconds", "stairsLevelEndSeconds"];
        using var folder = new TempFolder();
        // Each file sets a single blend, which also shows that the omitted ones fall back to
        // CameraRigSettings.Default.
        foreach (var name in blends)
        {
            File.WriteAllText(Path.Combine(folder.Directory, TuningLoader.FileName),
                $$"""{ "movement": {{MinimalMovement}}, "camera": { "{{name}}": 7.5 } }""");
            var settings = TuningLoader.Load(folder.Directory).Camera!.ToSettings();
            foreach (var other in blends)
            {
                // The property is found by raising the first letter, stairsSeconds to
                // StairsSeconds, so renaming one side alone makes GetProperty return null and the
                // test throw.
                float got = (float)typeof(Game.Flow.CameraRigSettings).GetProperty(char.ToUpperInvariant(other[0]) + other[1..])!.GetValue(settings)!;
                float shipped = (float)typeof(Game.Flow.CameraRigSettings).GetProperty(char.ToUpperInvariant(other[0]) + other[1..])!.GetValue(Game.Flow.CameraRigSettings.Default)!;
                Assert.True(got == (other == name ? 7.5f : shipped), $"camera.{name} = 7.5: {other} is {got}");
            }
        }
    }

    /// <summary>
    /// Movement section written beside the camera one; its numbers play no part in the blend
    /// assertions.
    /// </summary>
    private const string MinimalMovement = """
        { "accelerationRate": 15, "maxSlopeAngle": 35, "minimumSlopeAngleModifier": 3, "maxAngleSlipMultiplier": 0.5, "minimumSlipAngle": 50,
          "downHillMultiplier": 0.5, "upHillMultiplier": 0.3, "slipForce": -1, "groundCheckRadiusMultiplier": 0.9, "groundCheckDistance": 0.15,
          "groundedGravityForce": -12, "initialGravityForce": -15, "maxGravityForce": -45, "gravityIncrementAmount": -3,
          "minRollPitch": 0.8, "maxRollPitch": 1.4, "maxRollVolume": 0.6 }
        """;

    /// <summary>The public float fields and settable float properties of the component.</summary>
    private static List<MemberInfo> NumberMembers(Type component) =>
        component.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m is FieldInfo { FieldType: var f, IsInitOnly: false } && f == typeof(float)
                        || m is PropertyInfo { PropertyType: var p, SetMethod.IsPublic: true } && p == typeof(float))
            .ToList();

    private static Dictionary<string, float> Read(object target, List<MemberInfo> members) =>
        members.ToDictionary(m => m.Name, m => (float)(m is FieldInfo f ? f.GetValue(target)! : ((PropertyInfo)m).GetValue(target)!));

    /// <summary>
    /// The temporary folder is deleted on return; by then the tuning has been loaded and applied.
    /// </summary>
    private Component Applied(JsonObject shipped, string section, Type component)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Directory, TuningLoader.FileName), shipped.ToJsonString());
        return Applied(TuningLoader.Load(folder.Directory), section, component);
    }

    /// <summary>
    /// Builds a new object on each call, so values from an earlier application cannot linger in the
    /// component that is read.
    /// </summary>
    private static Component Applied(GameTuning tuning, string section, Type component)
    {
        var go = new GameObject("Player");
        return section switch
        {
            "movement" => tuning.Movement!.ApplyTo(go.AddComponent<PlayerMovementController7>()),
            "input" => tuning.Input!.ApplyTo(go.AddComponent<PlayerInput>()),
            "glide" => tuning.Glide!.ApplyTo(go.AddComponent<PlayerGlide>()),
            "bolt" => tuning.Bolt!.ApplyTo(go.AddComponent<PlayerBoltPowerup>()),
            _ => throw new ArgumentException(section),
        };
    }

    private sealed class TempFolder : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "shardfall-tuning-decl-" + Guid.NewGuid().ToString("N"));

        public TempFolder()
        {
            // Inside this class Directory means the property, hence the System.IO prefix on calls
            // to the framework type.
            Directory = Path.Combine(_root, "content");
            System.IO.Directory.CreateDirectory(Directory);
        }

        public string Directory { get; }

        public void Dispose()
        {
            // Deletes the unique root together with content; an IOException is swallowed, so a
            // locked file leaves the folder behind without failing the test.
            try { System.IO.Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }
}
