using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// A pressable area (its rectangle), tinting the <see cref="Image"/> on the same object by state. A click is
/// the pointer going down on the button and coming up still over it; Enter or Space click the canvas's
/// <see cref="Canvas.DefaultButton"/>. A button that is not <see cref="Interactable"/> still covers what lies
/// below but ignores every click.
/// </summary>
public sealed class Button : UiElement
{
    private bool _interactable = true;

    /// <summary>Tint of the button's image at rest (multiplied into its colour).</summary>
    public Vector4 NormalColor = Vector4.One;
    /// <summary>Tint of the button's image while pressed.</summary>
    public Vector4 PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Tint of the button's image while it is not interactable.</summary>
    public Vector4 DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised once per click, during the frame the pointer came up.</summary>
    public event Action? Clicked;

    /// <summary>
    /// False greys the button out and makes it ignore clicks (it still covers what lies below); a press in progress is
    /// dropped.
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _pressed = false; ApplyTint(); }
    }

    [Scenes.NonCloned] private bool _pressed;

    /// <summary>True while a press that began on the button is held over it.</summary>
    public bool IsPressed => _pressed;
    /// <summary>Clicks since the button was made (tests and analytics read it).</summary>
    public int ClickCount { get; private set; }

    internal override bool WantsPointer => true;
    internal override bool IsInteractive => _interactable;

    /// <summary>Clicks from code, as the player would (ignored when not interactable).</summary>
    public void Click()
    {
        if (!_interactable) return;
        ClickCount++;
        Clicked?.Invoke();
    }

    /// <inheritdoc/>
    protected internal override void OnBecameActive() => ApplyTint();

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        base.OnBecameInactive();
        _pressed = false;
        ApplyTint();
    }

    internal override void PointerDown(Vector2 p) { _pressed = true; ApplyTint(); }
    internal override void PointerDrag(Vector2 p)
    {
        bool over = HitTest(p);
        if (over != _pressed) { _pressed = over; ApplyTint(); }
    }
    internal override void PointerUp(Vector2 p, bool inside)
    {
        _pressed = false;
        ApplyTint();
        if (inside) Click();
    }
    internal override void PointerCancel() { _pressed = false; ApplyTint(); }

    internal void ApplyTint()
    {
        if (_gameObject == null) return;
        var img = GetComponent<Image>();
        if (img != null) img.StateTint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }
}
