using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>
/// Sits on the main camera object. In the late frame step (after everything moved) it lets the live
/// <see cref="VirtualCamera"/> with the highest priority drive the main camera, blends when that view changes,
/// adds shake, writes the result to its own transform and to <see cref="State"/>, which the renderer draws from.
/// Blends and shake run in scaled game time, like the rest of the game's feel.
/// </summary>
public sealed class CameraBrain : Component
{
    private const int MaxImpulses = 8;

    /// <summary>Blend used when no override matches.</summary>
    public float DefaultBlendSeconds = 0.5f;
    /// <summary>The curve of a blend when no override matches.</summary>
    public BlendCurve DefaultBlendCurve = BlendCurve.EaseInOut;
    /// <summary>Per-pair blend times, checked in order; the first match wins.</summary>
    public List<CameraBlendOverride> BlendOverrides = new();

    [NonCloned] private CameraState _state = CameraState.Default;
    [NonCloned] private VirtualCamera? _live;
    [NonCloned] private VirtualCamera? _from;       // view blended from while it stays live
    [NonCloned] private CameraState _fromSnapshot;  // frozen pose when the old view is gone or a blend was cut short
    [NonCloned] private float _blendTime, _blendDuration;
    [NonCloned] private BlendCurve _blendCurve;
    [NonCloned] private bool _blending;
    [NonCloned] private bool _hasOutput;
    [NonCloned] private readonly Impulse[] _impulses = new Impulse[MaxImpulses];
    [NonCloned] private int _impulseCount;
    [NonCloned] private Vector3 _shakeOffset;

    private struct Impulse { public float Amplitude, Duration, Age; }

    /// <summary>The brain of the current runtime, or null when no main camera is active.</summary>
    public static CameraBrain? Main => Runtime.CurrentOrNull is { } r ? CameraRegistry.Of(r).Brain : null;

    /// <summary>The brain of a given runtime.</summary>
    public static CameraBrain? MainOf(Runtime runtime) => CameraRegistry.Of(runtime).Brain;

    /// <summary>The main camera pose after blending and shake, as of the last late frame.</summary>
    public CameraState State => _state;

    /// <summary>The view driving the camera now (the blend's destination while blending).</summary>
    public VirtualCamera? LiveView => _live;
    /// <summary>True while the camera moves from one view to another.</summary>
    public bool IsBlending => _blending;
    /// <summary>Blend progress 0..1 before easing (1 when not blending).</summary>
    public float BlendProgress => _blending && _blendDuration > 0 ? Math.Clamp(_blendTime / _blendDuration, 0f, 1f) : 1f;
    /// <summary>Position offset the shake added this frame.</summary>
    public Vector3 ShakeOffset => _shakeOffset;

    /// <summary>Sets the blend time between two views (either may be null for "any").</summary>
    public void SetBlend(VirtualCamera? from, VirtualCamera? to, float seconds, BlendCurve curve = BlendCurve.EaseInOut)
    {
        for (int i = 0; i < BlendOverrides.Count; i++)
            if (BlendOverrides[i].From == from && BlendOverrides[i].To == to) { BlendOverrides[i] = new(from, to, seconds, curve); return; }
        BlendOverrides.Add(new(from, to, seconds, curve));
    }

    /// <summary>Shakes the camera: <paramref name="amplitude"/> world units at first, fading to nothing over <paramref name="duration"/> seconds.</summary>
    public void Shake(float amplitude, float duration)
    {
        if (!(amplitude > 0) || !(duration > 0)) return;
        int slot = _impulseCount < MaxImpulses ? _impulseCount++ : Weakest();
        _impulses[slot] = new Impulse { Amplitude = amplitude, Duration = duration };
    }

    /// <summary>Shakes the current runtime's main camera, if there is one.</summary>
    public static void ShakeMain(float amplitude, float duration) => Main?.Shake(amplitude, duration);

    /// <summary>Jumps to the live view at once, ending any blend.</summary>
    public void Cut()
    {
        _blending = false;
        _from = null;
    }

    /// <inheritdoc/>
    protected internal override void OnBecameActive()
    {
        var reg = CameraRegistry.Of(Runtime);
        reg.Brain ??= this;
        _hasOutput = false;
        _state = FromTransform();
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        var reg = CameraRegistry.Of(Runtime);
        if (reg.Brain == this) reg.Brain = null;
        _live = null;
        _from = null;
        _blending = false;
    }

    /// <inheritdoc/>
    protected internal override void OnLateFrame()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        var reg = CameraRegistry.Of(Runtime);
        if (reg.Brain == null) reg.Brain = this;
        var live = reg.Live;
        for (int i = 0; i < live.Count; i++) live[i].UpdatePose(dt);

        var best = PickBest(live);
        if (best != _live)
        {
            var previous = _live;
            _live = best;
            if (best != null && _hasOutput) BeginBlend(previous, best);
            else _blending = false;
        }

        CameraState target = _live != null ? _live.State : FromTransform();
        if (_blending)
        {
            _blendTime += dt;
            if (_from != null && !_from.IsLive) { _fromSnapshot = _from.State; _from = null; }
            var from = _from != null ? _from.State : _fromSnapshot;
            if (_blendTime + 1e-5f >= _blendDuration) _blending = false;
            else target = CameraState.Lerp(from, target, Ease(_blendCurve, _blendTime / _blendDuration));
        }

        _unshaken = target;
        _shakeOffset = StepShake(dt);
        target.Position += _shakeOffset;
        _state = target;
        _hasOutput = true;
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        Moved?.Invoke();
    }

    /// <summary>
    /// Raised each frame once <see cref="State"/> holds the frame's view (after blends and shake): what places
    /// things on the screen over the world (a counter over the item) listens here, whatever its own turn.
    /// </summary>
    public event Action? Moved;

    [NonCloned] private CameraState _unshaken;

    private void BeginBlend(VirtualCamera? previous, VirtualCamera next)
    {
        FindBlend(previous, next, out float seconds, out var curve);
        if (seconds <= 0f || curve == BlendCurve.Cut) { _blending = false; _from = null; return; }
        if (_blending || previous == null || !previous.IsLive)
        {
            // Cut short mid-blend, or the old view is gone: blend from where the camera actually is.
            _fromSnapshot = _unshaken;
            _from = null;
        }
        else _from = previous;
        _blending = true;
        _blendTime = 0f;
        _blendDuration = seconds;
        _blendCurve = curve;
    }

    private void FindBlend(VirtualCamera? from, VirtualCamera to, out float seconds, out BlendCurve curve)
    {
        for (int i = 0; i < BlendOverrides.Count; i++)
        {
            var o = BlendOverrides[i];
            if ((o.From == null || o.From == from) && (o.To == null || o.To == to)) { seconds = o.Seconds; curve = o.Curve; return; }
        }
        seconds = DefaultBlendSeconds;
        curve = DefaultBlendCurve;
    }

    private static VirtualCamera? PickBest(List<VirtualCamera> live)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.LiveOrder > best.LiveOrder)) best = v;
        }
        return best;
    }

    internal static float Ease(BlendCurve curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return curve switch
        {
            BlendCurve.Cut => 1f,
            BlendCurve.Linear => t,
            _ => t * t * (3f - 2f * t),
        };
    }

    private Vector3 StepShake(float dt)
    {
        if (_impulseCount == 0) return Vector3.Zero;
        float strength = 0f;
        for (int i = 0; i < _impulseCount; i++)
        {
            ref var imp = ref _impulses[i];
            imp.Age += dt;
            if (imp.Age >= imp.Duration) { _impulses[i--] = _impulses[--_impulseCount]; continue; }
            strength += imp.Amplitude * (1f - imp.Age / imp.Duration);
        }
        if (strength <= 0f) return Vector3.Zero;
        var rng = Runtime.Random;
        var dir = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
        float len = dir.Length();
        if (len > 1f) dir /= len;
        return dir * strength;
    }

    private int Weakest()
    {
        int w = 0;
        float least = float.MaxValue;
        for (int i = 0; i < _impulseCount; i++)
        {
            float left = _impulses[i].Amplitude * (1f - _impulses[i].Age / _impulses[i].Duration);
            if (left < least) { least = left; w = i; }
        }
        return w;
    }

    private CameraState FromTransform()
    {
        var s = CameraState.Default;
        if (_gameObject == null) return s;
        s.Position = Transform.Position;
        s.Rotation = Transform.Rotation;
        return s;
    }
}
