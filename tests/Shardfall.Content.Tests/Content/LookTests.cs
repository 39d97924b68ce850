/*
 * Checks how the look file is read and refused, and how its values reach the audio system, the
 * render settings and the feedback steps of a built game scene. Tests of bad input write a
 * look.json into a temporary folder with WithLook and compare the messages that
 * LookLoader.Validate returns. Scene tests load GameScenes.GameData from the shipped content, call
 * GameScenes.BuildGame and then read RenderSettings.Current or the components found in the scene.
 * The scene tests share one lazily assembled course, while each look folder belongs to the test
 * that made it.
 */
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Look;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Content;

/// <summary>content/look.json and its sounds: checked with file and path, and what the scenes take from it.</summary>
public sealed class LookTests : GameTest
{
    /// <summary>
    /// A fragment without outer braces, so that tests can wrap it and append a "feedback" section
    /// after a comma. It names both environments because a look lacking either is refused, which
    /// would hide the error a case is about.
    /// </summary>
    private const string Environments = """
        "environments": { "day": { "skyTop": [0.3, 0.5, 0.9] }, "toon": { "fogColor": [1, 0.8, 0.7] } }
        """;

    /// <summary>
    /// Assembled on first use and then shared by the scene tests, which saves loading the catalogue
    /// for each case. Tests must therefore leave the templates unchanged.
    /// </summary>
    private static readonly Lazy<CourseTemplates> s_course = new(() => CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())));

    /// <summary>A content folder with a copy of the shipped sounds and the given look.json.</summary>
    private static TempContent WithLook(string look)
    {
        // Ownership passes to the caller, which holds the result in a using declaration.
        var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Directory, SoundLoader.Folder));
        // The sounds are needed even for a look that names none: cues it leaves out keep their
        // built-in sounds, and a missing file for one of those is reported as an error.
        foreach (var wav in Directory.GetFiles(Path.Combine(ContentPaths.Find(), SoundLoader.Folder), "*.wav"))
            File.Copy(wav, Path.Combine(content.Directory, SoundLoader.Folder, Path.GetFileName(wav)));
        content.Write(LookLoader.FileName, look);
        return content;
    }

    [Fact]
    public void TheShippedLookNamesEveryCueAsTheGameShipsItAndEverySoundPlaysFromItsFile()
    {
        var dir = ContentPaths.Find();
        var look = LookLoader.Load(dir);
        // Reads the raw JSON because the loaded look fills in cues that the file omits, so
        // look.Cues could not show that one is missing from the file.
        var listed = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, LookLoader.FileName)))
            .RootElement.GetProperty("feedback").EnumerateObject().Select(p => p.Name).ToList();
        // Compares sequences, so the file must list the cues in the order of FeedbackCues.Names
        // too.
        Assert.Equal(FeedbackCues.Names, listed);
        // A scene built in code without content sounds the same as the shipped game.
        foreach (var name in FeedbackCues.Names) Assert.Equal(FeedbackCues.BuiltIn[name], look.Cues[name]);

        // Hands the look's sounds to the runtime's audio system; the lookups by name below depend
        // on it.
        look.UseOn(Runtime);
        var audio = AudioSystem.Of(Runtime);
        foreach (var cue in look.Cues.Values)
        {
            // A cue may have no sound, in which case there is no clip to look up.
            if (cue.Sound == null) continue;
            var clip = audio.Find(cue.Sound);
            Assert.Same(look.Sounds[cue.Sound], clip);
            Assert.Equal(22050, clip!.SampleRate);
        }
    }

    /// <summary>
    /// Pairs a look with a piece of the message it must cause. Long lists of allowed names are cut
    /// after the first few, and the unknown and repeated field cases start at the JSON path. The
    /// pitchMax case gives no pitchMin, yet the message quotes 0.665: ranges are checked after
    /// built-in values are filled in. Two cues playing the same missing sound share one message
    /// that names both.
    /// </summary>
    public static TheoryData<string, string> BrokenLooks() => new()
    {
        { """{ "environments": { "day": {} } }""", "content/look.json: $.environments: missing environment 'toon'" },
        { """{ "feedback": {} }""", "content/look.json: $.environments: missing required field 'environments'" },
        { """{ "environments": { "day": { "fogColor": [1, 0.5] }, "toon": {} } }""",
            "content/look.json: $.environments.day.fogColor: expected a colour [r, g, b] or [r, g, b, a], got 2 numbers" },
        { """{ "environments": { "day": { "skyTop": [0.2, 1.5, 0.3] }, "toon": {} } }""",
            "content/look.json: $.environments.day.skyTop[1]: expected a number from 0 to 1, got 1.5" },
        { """{ "environments": { "day": { "fogStart": 50, "fogEnd": 40 }, "toon": {} } }""",
            "content/look.json: $.environments.day.fogEnd: expected more than fogStart (50), got 40" },
        { """{ "environments": { "day": {}, "toon": { "lightDirection": [0, 0, 0] } } }""",
            "content/look.json: $.environments.toon.lightDirection: expected a direction, got a zero vector" },
        { """{ "environments": { "day": { "shadowStrength": 2 }, "toon": {} } }""",
            "content/look.json: $.environments.day.shadowStrength: expected a number from 0 to 1, got 2" },
        { """{ "environments": { "day": { "fogColour": [1, 1, 1] }, "toon": {} } }""",
            "$.environments.day.fogColour: unknown field 'fogColour'" },
        // The last of two would win without a word, as in no other content file.
        { """{ "environments": { "day": { "fogEnd": 40, "fogEnd": 400 }, "toon": {} } }""",
            "$.environments.day.fogEnd: field 'fogEnd' given twice (keep one)" },
        { """{ "environments": { "day": { "scenery": [{ "kind": "volcano", "colors": [[1, 0, 0]] }] }, "toon": {} } }""",
            "content/look.json: $.environments.day.scenery[0].kind: unknown scenery kind 'volcano' (expected one of: ground, water, hills, mountains, trees, pines, rocks, cacti, buildings)" },
        { """{ "environments": { "day": { "scenery": [{ "kind": "trees", "colors": [[0.2, 0.6, 0.2]] }] }, "toon": {} } }""",
            "content/look.json: $.environments.day.scenery[0].accents: expected at least one accent colour (the trunks)" },
        { """{ "environments": { "day": { "scenery": [{ "kind": "rocks", "colors": [] }] }, "toon": {} } }""",
            "content/look.json: $.environments.day.scenery[0].colors: expected at least one colour [r, g, b]" },
        { """{ "environments": { "day": { "scenery": [{ "kind": "rocks", "colors": [[0.5, 0.5, 0.5]], "size": [2, 1] }] }, "toon": {} } }""",
            "content/look.json: $.environments.day.scenery[0].size: expected [min, max] with 0 < min <= max <= 10, got [2, 1]" },
        { """{ "environments": { "day": { "scenery": [{ "kind": "rocks", "colors": [[0.5, 0.5, 0.5]], "density": 5000 }] }, "toon": {} } }""",
            "content/look.json: $.environments.day.scenery[0].density: expected a number from 0 to 200, got 5000" },
        { """{ "environments": { "day": {}, "toon": { "palette": { "trak": [1, 1, 1] } } } }""",
            "content/look.json: $.environments.toon.palette.trak: unknown course colour 'trak' (expected one of: track, " },
        { """{ "environments": { "day": { "trackPattern": { "strength": 0.1 } }, "toon": {} } }""",
            "content/look.json: $.environments.day.trackPattern.tile: missing required field 'tile'" },
        { """{ "environments": { "day": { "grade": { "vignette": 1.5 } }, "toon": {} } }""",
            "content/look.json: $.environments.day.grade.vignette: expected a number from 0 to 1, got 1.5" },
        { "{" + Environments + """, "feedback": { "redDamge": { "volume": 0.5 } } }""",
            "content/look.json: $.feedback.redDamge: unknown feedback cue 'redDamge' (expected one of: glassCling, " },
        { "{" + Environments + """, "feedback": { "redDamage": { "volume": 1.5 } } }""",
            "content/look.json: $.feedback.redDamage.volume: expected a number from 0 to 1, got 1.5" },
        { "{" + Environments + """, "feedback": { "redDamage": { "pitchMax": 0.5 } } }""",
            "content/look.json: $.feedback.redDamage.pitchMax: expected at least pitchMin (0.665), got 0.5" },
        { "{" + Environments + """, "feedback": { "upgrade": { "flash": [0.5, 0.5, -1] } } }""",
            "content/look.json: $.feedback.upgrade.flash[2]: expected a number from 0 to 1, got -1" },
        { "{" + Environments + """, "feedback": { "redDamage": { "sound": "../crack" } } }""",
            "content/look.json: $.feedback.redDamage.sound: expected a sound name of lower-case letters, digits and '_'" },
        { "{" + Environments + """, "feedback": { "redDamage": { "sound": "thud" }, "pillowImpact": { "sound": "thud" } } }""",
            "content/sounds/thud.wav: file not found (played by redDamage, pillowImpact)" },
    };

    [Theory]
    [MemberData(nameof(BrokenLooks))]
    public void ABrokenLookIsRefusedNamingTheFileAndPath(string look, string expected)
    {
        using var content = WithLook(look);
        var errors = LookLoader.Validate(content.Directory);
        // Looks for the text inside any of the messages, so further errors from the same look do
        // not fail the case.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null stands for a file that is deleted; any other text replaces the contents of the sound.
    /// The first case begins like a WAV file but is not a valid one.
    /// </summary>
    [Theory]
    [InlineData("RIFF....WAVEjunk", "expected a PCM WAV sound: not a RIFF/WAVE file")]
    [InlineData(null, "file not found")]
    public void AMissingOrBrokenSoundIsRefusedNamingTheFileAndTheCuesThatPlayIt(string? bytes, string expected)
    {
        // Has no feedback section, so pillowImpact plays pillow.wav only through its built-in cue.
        // The check must cover those sounds as well.
        using var content = WithLook("{" + Environments + "}");
        var wav = Path.Combine(content.Directory, SoundLoader.Folder, "pillow.wav");
        if (bytes == null) File.Delete(wav);
        else File.WriteAllText(wav, bytes);
        // Exactly one message is allowed, which also shows that the other copied sounds pass and
        // that the bad one is not reported twice.
        var error = Assert.Single(LookLoader.Validate(content.Directory));
        Assert.Equal($"content/sounds/pillow.wav: {expected} (played by pillowImpact)", error);
    }

    [Theory]
    [InlineData(false, GameLook.DayEnvironment)]
    [InlineData(true, GameLook.ToonEnvironment)]
    public void TheGameSceneTakesItsEnvironmentWholeWhateverCameBefore(bool toon, string environment)
    {
        var data = GameScenes.GameData.Load(ContentPaths.Find());
        // Takes the opposite environment and applies it first, so that a setting BuildGame failed
        // to overwrite would keep a wrong value and be noticed below.
        var other = data.Look.Environment(toon ? GameLook.DayEnvironment : GameLook.ToonEnvironment);
        // The same object is read again after the scene is built, so the checks count on BuildGame
        // changing the current settings in place.
        var settings = RenderSettings.Current;
        other.ApplyTo(settings);

        GameScenes.BuildGame(s_course.Value, toon, data);

        var expected = data.Look.Environment(environment);
        // Guards the test itself: if both environments had the same sky, the next line would pass
        // even when nothing was applied.
        Assert.NotEqual(other.SkyTop, expected.SkyTop);
        Assert.Equal(expected.SkyTop, settings.SkyTop);
        Assert.Equal(expected.SkyBottom, settings.SkyBottom);
        Assert.Equal(expected.FogColor, settings.FogColor);
        Assert.Equal((expected.FogStart, expected.FogEnd, expected.Fog), (settings.FogStart, settings.FogEnd, settings.Fog));
        Assert.Equal(expected.LightColor, settings.LightColor);
        Assert.Equal(expected.AmbientColor, settings.AmbientColor);
        Assert.Equal(expected.ShadowStrength, settings.ShadowStrength);
        // Compared by distance, because a direction can pick up rounding on its way into the
        // settings.
        Assert.True(Vector3Distance(expected.LightDirection, settings.LightDirection) < 1e-5f);
    }

    [Fact]
    public void ACueRetunedInTheLookReachesTheSequencesTheGameBuildsKeepingWhatItLeavesOut()
    {
        // Each cue sets only some of its fields: redDamage leaves out volume, pitch and shake
        // duration, itemBroken everything but volume. The rest must come from the built-in cues.
        using var content = WithLook("{" + Environments + """
            , "feedback": { "redDamage": { "sound": "clink", "shake": 0.5 }, "itemBroken": { "volume": 0.25 } } }
            """);
        // Swaps only the look; the remaining game data is the shipped one, so the scene can be
        // built in full.
        var data = GameScenes.GameData.Load(ContentPaths.Find()) with { Look = LookLoader.Load(content.Directory) };
        data.Look.UseOn(Runtime);

        GameScenes.BuildGame(s_course.Value, toon: false, data);

        // Inactive objects are included, so the lookup does not depend on what the freshly built
        // scene has switched on.
        var player = GameObject.FindFirstObjectByType<PlayerImpact>(includeInactive: true)!;
        var sound = player.redDamage_FB!.GetStep<SoundStep>()!;
        // Only "clink" comes from the file. The volume of 0.8 and the pitch range 0.665 to 0.735
        // are built-in values that had to survive the change of sound.
        Assert.Equal(("clink", 0.8f, 0.665f, 0.735f), (sound.Clip, sound.Volume, sound.PitchMin, sound.PitchMax));
        // In the file "shake" is a single number and sets the amplitude, here 0.5; the duration of
        // 0.2 is kept from the built-in cue.
        Assert.Equal((0.5f, 0.2f), (player.redDamage_FB.GetStep<CameraShakeStep>()!.Amplitude, player.redDamage_FB.GetStep<CameraShakeStep>()!.Duration));
        var item = GameObject.FindFirstObjectByType<FragileItem>(includeInactive: true)!;
        Assert.Equal(0.25f, item.itemBroken_FB!.GetStep<SoundStep>()!.Volume);
        // The reverse of the case above: the file changes this cue's volume to 0.25, and the shake
        // of 0.3 stays.
        Assert.Equal(0.3f, item.itemBroken_FB.GetStep<CameraShakeStep>()!.Amplitude);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
