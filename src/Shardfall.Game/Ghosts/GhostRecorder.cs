using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.Rewards;

namespace Shardfall.Game.Ghosts;

/// <summary>
/// On the player: records each attempt as a <see cref="GhostPath"/> and hands it to the <see cref="GhostShelf"/>
/// when it ends, and sets the <see cref="GhostReplay"/> going on the best attempt of the level.
/// <list type="bullet">
/// <item>When the level sequencer has set an attempt up, the level's best ghost is fetched and waits at the start.</item>
/// <item>At the push (gameplay starts) recording starts at time 0, and the ghost starts along its path.</item>
/// <item>Every frame the item's place, its model's rotation and its tier are sampled each <see cref="GhostPath.Interval"/>
///   seconds of game time (the pose at that very moment, between two frames) into the path's own arrays: nothing is allocated.</item>
/// <item>When the level is completed or failed the attempt is scored (won, coins of the attempt, furthest z) and offered.
///   An attempt left half-way (the pause screen's restart) is dropped.</item>
/// </list>
/// </summary>
public sealed class GhostRecorder : Component
{
    public GhostReplay? replay_ref;
    public FragileEvolution? evolution_ref;
    /// <summary>The items of the ladder by tier, and the piggy bank, as <see cref="GhostSetup"/> found them.</summary>
    public List<FragileItem> tierItems = new();
    public FragileItem? piggyBankItem;
    /// <summary>The rolling model of each item (same order as <see cref="tierItems"/>; the piggy bank's last).</summary>
    public List<Transform> models = new();

    [NonCloned] private GhostShelf? _shelf;
    [NonCloned] private GhostPath? _attempt;
    [NonCloned] private LevelManager? _loop;
    [NonCloned] private bool _recording;
    [NonCloned] private long _startFrame;
    [NonCloned] private float _seconds, _nextSample, _furthest;
    [NonCloned] private float _lastSeconds;
    [NonCloned] private Vector3 _lastPosition;
    [NonCloned] private Quaternion _lastRotation;
    [NonCloned] private Action? _onInitialized;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplay;

    /// <summary>Where attempts are kept; made on first use beside the runtime's save.</summary>
    public GhostShelf Shelf => _shelf ??= new GhostShelf(PreferenceStore.Current.Directory, Runtime.Logger);

    /// <summary>Replaces the shelf (tests: a folder of their own, a small capacity).</summary>
    public void UseShelf(GhostShelf shelf) => _shelf = shelf;

    /// <summary>The attempt being recorded (or the last one, when it was not kept).</summary>
    public GhostPath? Attempt => _attempt;
    public bool IsRecording => _recording;
    /// <summary>True when the last attempt that ended replaced the level's ghost.</summary>
    public bool LastAttemptKept { get; private set; }

    // The attempt's path is made with the player, so the push itself allocates nothing.
    protected override void OnCreate() => _attempt ??= new GhostPath();

    protected override void OnBecameActive()
    {
        _onInitialized ??= Player_s_Initilized_event;
        _onGameplay ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_Initilized_event += _onInitialized;
        Player.s_OnGamePlayStateChanged_event += _onGameplay;
    }

    protected override void OnBecameInactive()
    {
        if (_onInitialized != null) Player.s_Initilized_event -= _onInitialized;
        if (_onGameplay != null) Player.s_OnGamePlayStateChanged_event -= _onGameplay;
        // The player leaves the course between attempts; an attempt still being recorded then was abandoned.
        _recording = false;
        if (replay_ref != null && replay_ref.IsAlive) replay_ref.Stop();
    }

    private void Player_s_Initilized_event()
    {
        _loop = _loop != null && _loop.IsAlive ? _loop : GameObject.FindFirstObjectByType<LevelManager>();
        if (_loop == null || replay_ref == null) return;
        replay_ref.Prepare(Shelf.Best(_loop.CurrentLevelIndex, CourseKey(_loop.CurrentLevel)));
    }

    private void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        switch (state)
        {
            case PlayerGameplayState.Gameplay:
                BeginAttempt();
                break;
            case PlayerGameplayState.LevelCompleted:
            case PlayerGameplayState.LevelFailed:
                EndAttempt(state == PlayerGameplayState.LevelCompleted);
                break;
        }
    }

    /// <summary>Starts recording the attempt at time 0 (the push), and the ghost with it.</summary>
    public void BeginAttempt()
    {
        if (_loop == null || !_loop.IsAlive) _loop = GameObject.FindFirstObjectByType<LevelManager>();
        int level = _loop?.CurrentLevelIndex ?? 0;
        _attempt ??= new GhostPath();
        _attempt.Clear(level, _loop != null ? CourseKey(_loop.CurrentLevel) : 0);
        _recording = true;
        _startFrame = Runtime.Time.FrameCount;
        _seconds = 0f;
        _nextSample = 0f;
        _lastSeconds = 0f;
        _lastPosition = ModelPosition(out _lastRotation, out _);
        _furthest = _lastPosition.Z;
        Sample(0f);
        if (replay_ref != null && replay_ref.IsAlive) replay_ref.Begin();
    }

    /// <summary>Scores the attempt and offers it to the shelf; the ghost goes until the next attempt.</summary>
    public void EndAttempt(bool won)
    {
        if (replay_ref != null && replay_ref.IsAlive) replay_ref.Stop();
        if (!_recording || _attempt == null) return;
        _recording = false;
        int coins = CurrencyManager.HasInstance ? CurrencyManager.Instance.CurrentCurrencyCollected : 0;
        _attempt.Score = new GhostScore(won, Math.Max(0, coins), float.IsFinite(_furthest) ? _furthest : 0f);
        LastAttemptKept = Shelf.Offer(ref _attempt);
    }

    protected override void OnFrame()
    {
        if (!_recording) return;
        // The frame of the push is time 0; game time counts from the next frame on, as the replay does.
        if (Runtime.Time.FrameCount == _startFrame) return;
        _seconds += Runtime.Time.FrameDeltaTime;
        while (_seconds >= _nextSample)
        {
            // Frames rarely land on a sample's moment: the pose at that moment lies between the last frame's and this one's.
            float span = _seconds - _lastSeconds;
            Sample(span > 1e-6f ? (_nextSample - _lastSeconds) / span : 1f);
        }
        _lastSeconds = _seconds;
        _lastPosition = ModelPosition(out _lastRotation, out _);
        _furthest = MathF.Max(_furthest, _lastPosition.Z);
    }

    /// <summary>Adds the pose a fraction <paramref name="t"/> of the way from the last frame's to this frame's.</summary>
    private void Sample(float t)
    {
        var attempt = _attempt!;
        var position = ModelPosition(out var rotation, out byte tier);
        t = Math.Clamp(t, 0f, 1f);
        // A path that is full keeps its first part: the end is still scored by how far the item got.
        if (!attempt.Add(Vector3.Lerp(_lastPosition, position, t), Quaternion.Slerp(_lastRotation, rotation, t), tier)) _nextSample = float.PositiveInfinity;
        else _nextSample += attempt.Interval;
    }

    /// <summary>Where the carried item's model is, how it is turned, and which tier it is.</summary>
    private Vector3 ModelPosition(out Quaternion rotation, out byte tier)
    {
        var item = evolution_ref?.Current_FragileItem;
        int index = -1;
        if (item != null)
        {
            if (ReferenceEquals(item, piggyBankItem)) index = tierItems.Count;
            else
                for (int i = 0; i < tierItems.Count; i++)
                    if (ReferenceEquals(tierItems[i], item)) { index = i; break; }
        }
        if (index < 0 || index >= models.Count)
        {
            rotation = Transform.Rotation;
            tier = 0;
            return Transform.Position;
        }
        var model = models[index];
        rotation = model.Rotation;
        tier = index == tierItems.Count ? GhostPath.PiggyBankTier : (byte)Math.Min(index, GhostPath.PiggyBankTier - 1);
        return model.Position;
    }

    /// <summary>
    /// A fingerprint of a level's course (its type and its segments' names, in order), stable between runs and
    /// machines, so a ghost recorded on a level whose course changed since is never shown on the new one.
    /// </summary>
    public static uint CourseKey(Level level)
    {
        uint h = 2166136261;
        Mix(ref h, (int)level.LevelType);
        if (level.Tracks != null)
            foreach (var track in level.Tracks)
            {
                foreach (char c in track == null ? "" : track.SegmentName) Mix(ref h, c);
                Mix(ref h, '/');
            }
        return h;

        static void Mix(ref uint h, int value)
        {
            h ^= (uint)value;
            h *= 16777619;
        }
    }
}
