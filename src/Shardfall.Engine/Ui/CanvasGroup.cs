using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Fades and locks a whole UI subtree: every element under this object draws with its alpha multiplied by
/// <see cref="Alpha"/> (nested groups multiply), and with <see cref="Interactable"/> or
/// <see cref="BlocksPointer"/> off nothing under it takes the pointer.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    private float _alpha = 1f;

    /// <summary>
    /// Multiplied into the alpha of every element under the group, 0..1 (clamped; not-a-number is 0).
    /// </summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    /// <summary>Buttons and sliders under the group react to the pointer.</summary>
    public bool Interactable = true;
    /// <summary>Elements under the group can be hit at all (off: touches pass through to what lies below).</summary>
    public bool BlocksPointer = true;
}
