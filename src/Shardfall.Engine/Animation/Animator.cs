using System.Numerics;
using System.Reflection;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Animation;

/// <summary>
/// A small state machine of tweened clips (a stair compressing, a safe door opening, a screen's panel sliding
/// in). Code sets triggers and booleans; transitions move between states; clips key the position, rotation and
/// scale of the object and its children, and the alpha of UI groups; events call back at clip times. Advances
/// in the frame step with scaled time. Targets and event methods are found once, on creation.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// The states of the machine; the one named <see cref="DefaultState"/> (or the first) is entered on the first
    /// frame.
    /// </summary>
    public List<AnimState> States = new();
    /// <summary>The ways between states, tried in order each frame; the first whose conditions hold is taken.</summary>
    public List<AnimTransition> Transitions = new();
    /// <summary>State entered first; the first state when empty.</summary>
    public string DefaultState = "";

    /// <summary>
    /// The clips pose only what is drawn and fire no events the game hears (a pickup's spin): in a run nobody
    /// watches (<see cref="Hosting.Runtime.IsWatched"/>) the animator stands still and the frame list passes it by.
    /// </summary>
    public bool OnlyForTheEye { get; set; }

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    private struct Binding { public Transform? Transform; public IFadeable? Fade; public RotationKey[]? Rotations; }

    /// <summary>
    /// A rotation key's angles and the turn made from them: a spinning coin would otherwise turn the same two keys'
    /// angles into quaternions every frame. Made again whenever the key's angles are not the ones it was made from.
    /// </summary>
    private struct RotationKey { public Vector3 Euler; public Quaternion Turn; public bool Made; }

    // Room made with the animator: a safe's first trigger or a pillow's first squash, in the middle of play, grows nothing.
    [NonCloned] private readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    [NonCloned] private readonly Dictionary<string, bool> _bools = new(4, StringComparer.Ordinal);
    [NonCloned] private Binding[][] _bindings = Array.Empty<Binding[]>();
    [NonCloned] private Action?[][] _methods = Array.Empty<Action?[]>();
    [NonCloned] private int _current = -1;
    [NonCloned] private float _time, _prevTime;
    [NonCloned] private bool _bound;

    /// <summary>The name of the state playing; null before the first frame or with no states.</summary>
    public string? CurrentState => _current >= 0 && _current < States.Count ? States[_current].Name : null;
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;
    /// <summary>Fraction of the current clip played (past 1 for a looping clip after its first lap).</summary>
    public float NormalizedTime => _current >= 0 && States[_current].Clip is { Length: > 0 } c ? _time / c.Length + _laps : 0f;
    [NonCloned] private int _laps;

    /// <summary>
    /// Sets a trigger: it stays set until a transition that asks for it is taken (which uses it up) or <see
    /// cref="ResetTrigger"/>.
    /// </summary>
    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _frameIdle = false;
    }

    /// <summary>Clears a trigger that no transition has used up.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>True while the trigger is set and not yet used up by a transition.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Sets a boolean that the transitions test; it keeps its value until set again.</summary>
    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        _frameIdle = false;
    }
    /// <summary>The boolean's value; false when never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    /// <summary>Enters a state now, from its start.</summary>
    public void Play(string state)
    {
        Bind();
        int i = IndexOf(state);
        if (i < 0) { Runtime.Logger.Warning($"{this}: no state '{state}'."); return; }
        Enter(i);
        Apply();
        _frameIdle = false;
    }

    /// <inheritdoc/>
    protected internal override void OnCreate() => Bind();

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (OnlyForTheEye && !Runtime.IsWatched)
        {
            _frameIdle = true;
            return;
        }
        Bind();
        if (States.Count == 0) return;
        if (_current < 0) Enter(Math.Max(0, IndexOf(DefaultState)));
        bool moved = false;
        for (int guard = 0; guard < 4 && TryTransition(); guard++) moved = true;
        var state = States[_current];
        var clip = state.Clip;
        if (clip == null)
        {
            // No clip and no way out without a new trigger or bool: at rest until one is set.
            _frameIdle = !moved;
            return;
        }
        float dt = Runtime.Time.FrameDeltaTime * state.Speed;
        _prevTime = _time;
        _time += dt;
        int index = _current;
        if (clip.Loop && clip.Length > 0f && _time >= clip.Length)
        {
            FireEvents(index, _prevTime, clip.Length);
            while (_time >= clip.Length) { _time -= clip.Length; _laps++; }
            if (_current != index) return;
            FireEvents(index, -1f, _time);
        }
        else
        {
            if (_time > clip.Length) _time = clip.Length;
            FireEvents(index, _prevTime, _time);
        }
        if (_current == index) Apply();
        // A clip that has played out and held its last pose for a frame, with no transition taken: nothing changes
        // until a trigger or bool is set or a state is played, so the frame list passes it by until then.
        _frameIdle = !moved && _current == index && !clip.Loop && _prevTime >= clip.Length && _time >= clip.Length;
    }

    private bool TryTransition()
    {
        string current = States[_current].Name;
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            bool any = t.From.Length == 0 || t.From == "*";
            if (!any && !string.Equals(t.From, current, StringComparison.Ordinal)) continue;
            bool hasTrigger = t.Trigger.Length > 0, hasBool = t.Bool.Length > 0;
            if (any && !hasTrigger && string.Equals(t.To, current, StringComparison.Ordinal)) continue;
            if (hasTrigger && !_triggers.Contains(t.Trigger)) continue;
            if (hasBool && GetBool(t.Bool) != t.BoolValue) continue;
            float? exit = t.ExitTime ?? (hasTrigger || hasBool ? null : 1f);
            if (exit is float e && NormalizedTimeOrEnd() < e - 1e-5f) continue;
            int to = IndexOf(t.To);
            if (to < 0) continue;
            if (hasTrigger) _triggers.Remove(t.Trigger);
            Enter(to);
            return true;
        }
        return false;
    }

    private float NormalizedTimeOrEnd()
    {
        var clip = States[_current].Clip;
        if (clip == null || clip.Length <= 0f) return float.MaxValue;
        return _time / clip.Length + _laps;
    }

    private void Enter(int index)
    {
        _current = index;
        _time = 0f;
        _prevTime = -1f;
        _laps = 0;
        StateEntered?.Invoke(States[index].Name);
    }

    // Events with a time in (from, to] fire.
    private void FireEvents(int stateIndex, float from, float to)
    {
        var clip = States[stateIndex].Clip;
        if (clip == null) return;
        var events = clip.Events;
        var methods = stateIndex < _methods.Length ? _methods[stateIndex] : null;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev.Time <= from || ev.Time > to) continue;
            ev.Callback?.Invoke();
            if (methods != null && i < methods.Length) methods[i]?.Invoke();
        }
    }

    private void Apply()
    {
        var clip = States[_current].Clip;
        if (clip == null || _current >= _bindings.Length) return;
        var binds = _bindings[_current];
        for (int i = 0; i < clip.Tracks.Count && i < binds.Length; i++)
        {
            var track = clip.Tracks[i];
            ref var b = ref binds[i];
            if (track.Keys.Count == 0) continue;
            switch (track.Property)
            {
                case AnimProperty.Position: if (b.Transform != null) b.Transform.LocalPosition = Sample(track.Keys, _time); break;
                case AnimProperty.Scale: if (b.Transform != null) b.Transform.LocalScale = Sample(track.Keys, _time); break;
                case AnimProperty.Rotation: if (b.Transform != null) b.Transform.LocalRotation = SampleRotation(track.Keys, _time, ref b.Rotations); break;
                case AnimProperty.Alpha: if (b.Fade != null) b.Fade.Alpha = Sample(track.Keys, _time).X; break;
            }
        }
    }

    private static Vector3 Sample(List<AnimKey> keys, float t)
    {
        int i = Segment(keys, t, out float u);
        return i < 0 ? keys[0].Value : i >= keys.Count - 1 ? keys[^1].Value : Vector3.Lerp(keys[i].Value, keys[i + 1].Value, u);
    }

    private static Quaternion SampleRotation(List<AnimKey> keys, float t, ref RotationKey[]? turns)
    {
        if (turns == null || turns.Length != keys.Count) turns = new RotationKey[keys.Count];
        int i = Segment(keys, t, out float u);
        if (i < 0) return Turn(keys, 0, turns);
        if (i >= keys.Count - 1) return Turn(keys, keys.Count - 1, turns);
        // A turn about the vertical alone (a pickup's spin) is the turn by the in-between angle: the same rotation
        // the slerp of the two keys gives, for one sine and cosine in place of its four.
        var a = keys[i].Value;
        var b = keys[i + 1].Value;
        if (a.X == 0f && a.Z == 0f && b.X == 0f && b.Z == 0f && MathF.Abs(b.Y - a.Y) < 180f)
            return Quaternion.CreateFromAxisAngle(MathEx.Up, (a.Y + (b.Y - a.Y) * u) * MathEx.Deg2Rad);
        return Quaternion.Slerp(Turn(keys, i, turns), Turn(keys, i + 1, turns), u);
    }

    private static Quaternion Turn(List<AnimKey> keys, int i, RotationKey[] turns)
    {
        var euler = keys[i].Value;
        ref var k = ref turns[i];
        if (!k.Made || !SameBits(k.Euler, euler))
        {
            k.Euler = euler;
            k.Turn = MathEx.FromEuler(euler);
            k.Made = true;
        }
        return k.Turn;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    // Index of the key the time lies after (-1 before the first), with the eased fraction to the next key.
    private static int Segment(List<AnimKey> keys, float t, out float u)
    {
        u = 0f;
        if (t <= keys[0].Time) return -1;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t >= b.Time) continue;
            float span = b.Time - a.Time;
            float x = span <= 0f ? 1f : (t - a.Time) / span;
            u = a.Ease switch { KeyEase.Step => 0f, KeyEase.EaseInOut => x * x * (3f - 2f * x), _ => x };
            return i;
        }
        return keys.Count - 1;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < States.Count; i++) if (string.Equals(States[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Finds track targets and event methods; again when states were added after the last time.</summary>
    private void Bind()
    {
        if (_bound && _bindings.Length == States.Count) return;
        _bound = true;
        _bindings = new Binding[States.Count][];
        _methods = new Action?[States.Count][];
        for (int s = 0; s < States.Count; s++)
        {
            var clip = States[s].Clip;
            if (clip == null) { _bindings[s] = Array.Empty<Binding>(); _methods[s] = Array.Empty<Action?>(); continue; }
            var binds = new Binding[clip.Tracks.Count];
            for (int i = 0; i < binds.Length; i++)
            {
                var t = FindPath(clip.Tracks[i].Path);
                if (t == null) { Runtime.Logger.Warning($"{this}: clip '{clip.Name}' animates '{clip.Tracks[i].Path}', which is not there."); continue; }
                binds[i].Transform = t;
                if (clip.Tracks[i].Property == AnimProperty.Rotation) binds[i].Rotations = new RotationKey[clip.Tracks[i].Keys.Count];
                if (clip.Tracks[i].Property == AnimProperty.Alpha) binds[i].Fade = t.GameObject.GetComponent<IFadeable>();
            }
            _bindings[s] = binds;
            var methods = new Action?[clip.Events.Count];
            for (int i = 0; i < methods.Length; i++)
            {
                string name = clip.Events[i].Method;
                if (name.Length == 0) continue;
                methods[i] = FindMethod(name);
                if (methods[i] == null) Runtime.Logger.Warning($"{this}: clip '{clip.Name}' calls '{name}', which no component here has.");
            }
            _methods[s] = methods;
        }
    }

    private Transform? FindPath(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    private Action? FindMethod(string name)
    {
        foreach (var c in GameObject.Components)
        {
            var m = c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
        }
        return null;
    }
}
