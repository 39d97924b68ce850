using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// Hides the parachute while it is folded away. The folded canopy is scaled almost to nothing (so its transform
/// stays invertible), but the toon outline keeps its width at any scale, so the folded canopy showed as a dark
/// dot floating above the item in every frame of play. Its renderers are drawn only while it is open or opening.
/// </summary>
public sealed class FoldedCanopy : Component
{
    /// <summary>The canopy the animator scales; its renderers are the ones shown and hidden.</summary>
    public Transform? canopy;
    /// <summary>Below this scale (on x) the canopy counts as folded.</summary>
    public float foldedScale = 0.05f;

    [NonCloned] private readonly List<Renderer> _renderers = new();

    /// <summary>Whether the canopy was drawn in the last frame.</summary>
    public bool Shown { get; private set; } = true;

    protected override void OnBecameActive() => Refresh();

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        if (canopy == null || !canopy.GameObject.IsAlive) return;
        bool shown = canopy.LocalScale.X > foldedScale;
        if (shown == Shown && _renderers.Count > 0) return;
        Shown = shown;
        if (_renderers.Count == 0) canopy.GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) r.Visible = shown;
    }
}
