using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Squashes the carried item when it touches down after a jump, a trampoline, a glide or a fall (onto the ground
/// or onto stairs), and lets it spring back: flatter and wider at once, a little taller on the rebound, still
/// again after <see cref="seconds"/>. Rolling on, or getting up after a bump, is no landing. Only the item's
/// spinning model is scaled, never an object with a collider, so the squash cannot move anything.
/// </summary>
public sealed class LandingSquash : Component
{
    /// <summary>How much flatter the item gets at the touch-down (0.25 = a quarter); from the "landed" cue.</summary>
    public float squash = 0.34f;
    /// <summary>Game seconds from the touch-down until the item is still again.</summary>
    public float seconds = 0.4f;

    [NonCloned] private Player? _player;
    [NonCloned] private FragileEvolution? _evolution;
    [NonCloned] private Action<PlayerState>? _onState;
    [NonCloned] private PlayerState _last;
    [NonCloned] private Transform? _target;
    [NonCloned] private Vector3 _restScale;
    [NonCloned] private float _age = -1f;

    /// <summary>True from a landing until the item has sprung back.</summary>
    public bool IsSquashing => _age >= 0f;

    /// <summary>The model being squashed; null when none is.</summary>
    public Transform? Target => IsSquashing ? _target : null;

    /// <summary>
    /// How squashed the item is now: 1 at the touch-down, below 0 on the rebound (taller), 0 at rest.
    /// </summary>
    public float Amount => IsSquashing ? Curve(_age / MathF.Max(seconds, 1e-3f)) : 0f;

    protected override void OnCreate()
    {
        _player = GetComponent<Player>();
        _evolution = GetComponent<FragileEvolution>();
    }

    protected override void OnBecameActive()
    {
        _onState ??= OnStateChanged;
        Player.s_OnStateChanged_event += _onState;
        _last = _player?.State ?? PlayerState.none;
    }

    protected override void OnBecameInactive()
    {
        if (_onState != null) Player.s_OnStateChanged_event -= _onState;
        Finish();
    }

    private void OnStateChanged(PlayerState state)
    {
        var was = _last;
        _last = state;
        if (state == PlayerState.BrokenCompletely) { Finish(); return; }
        if (state != PlayerState.Movement || was is not (PlayerState.Falling or PlayerState.Gliding or PlayerState.Jumping)) return;
        Begin();
    }

    /// <summary>Starts the squash on the item shown now (again from the top when one is already running).</summary>
    public void Begin()
    {
        var model = CurrentModel();
        if (model == null || squash <= 0f) return;
        if (_target != model) { Finish(); _target = model; _restScale = model.LocalScale; }
        _age = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_age < 0f) return;
        _age += Runtime.Time.FrameDeltaTime;
        if (_age >= seconds || _target == null || !_target.GameObject.IsAlive) { Finish(); return; }
        Apply();
    }

    // The item lies across the track along the model's x, and the model spins about that axis as it rolls:
    // the height and the depth shrink together (the same in every turn of the spin) while the width grows.
    private void Apply()
    {
        if (_target == null) return;
        float k = squash * Amount;
        _target.LocalScale = new Vector3(_restScale.X * (1f + k), _restScale.Y * (1f - k), _restScale.Z * (1f - k));
    }

    private void Finish()
    {
        if (_target != null && _target.GameObject.IsAlive && _age >= 0f) _target.LocalScale = _restScale;
        _age = -1f;
    }

    // A damped spring that starts fully squashed, overshoots once into a stretch and ends exactly at rest.
    private static float Curve(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        float fade = 1f - p;
        return fade * fade * MathF.Cos(2.5f * MathF.PI * p);
    }

    private Transform? CurrentModel()
    {
        var item = _evolution?.Current_FragileItem;
        if (item == null || !item.IsAlive || !item.GameObject.ActiveInHierarchy) return null;
        return item.GetComponentInChildren<FragileItemModelRotation>()?.Transform;
    }
}
