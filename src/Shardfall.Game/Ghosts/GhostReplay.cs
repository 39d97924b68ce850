using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Ghosts;

/// <summary>
/// The ghost: a see-through copy of the item that follows a recorded <see cref="GhostPath"/> in time, from the
/// first push of the attempt. It has renderers only — no body and no collider — so nothing in the game can
/// touch it or be touched by it, and the attempt plays out exactly as it would without it. Hidden when the
/// player turned ghosts off, before the push, after the attempt ended and once the recorded path ran out.
/// <para>Per frame it only reads the path and moves transforms: nothing is allocated.</para>
/// </summary>
public sealed class GhostReplay : Component
{
    /// <summary>The look of each ladder tier, by tier index: the renderers of the item's intact model.</summary>
    public List<Renderer[]> tiers = new();
    /// <summary>The piggy bank's look (tier <see cref="GhostPath.PiggyBankTier"/>), when the ladder has one.</summary>
    public Renderer[]? piggyBank;

    [NonCloned] private GhostPath? _path;
    [NonCloned] private bool _playing;
    [NonCloned] private long _startFrame;
    [NonCloned] private Renderer[]? _shown;

    /// <summary>Seconds of game time since the push, as the replay counts them.</summary>
    public float Seconds { get; private set; }

    /// <summary>The path being followed, or null.</summary>
    public GhostPath? Path => _path;

    /// <summary>True while a tier of the ghost is drawn.</summary>
    public bool IsShowing => _shown != null;

    /// <summary>Sets the path the next attempt's ghost follows (null: no ghost) and hides it until <see cref="Begin"/>.</summary>
    public void Prepare(GhostPath? path)
    {
        _path = path;
        Stop();
    }

    /// <summary>The push: the ghost starts along its path at time 0.</summary>
    public void Begin()
    {
        if (_path == null) return;
        _playing = true;
        _startFrame = Runtime.Time.FrameCount;
        Seconds = 0f;
        Pose();
    }

    /// <summary>The attempt ended (or was left): the ghost goes.</summary>
    public void Stop()
    {
        _playing = false;
        Seconds = 0f;
        Show(null);
    }

    protected override void OnBecameActive() => Show(null);

    protected override void OnLateFrame()
    {
        if (!_playing) return;
        // The frame of the push is time 0; game time counts from the next frame on, as the recording does.
        if (Runtime.Time.FrameCount != _startFrame) Seconds += Runtime.Time.FrameDeltaTime;
        Pose();
    }

    private void Pose()
    {
        var path = _path;
        if (path == null || !PlayerSettings.Current.ShowGhosts || !path.Sample(Seconds, out var position, out var rotation, out byte tier))
        {
            Show(null);
            return;
        }
        Transform.SetPositionAndRotation(position, rotation);
        Show(tier == GhostPath.PiggyBankTier ? piggyBank : tier < tiers.Count ? tiers[tier] : null);
    }

    private void Show(Renderer[]? look)
    {
        if (ReferenceEquals(look, _shown)) return;
        SetVisible(_shown, false);
        SetVisible(look, true);
        _shown = look;
    }

    private static void SetVisible(Renderer[]? look, bool on)
    {
        if (look == null) return;
        foreach (var r in look) r.Visible = on;
    }
}
