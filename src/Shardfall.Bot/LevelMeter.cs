using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;

namespace Shardfall.Bot;

/// <summary>
/// Watches one attempt from the outside and counts what the item met: it listens to the player's contacts and
/// trigger volumes like the game's own contact code does (after it, so it sees what that code made of them),
/// and reads the player's state each frame for launches, glides, the bolt and the pouring stage.
/// </summary>
public sealed class LevelMeter
{
    private readonly Recorder _recorder;
    private readonly Player _player;
    private readonly PlayerBoltPowerup? _bolt;
    private readonly PlayerPouringMechanic? _pouring;
    private PlayerState _lastState;
    private PlayerPowerupState _lastBolt;
    private int _lastPoured;
    private bool _lastVerdictShown;
    private float _launchY, _peakY, _lowestLaunch = float.PositiveInfinity;
    private int _launches, _bolts, _poured;
    private float _glide;
    private string _countText = "", _verdictText = "";
    private bool _labelsShown;

    public LevelMeter(Player player)
    {
        _player = player;
        _bolt = player.GetComponent<PlayerBoltPowerup>();
        _pouring = player.GetComponent<PlayerPouringMechanic>();
        _recorder = player.GameObject.GetComponent<Recorder>() ?? player.GameObject.AddComponent<Recorder>();
        _lastState = player.State;
    }

    /// <summary>Reads the player once; call after every frame of the attempt.</summary>
    public void AfterFrame(Runtime runtime)
    {
        var state = _player.State;
        var y = _player.Transform.Position.Y;
        if (state == PlayerState.Jumping && _lastState != PlayerState.Jumping)
        {
            _launches++;
            _launchY = _peakY = y;
        }
        if (state == PlayerState.Jumping) _peakY = MathF.Max(_peakY, y);
        if (state != PlayerState.Jumping && _lastState == PlayerState.Jumping) _lowestLaunch = MathF.Min(_lowestLaunch, _peakY - _launchY);
        if (state == PlayerState.Gliding) _glide += runtime.Time.DeltaTime;
        _lastState = state;

        if (_bolt != null)
        {
            if (_bolt.State == PlayerPowerupState.Activated && _lastBolt != PlayerPowerupState.Activated) _bolts++;
            _lastBolt = _bolt.State;
        }
        if (_pouring != null)
        {
            int count = _pouring.filledContainersCount;
            if (count > _lastPoured) _poured += count - _lastPoured;
            _lastPoured = count;
            if (_pouring.IsShownPouringResultFeedback && !_lastVerdictShown)
            {
                _countText = _pouring.filledContainersCount_text?.Text ?? "";
                _verdictText = _pouring.pouringStageResultFeedback_text?.Text ?? "";
                _labelsShown = _pouring.pouringStageResultFeedback_text?.GameObject.ActiveInHierarchy == true
                    && _pouring.filledContainersCount_text?.GameObject.ActiveInHierarchy == true;
            }
            _lastVerdictShown = _pouring.IsShownPouringResultFeedback;
        }
    }

    public MetPieces Result()
    {
        var r = _recorder;
        float lowest = _lowestLaunch;
        // A launch still in the air when the attempt ended counts with the height it reached.
        if (_lastState == PlayerState.Jumping) lowest = MathF.Min(lowest, _peakY - _launchY);
        return new MetPieces
        {
            HealthGates = r.GatesOf(MultiplierGateType.Health),
            ResistanceGates = r.GatesOf(MultiplierGateType.ImpactResistance),
            GlideGates = r.GatesOf(MultiplierGateType.ParachuteTime),
            EvolutionGates = r.GatesOf(MultiplierGateType.Evolution),
            StairLandings = r.Stairs.Count,
            ObstacleHits = r.Obstacles.Count,
            TrampolineLaunches = _launches,
            LowestLaunchHeight = _launches == 0 ? 0f : lowest,
            GlideSeconds = _glide,
            BoltsCollected = r.Bolts.Count,
            BoltActivations = _bolts,
            ContainersPoured = _poured,
            PouringCountText = _countText,
            PouringVerdictText = _verdictText,
            PouringLabelsShown = _labelsShown,
            Pillows = r.Pillows.Count,
            DecisionGates = r.DecisionGates.Count,
            MoneySafes = r.MoneySafes.Count,
            Coins = r.Coins.Count,
            BonusCoins = r.BonusCoins.Count,
            BoostTiles = r.BoostTiles.Count,
        };
    }

    /// <summary>
    /// Sits on the player's object after the game's contact code, so each callback sees the piece as that code
    /// left it: a gate closed by being used, a pillow pressed, a coin taken.
    /// </summary>
    internal sealed class Recorder : Component
    {
        // Sets, not counts: the item and the piggy bank's volume can both report the same piece.
        public readonly HashSet<MultiplierGate> Gates = new();
        public readonly HashSet<Stair> Stairs = new();
        public readonly HashSet<Obstacle> Obstacles = new();
        public readonly HashSet<Pillow> Pillows = new();
        public readonly HashSet<MoneySafe> MoneySafes = new();
        public readonly HashSet<DecisionGate> DecisionGates = new();
        public readonly HashSet<Collectable> Coins = new(), BonusCoins = new(), Bolts = new();
        public readonly HashSet<GameObject> BoostTiles = new();

        public int GatesOf(MultiplierGateType type) => Gates.Count(g => g.Type == type);

        protected override void OnContactBegin(Collision collision)
        {
            var touched = collision.GameObject;
            if (touched.CompareTag(TagsAndLayers.s_Obstacle_Tag) && touched.GetComponentInParent<Obstacle>() is { } obstacle) Obstacles.Add(obstacle);
            if (touched.CompareTag(TagsAndLayers.s_Stairs_Tag) && touched.GetComponentInParent<Stair>() is { Type: StairType.Gameplay_Stair } stair) Stairs.Add(stair);
            if (touched.CompareTag(TagsAndLayers.s_Pillow_Tag) && touched.GetComponent<Pillow>() is { IsUsed: true } pillow) Pillows.Add(pillow);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            var volume = other.GameObject;
            // A gate the contact code used is closed by now; one passed during the gate cool-down stays open.
            if (volume.CompareTag(TagsAndLayers.s_MultiplierGate_Tag) && volume.GetComponent<MultiplierGate>() is { IsOpen: false } gate)
                Gates.Add(gate);
            else if (volume.CompareTag(TagsAndLayers.s_DecisionGate_Tag) && volume.GetComponent<DecisionGate>() is { IsOpen: false } decision)
                DecisionGates.Add(decision);
            else if (volume.CompareTag(TagsAndLayers.s_Collectable_Tag) && volume.GetComponent<Collectable>() is { IsCollected: true } c)
            {
                if (c.Type == CollectableType.Coin) Coins.Add(c);
                else if (c.Type == CollectableType.BonusLevelCoin) BonusCoins.Add(c);
                else if (c.Type == CollectableType.Bolt) Bolts.Add(c);
            }
            else if (volume.CompareTag(TagsAndLayers.s_MoneySafe_Tag) && volume.GetComponentInParent<MoneySafe>() is { } safe) MoneySafes.Add(safe);
            else if (volume.CompareTag(TagsAndLayers.s_BoostTile_Tag)) BoostTiles.Add(volume);
        }
    }
}
