using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Root of a UI tree covering the whole 540×960 screen. Canvases draw in <see cref="SortOrder"/> (higher on
/// top), elements inside a canvas in hierarchy order (later siblings on top). A canvas nested in another is
/// drawn by itself, in its own order.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>
    /// Where the canvas draws among the others: higher on top; equal orders draw in the order they became active.
    /// </summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; if (_gameObject?.Runtime is { } r) UiSystem.Of(r).CanvasOrderChanged(); }
    }

    /// <summary>The button Enter or Space presses while this canvas shows it (the "Continue" of a screen).</summary>
    public Button? DefaultButton;

    /// <summary>
    /// The canvas takes the pointer and keys while the game is paused (the pause screen). Every other canvas is
    /// still drawn then, but deaf, so nothing under the pause screen can be pressed.
    /// </summary>
    public bool LiveWhilePaused;

    /// <summary>When the canvas registered with the UI: canvases of the same sort order draw in this order.</summary>
    [field: NonCloned] internal int Registration { get; set; }

    /// <inheritdoc/>
    protected internal override void OnBecameActive() => UiSystem.Of(Runtime).Register(this);
    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => UiSystem.Of(Runtime).Unregister(this);

    // Input is routed before the first frame method that reads it; a canvas is the usual first asker.
    /// <inheritdoc/>
    protected internal override void OnFrame() => UiSystem.Of(Runtime).EnsureRouted();

}
