/*
 * Checks that tuning.json is read, validated and copied onto live components. The success tests
 * load a folder, take its movement or input section and call ApplyTo on a freshly created
 * component, then read that component's fields. The failure tests expect a ContentException and
 * look at its Errors list. Apart from the shipped-file test, the tests start from text written to
 * disk by TuningFolder, usually Valid with one edit, so the loader goes through real file access.
 */
using Shardfall.Content;
using Shardfall.Content.Tuning;
using Shardfall.Engine.Scenes;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Movement;

/// <summary>content/tuning.json: the shipped file loads and reaches the controller; a broken one names the file, the path and the fault.</summary>
public class TuningLoaderTests : GameTest
{
    private const string Valid = """
        {
          "_notes": "top",
          "movement": {
            "_notes": "why",
            "accelerationRate": 15, "maxSlopeAngle": 35, "minimumSlopeAngleModifier": 3, "maxAngleSlipMultiplier": 0.5,
            "minimumSlipAngle": 50, "downSlopeSpeed": "FasterSpeed", "downHillMultiplier": 0.5, "upSlopeMode": "NormalSpeed",
            "upHillMultiplier": 0.3, "slipForce": -1, "groundCheckRadiusMultiplier": 0.9, "groundCheckDistance": 0.15,
            "groundedGravityForce": -12, "initialGravityForce": -15, "maxGravityForce": -45, "gravityIncrementAmount": -3,
            "minRollPitch": 0.8, "maxRollPitch": 1.4, "maxRollVolume": 0.6,
            "maxVelocityOnStairs": 12
          },
          "input": { "swipeSensitivity": 2.5 },
          "glide": {}
        }
        """;

    /// <summary>
    /// Expected values come from the loaded file, not from literals, so retuning the shipped
    /// numbers does not break this test.
    /// </summary>
    [Fact]
    public void TheShippedTuningLoadsAndSetsTheMovementValuesItNames()
    {
        var tuning = TuningLoader.Load(ContentPaths.Find());
        var controller = new GameObject("Player").AddComponent<PlayerMovementController7>();

        tuning.Movement!.ApplyTo(controller);

        Assert.Equal(tuning.Movement.Number("accelerationRate"), controller.accelerationRate);
        Assert.Equal(tuning.Movement.Number("groundedGravityForce"), controller.groundedGravityForce);
        Assert.False(string.IsNullOrWhiteSpace(tuning.Movement.Notes));
    }

    [Fact]
    public void TheInputSectionReachesTheTouchInputAndWhatItLeavesOutKeepsTheDefault()
    {
        using var dir = new TuningFolder(Valid);
        var input = new GameObject("Player").AddComponent<PlayerInput>();
        // Read before ApplyTo, so the later comparison is with the component's own default,
        // whatever number that is.
        float keySpeed = input.keySideSpeed;

        TuningLoader.Load(dir.Directory).Input!.ApplyTo(input);

        Assert.Equal(2.5f, input.swipeSensitivity);
        Assert.Equal(keySpeed, input.keySideSpeed);
    }

    [Fact]
    public void ValuesLeftOutKeepTheControllerDefaultAndNamedModesAreSet()
    {
        using var dir = new TuningFolder(Valid);
        var controller = new GameObject("Player").AddComponent<PlayerMovementController7>();

        TuningLoader.Load(dir.Directory).Movement!.ApplyTo(controller);

        // 12 comes from Valid. The 25 and 5 below are the controller's own defaults, because Valid
        // names neither forwardForce nor maxXPosition; a changed default has to be changed here as
        // well.
        Assert.Equal(12f, controller.maxVelocityOnStairs);
        Assert.Equal(25f, controller.forwardForce);
        Assert.Equal(5f, controller.maxXPosition);
        Assert.Equal(DownSlopeMode.FasterSpeed, controller.downSlopeSpeed);
        Assert.Equal(UpSlopeMode.NormalSpeed, controller.upSlopeMode);
    }

    [Theory]
    [InlineData("\"accelerationRate\": 15, ", "", "content/tuning.json: $.movement.accelerationRate: missing required field 'accelerationRate'")]
    [InlineData("\"maxVelocityOnStairs\": 12", "\"maxVelocityOnStairs\": 0", "content/tuning.json: $.movement.maxVelocityOnStairs: expected a positive number, got 0")]
    [InlineData("\"maxVelocityOnStairs\": 12", "\"maxXPosition\": -5", "content/tuning.json: $.movement.maxXPosition: expected the course half-width (0 or more), got -5")]
    [InlineData("\"FasterSpeed\"", "\"Faster\"", "content/tuning.json: $.movement.downSlopeSpeed: unknown value 'Faster' (expected one of: NormalSpeed, FasterSpeed)")]
    [InlineData("\"gravityIncrementAmount\": -3", "\"gravityIncrementAmount\": 3", "content/tuning.json: $.movement.gravityIncrementAmount: expected a negative step: the ramp runs from initialGravityForce (-15) down to maxGravityForce (-45), got 3")]
    [InlineData("\"maxRollPitch\": 1.4", "\"maxRollPitch\": 0.5", "content/tuning.json: $.movement.maxRollPitch: expected at least minRollPitch (0.8), got 0.5")]
    [InlineData("\"maxRollVolume\": 0.6", "\"maxRollVolume\": 2", "content/tuning.json: $.movement.maxRollVolume: expected a volume from 0 to 1, got 2")]
    [InlineData("\"slipForce\": -1", "\"slipForse\": -1", "content/tuning.json: line 7, position 42: $.movement.slipForse: unknown field 'slipForse'")]
    [InlineData("\"swipeSensitivity\": 2.5", "\"swipeSensitivity\": 0", "content/tuning.json: $.input.swipeSensitivity: expected a positive number, got 0")]
    [InlineData("\"swipeSensitivity\": 2.5", "\"swipeSensitivity\": 2.5, \"keySideSpeed\": -8", "content/tuning.json: $.input.keySideSpeed: expected a positive number, got -8")]
    [InlineData("\"swipeSensitivity\": 2.5", "\"swipeSensitivity\": 2.5, \"keySlideSpeed\": 0", "content/tuning.json: $.input.keySlideSpeed: expected a speed in pixels per second from 1 to 100000, got 0")]
    public void ABrokenTuningFileNamesFilePathAndFault(string replace, string with, string error)
    {
        // Replace leaves the text as it is when the search string is not found. The file would
        // then load and Assert.Throws would fail, so a row that no longer matches Valid cannot
        // pass unnoticed. A row that removes a field must also take its comma, or the JSON itself
        // would break and hide the intended error.
        using var dir = new TuningFolder(Valid.Replace(replace, with));

        var e = Assert.Throws<ContentException>(() => TuningLoader.Load(dir.Directory));

        // Looks for one exact message among those reported, so further errors are tolerated. The
        // full list becomes the failure text, which shows what the loader said instead.
        Assert.True(e.Errors.Contains(error), string.Join("\n", e.Errors));
    }

    [Fact]
    public void AMissingMovementSectionOrFileIsReported()
    {
        // The comparison is with the whole list, so it also proves that a file without an input
        // section gets no error for that.
        using var dir = new TuningFolder("{ \"glide\": {} }");
        Assert.Equal(["content/tuning.json: $.movement: missing required field 'movement'"], Assert.Throws<ContentException>(() => TuningLoader.Load(dir.Directory)).Errors);

        // Removes only the file and keeps its folder, so the second load meets a missing file
        // inside an existing directory. It must still end in a ContentException, not a raw file
        // system exception.
        File.Delete(Path.Combine(dir.Directory, TuningLoader.FileName));
        Assert.Equal(["content/tuning.json: file not found"], Assert.Throws<ContentException>(() => TuningLoader.Load(dir.Directory)).Errors);
    }

    /// <summary>
    /// Owns a temporary content folder holding one tuning file and removes it on Dispose. The Guid
    /// in the path keeps folders from colliding between tests or runs. Its Directory property hides
    /// the class of the same name, which is why the calls below spell out System.IO.Directory.
    /// </summary>
    private sealed class TuningFolder : IDisposable
    {
        private readonly string _root;

        public TuningFolder(string text)
        {
            _root = Path.Combine(Path.GetTempPath(), "shardfall-tuning-" + Guid.NewGuid().ToString("N"));
            Directory = Path.Combine(_root, "content");
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(Path.Combine(Directory, TuningLoader.FileName), text);
        }

        public string Directory { get; }

        public void Dispose()
        {
            // Deletes from the root down, taking the content folder and the file with it. An
            // IOException is swallowed so that a file still in use does not turn a finished test
            // into a failure.
            try { System.IO.Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }
}
