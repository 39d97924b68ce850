/*
 * Exercises the player's state changes through the static events it raises and the kinematic flag
 * of its body. The constructor subscribes four handlers and then activates the player; each
 * handler appends a prefixed line to one list, so a test can check which events came and in what
 * order. Most tests clear that list after their set-up, because activation alone already writes
 * two lines. Dispose takes the handlers off again.
 */
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Core;

public class PlayerTests : GameTest
{
    private readonly List<string> _heard = new();
    private readonly Player _player;
    private readonly Rigidbody _body;

    /// <summary>
    /// Subscribing comes before SetActive(true) because activation itself raises the first two
    /// announcements; handlers added later would miss them.
    /// </summary>
    public PlayerTests()
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        go.AddComponent<SphereCollider>();
        _body = go.AddComponent<Rigidbody>();
        _player = go.AddComponent<Player>();
        Player.s_OnStateChanged_event += OnState;
        Player.s_OnGamePlayStateChanged_event += OnGameplay;
        Player.s_OnGroundTypeChanged_event += OnGround;
        Player.s_Initilized_event += OnInit;
        go.SetActive(true);
    }

    private void OnState(PlayerState s) => _heard.Add($"state:{s}");
    private void OnGameplay(PlayerGameplayState s) => _heard.Add($"gameplay:{s}");
    private void OnGround(PlayerGroundType g) => _heard.Add($"ground:{g}");
    private void OnInit() => _heard.Add("init");

    /// <summary>
    /// The events are static and would hold on to this instance, so each subscription made in the
    /// constructor is undone here, before the base class is disposed.
    /// </summary>
    public override void Dispose()
    {
        Player.s_OnStateChanged_event -= OnState;
        Player.s_OnGamePlayStateChanged_event -= OnGameplay;
        Player.s_OnGroundTypeChanged_event -= OnGround;
        Player.s_Initilized_event -= OnInit;
        base.Dispose();
    }

    [Fact]
    public void BecomingActiveAnnouncesTheStartOfAnAttempt()
    {
        // The ground type starts at none, so only the two states are announced.
        Assert.Equal(new[] { "state:StartIdle", "gameplay:GameplayStartIdle" }, _heard);
    }

    [Fact]
    public void ChangingToTheCurrentValueIsSilentAndGameplayReleasesTheBodyOnce()
    {
        // Held by hand first, so that the release checked below can only come from the change to
        // Gameplay.
        _body.IsKinematic = true;
        _heard.Clear();
        _player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        Assert.False(_body.IsKinematic);
        _body.IsKinematic = true; // a second identical change must not touch the body again
        _player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        Assert.True(_body.IsKinematic);
        Assert.Equal(new[] { "gameplay:Gameplay" }, _heard);
    }

    [Fact]
    public void ResetRaisesNothingAndPutsThePlayerBackAtTheStart()
    {
        _player.OnInput();
        _player.Transform.Position = new System.Numerics.Vector3(3, 4, 50);
        // Drops what the set-up announced, so the empty list speaks for Reset_ alone. A listener
        // that follows the player only through events is not told of a reset.
        _heard.Clear();
        _player.Reset_();
        Assert.Empty(_heard);
        Assert.Equal(PlayerState.StartIdle, _player.State);
        Assert.Equal(PlayerGameplayState.GameplayStartIdle, _player.GameplayState);
        Assert.Equal(Player.StartPosition, _player.Transform.Position);
        Assert.True(_body.IsKinematic);
    }

    /// <summary>
    /// The test leaves the gameplay state at GameplayStartIdle in each row, so the player state
    /// alone decides whether the input starts play.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.StartIdle, true)]
    [InlineData(PlayerState.Movement, false)]
    [InlineData(PlayerState.Falling, false)]
    [InlineData(PlayerState.Gliding, false)]
    public void OnlyTheFirstStartInputOfAnAttemptStartsPlay(PlayerState before, bool starts)
    {
        _player.ChangeState(before);
        // The first row's change is to the current state and silent, but the others log a line
        // that must not be taken for the input's doing.
        _heard.Clear();
        PlayerInput.RaiseStartedForTests();
        Assert.Equal(starts, _player.GameplayState == PlayerGameplayState.Gameplay);
        if (starts) Assert.Equal(new[] { "state:Movement", "gameplay:Gameplay" }, _heard);
        else Assert.Empty(_heard);
    }

    [Fact]
    public void PostEventActionsReadTheStateAgainAfterTheHandlers()
    {
        // A handler that turns "completed" into "failed" wins: the body is made kinematic for neither.
        void Redirect(PlayerGameplayState s)
        {
            // The inner change runs in full while the outer one is still raising its event. It
            // calls this handler again with Gameplay, which matches nothing, so the nesting ends
            // there. When the outer change resumes it finds Gameplay, not LevelCompleted, and
            // leaves the body free.
            if (s == PlayerGameplayState.LevelCompleted) _player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        }
        _player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        Player.s_OnGamePlayStateChanged_event += Redirect;
        try
        {
            _player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        }
        finally
        {
            // Dispose does not know this handler, so it is removed here even if the change throws.
            Player.s_OnGamePlayStateChanged_event -= Redirect;
        }
        Assert.Equal(PlayerGameplayState.Gameplay, _player.GameplayState);
        Assert.False(_body.IsKinematic);
    }

    [Theory]
    [InlineData(LevelType.Regular, false)]
    [InlineData(LevelType.Bonus, true)]
    public void ACompletedLevelHoldsTheBodyAndABonusLevelPlaysItsFeedback(LevelType type, bool feedback)
    {
        var fb = new GameObject("bonus fb").AddComponent<FeedbackSequence>();
        bool played = false;
        fb.Steps.Add(new SetActiveStep { Delay = 0 });
        fb.Completed += () => played = true;
        // The player gets the sequence in both rows, so the regular level shows that the level
        // type, not a missing sequence, keeps it silent.
        _player.bonusLevelCompleted_FB = fb;
        _player.SetLevelType(type);
        _player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        _player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        Host.Run(3);
        Assert.True(_body.IsKinematic);
        // A sequence with one step of no delay may finish within the three frames, so either
        // having completed or still playing counts as played.
        Assert.Equal(feedback, played || fb.IsPlaying);
    }

    [Fact]
    public void ALevelWithoutATypeIsLoggedAndStored()
    {
        // The missing type is reported in the log but does not stop the value from being stored.
        _player.SetLevelType(LevelType.none);
        Assert.Equal(LevelType.none, _player.Current_LevelType);
        Assert.True(Runtime.Logger.Contains("Level Type Not Assigned"));
        _player.initilized();
        // Only the last entry is compared, because the two lines from activation are still in the
        // list.
        Assert.Equal("init", _heard[^1]);
    }
}
