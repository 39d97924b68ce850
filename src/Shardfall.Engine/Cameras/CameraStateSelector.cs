using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>
/// Picks the view for a named game state ("Start", "Movement", "Stairs", "StairsLevelEnd", "Gliding",
/// "Pouring"): <see cref="Play"/> raises that view's priority to <see cref="EngagedPriority"/> and puts every
/// other bound view back to the priority it was authored with, so the brain blends to it.
/// </summary>
public sealed class CameraStateSelector : Component
{
    /// <summary>
    /// The game states and their views; each view's priority as authored is kept for when another state is played.
    /// </summary>
    public List<CameraStateBinding> States = new();
    /// <summary>Priority the engaged view gets; above every authored view priority.</summary>
    public int EngagedPriority = 1000;
    /// <summary>State played when the selector first becomes active (none when empty).</summary>
    public string InitialState = "";

    [NonCloned] private readonly Dictionary<VirtualCamera, int> _authored = new();
    [NonCloned] private string? _current;

    /// <summary>The state last played, or null.</summary>
    public string? CurrentState => _current;

    /// <summary>The view bound to <paramref name="state"/>, or null.</summary>
    public VirtualCamera? CameraFor(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (string.Equals(States[i].State, state, StringComparison.Ordinal)) return States[i].Camera;
        return null;
    }

    /// <summary>Binds (or rebinds) a state name to a view.</summary>
    public void Bind(string state, VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        for (int i = 0; i < States.Count; i++)
            if (string.Equals(States[i].State, state, StringComparison.Ordinal)) { States[i] = new(state, camera); return; }
        States.Add(new(state, camera));
    }

    /// <summary>Engages the view of <paramref name="state"/>. An unknown state is logged and changes nothing.</summary>
    public bool Play(string state)
    {
        var cam = CameraFor(state);
        if (cam == null)
        {
            Runtime.Logger.Warning($"{this}: no camera is bound to state '{state}'.");
            return false;
        }
        for (int i = 0; i < States.Count; i++)
        {
            var c = States[i].Camera;
            if (c == null || c == cam) continue;
            if (_authored.TryGetValue(c, out int p)) c.Priority = p;
        }
        if (!_authored.ContainsKey(cam)) _authored[cam] = cam.Priority;
        cam.Priority = EngagedPriority;
        _current = state;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Camera != null) _authored.TryAdd(States[i].Camera, States[i].Camera.Priority);
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        for (int i = 0; i < States.Count; i++)
            States[i] = States[i] with { Camera = Effects.CloneRemap.MapComponent(source, this, States[i].Camera)! };
    }

    /// <inheritdoc/>
    protected internal override void OnFirstFrame()
    {
        if (InitialState.Length > 0 && _current == null) Play(InitialState);
    }
}
