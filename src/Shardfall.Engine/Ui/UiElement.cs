using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Base of everything the UI draws or that takes the pointer. An element lives on an object under a
/// <see cref="Canvas"/>; its rectangle comes from the <see cref="RectTransform"/> on the same object (or the
/// parent's rectangle when there is none). Only active and enabled elements draw and take input, so a screen
/// switched off is gone from both at once.
/// </summary>
public abstract class UiElement : Component
{
    [NonCloned] private protected UiRect _rect;

    /// <summary>Marks the component as a UI element for the UI's walk.</summary>
    protected UiElement() => IsUiElement = true;

    /// <summary>The frame the pointer routing last visited this element (−1: never).</summary>
    [field: NonCloned] internal long RoutedFrame { get; private set; } = -1;
    /// <summary>Whether the element could be pressed when the routing last visited it (no group blocked it).</summary>
    [field: NonCloned] internal bool RoutedInteractable { get; private set; }

    /// <summary>The element's rectangle on screen as of the last layout.</summary>
    public UiRect ScreenRect => _rect;

    /// <summary>The layout of this element's object, or null when it fills its parent.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>True when the element takes the pointer now (hit tests run against <see cref="ScreenRect"/>).</summary>
    internal virtual bool WantsPointer => false;
    /// <summary>True when the element reacts to the pointer; false still blocks it from elements below.</summary>
    internal virtual bool IsInteractive => true;
    internal virtual bool HitTest(Vector2 p) => _rect.Contains(p);

    /// <summary>The UI layout put the element at <paramref name="rect"/> (drawing and routing both lay out).</summary>
    internal void LaidOut(UiRect rect) => _rect = rect;

    /// <summary>The pointer routing visited the element in <paramref name="frame"/>, pressable or not.</summary>
    internal void MarkRouted(long frame, bool interactable)
    {
        RoutedFrame = frame;
        RoutedInteractable = interactable;
    }

    /// <summary>Appends this element's shapes to the list; <paramref name="alpha"/> is the product of the group fades.</summary>
    internal virtual void Draw(UiDrawList list, float alpha) { }

    /// <summary>Once per routed frame for every visited element (keyboard steering of the joystick).</summary>
    internal virtual void Route(UiSystem system, bool interactable) { }

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    /// <summary>The pointer that went down on this element went up; <paramref name="inside"/> when still over it.</summary>
    internal virtual void PointerUp(Vector2 p, bool inside) { }
    /// <summary>The press was taken away (the element was hidden mid-press).</summary>
    internal virtual void PointerCancel() { }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        if (_gameObject?.Runtime is { } r) UiSystem.Of(r).ElementHidden(this);
    }

    internal static Vector4 WithAlpha(Vector4 c, float alpha) => new(c.X, c.Y, c.Z, c.W * alpha);
}
