using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Input;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Flow;

/// <summary>
/// The course's mechanics in the real game scene: the player the game builds, driven by its own controller,
/// meeting the pieces through the physics contacts and trigger volumes, as in a played level.
/// </summary>
public class CourseMechanicsTests : GameTest
{
    private readonly ScriptedInput _input;
    private readonly GameBoot _game;

    public CourseMechanicsTests() : this(new ScriptedInput()) { }

    private CourseMechanicsTests(ScriptedInput input) : base(input)
    {
        _input = input;
        _game = new GameBoot(Host);
    }

    private static readonly Lazy<GameContent> s_content = new(() => ContentLoader.Load(ContentPaths.Find()));

    /// <summary>Puts the rolling player on the course at <paramref name="at"/>, heading down it at rolling speed.</summary>
    private void Place(Vector3 at)
    {
        var body = _game.Player.Rb!;
        body.Position = at;
        body.Velocity = new Vector3(0f, 0f, 18f);
        Host.Step();
    }

    // Each shipped segment with a pad, laid out away from the level's own course: the item rolls onto the pad
    // under its own drive and must be thrown well clear of it. The pad is the first thing seen from above
    // (not buried in the floor), so it shows and the surface probe reads it.
    [Theory]
    [InlineData("piece_trampoline")]
    [InlineData("trampoline_jump")]
    public void AShippedTrampolineThrowsTheRollingItemHighOverItsPad(string segment)
    {
        _game.BootToStartScreen();
        _game.Push(_input);
        var origin = new Vector3(0f, -60f, 3000f);
        var clone = GameObject.Instantiate(new CourseAssembler().AssembleSegment(s_content.Value.Segments[segment]));
        clone.Transform.Position = origin;
        Host.Step();
        var pads = new List<Trampoline>();
        clone.GameObject.GetComponentsInChildren(pads);
        var pad = Assert.Single(pads);
        var padBox = pad.GetComponent<Collider>()!;
        Assert.True(Physics.Raycast(padBox.Bounds.Center + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var seen, 20f));
        Assert.Same(padBox, seen.Collider);
        var looks = new List<Renderer>();
        pad.GameObject.GetComponentsInChildren(looks);
        Assert.Contains(looks, r => r.GameObject.Name == "Pad" && r.Enabled);

        var player = _game.Player;
        Place(new Vector3(0f, origin.Y + 0.6f, padBox.Bounds.Min.Z - 6f));
        Assert.True(Host.RunUntil(() => player.State == PlayerState.Jumping, 240), $"never launched; the item is at {player.Transform.Position}, {player.State}");
        Assert.True(pad.IsTriggered);
        float launchedAt = player.Transform.Position.Y, peak = launchedAt;
        Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, player.Transform.Position.Y);
            return player.State != PlayerState.Jumping;
        }, 600);
        Assert.True(peak - padBox.Bounds.Max.Y >= 3f, $"the launch rose only to {peak - padBox.Bounds.Max.Y:0.00} m over the pad");
    }

    // The pillow below the ledge of the pillow drop lay on the lower floor some metres past the ledge's foot: an
    // item that landed short of it rolled into its front, which is no cushion from the side, and the drive pressed
    // it there for good (the soak found a shot glass so). Whatever it lands on, the rolling item gets past.
    [Theory]
    [InlineData(-2f, 18f)]
    [InlineData(0f, 18f)]
    [InlineData(1.5f, 10f)]
    [InlineData(0.5f, 4f)]
    public void AnItemRollingOffTheLedgeOfThePillowDropGetsPastThePillow(float x, float speed)
    {
        _game.BootToStartScreen();
        _game.Push(_input);
        // Once the starting swipe is over the finger goes down again and stays, as a player's does, which keeps
        // the forward drive on (and brings it back after a fall or a cushioned landing).
        Host.Run(15);
        _input.Down(Runtime.Time.FrameCount + 1, 270, 300);
        var origin = new Vector3(0f, -60f, 3000f);
        var clone = GameObject.Instantiate(new CourseAssembler().AssembleSegment(s_content.Value.Segments["pillow_drop"]));
        clone.Transform.Position = origin;
        Host.Step();
        var player = _game.Player;
        player.Rb!.Position = new Vector3(x, origin.Y + 0.6f, origin.Z + 4f);
        player.Rb.Velocity = new Vector3(0f, 0f, speed);
        Assert.True(Host.RunUntil(() => player.Transform.Position.Z > origin.Z + 29f, 900),
            $"held at {player.Transform.Position - origin} from the segment's start, {player.State}, moving at {player.Rb.Velocity}");
    }

    // The pouring rule's worked example in the game scene: an item holding 250 pours 100, 100 and 50 into three glasses.
    // The count and the verdict are on screen while the stage plays and gone once the item rolls on.
    [Fact]
    public void TheGameScenesPouringStageShowsItsCountAndVerdict()
    {
        PreferenceStore.For(Runtime)!.SetInt(SimpleSaveSystem.s_LevelIndex_Key, PouringLevel());
        _game.BootToStartScreen();
        _game.Push(_input);
        var stage = GameObject.FindFirstObjectByType<PouringStage>()!;
        var mechanic = _game.Player.GetComponent<PlayerPouringMechanic>()!;
        var count = mechanic.filledContainersCount_text!;
        var verdict = mechanic.pouringStageResultFeedback_text!;
        Assert.False(count.GameObject.ActiveInHierarchy || verdict.GameObject.ActiveInHierarchy, "the labels show before any stage");

        var item = _game.Player.GetComponentInChildren<Game.Fragile.FragileEvolution>()!.Current_FragileItem!;
        item.Current_LiquidContained = item.poured_LiquidContained = 250f;
        Place(new Vector3(0f, stage.Transform.Position.Y + 0.6f, stage.Transform.Position.Z - 4f));
        _game.Wait(() => mechanic.IsShownPouringResultFeedback, 1200, "the verdict");

        Assert.Equal("x3", count.Text);
        Assert.Equal("Good", verdict.Text);
        Assert.True(count.GameObject.ActiveInHierarchy && verdict.GameObject.ActiveInHierarchy, "the labels are not on screen");
        // On screen the count reads with the multiplication sign, as a gate's sum does.
        Host.Step();
        var list = Engine.Ui.UiSystem.Of(Runtime).DrawList;
        var drawn = new List<string>();
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == Engine.Ui.UiDrawKind.Text) drawn.Add(list.Texts.Slice(c.TextStart, c.TextLength).ToString());
        Assert.Contains("\u00D73", drawn);
        Assert.DoesNotContain("x3", drawn);
        Assert.Equal(mechanic.green_Color, verdict.Color);

        _game.Wait(() => _game.Player.GameplayState == PlayerGameplayState.Gameplay, 600, "play to resume");
        Host.Step();
        Assert.False(count.GameObject.ActiveInHierarchy || verdict.GameObject.ActiveInHierarchy, "the labels stay after the stage");
    }

    /// <summary>The first catalogue level with a pouring stage.</summary>
    private static int PouringLevel()
    {
        var content = s_content.Value;
        for (int i = 1; i < content.Levels.Count; i++)
            if (content.Levels[i].Tracks.Any(t => content.Segments[t].Pieces!.Any(p => p is Shardfall.Content.Records.PouringStagePieceRecord))) return i;
        throw new InvalidOperationException("no level pours");
    }
}
