using System.Numerics;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Ui;

/// <summary>
/// A floating stick: it appears where the finger goes down inside its rectangle and reports how far the finger
/// has moved from there, as a deflection clamped to the unit circle (<see cref="HandleRange"/> pixels is full
/// deflection). While no finger holds it, the arrow keys and A/D (W/S) deflect it fully, so a keyboard player
/// pushes the same stick a finger would.
/// </summary>
public sealed class Joystick : UiElement
{
    /// <summary>Finger travel, in reference pixels, for full deflection.</summary>
    public float HandleRange = 80f;
    /// <summary>The arrow keys and A/D (W/S) push the stick while no finger holds it.</summary>
    public bool KeyboardEnabled = true;
    /// <summary>Draw the stick at rest (in the middle of its rectangle) when nobody holds it.</summary>
    public bool AlwaysVisible;
    /// <summary>Radius of the stick's base in reference pixels.</summary>
    public float BackgroundRadius = 90f;
    /// <summary>Radius of the stick's knob in reference pixels.</summary>
    public float HandleRadius = 40f;
    /// <summary>The base's colour, linear RGBA 0..1.</summary>
    public Vector4 BackgroundColor = new(1f, 1f, 1f, 0.25f);
    /// <summary>The knob's colour, linear RGBA 0..1.</summary>
    public Vector4 HandleColor = new(1f, 1f, 1f, 0.6f);

    [Scenes.NonCloned] private bool _held;
    [Scenes.NonCloned] private Vector2 _origin, _finger;
    [Scenes.NonCloned] private Vector2 _deflection;
    [Scenes.NonCloned] private bool _keyboardActive;

    /// <summary>Deflection of this frame, each axis -1..1 and the whole inside the unit circle.</summary>
    public Vector2 Deflection { get { Refresh(); return _deflection; } }
    /// <summary>The deflection across, -1 full left to 1 full right.</summary>
    public float Horizontal => Deflection.X;
    /// <summary>The deflection up and down, -1 full down to 1 full up.</summary>
    public float Vertical => Deflection.Y;
    /// <summary>A finger holds the stick.</summary>
    public bool IsHeld { get { Refresh(); return _held; } }
    /// <summary>Where the finger went down (the stick's centre while held).</summary>
    public Vector2 Origin => _origin;

    internal override bool WantsPointer => true;

    /// <summary>Deflection for a finger at <paramref name="finger"/> that went down at <paramref name="origin"/>.</summary>
    public static Vector2 DeflectionFor(Vector2 origin, Vector2 finger, float range)
    {
        if (!(range > 0f)) return Vector2.Zero;
        return ClampUnit((finger - origin) / range);
    }

    internal static Vector2 ClampUnit(Vector2 v)
    {
        float l2 = v.LengthSquared();
        return l2 > 1f ? v / MathF.Sqrt(l2) : v;
    }

    private void Refresh()
    {
        if (_gameObject?.Runtime is { } r) UiSystem.Of(r).EnsureRouted();
    }

    internal override void PointerDown(Vector2 p)
    {
        _held = true;
        _origin = _finger = p;
        _deflection = Vector2.Zero;
    }

    internal override void PointerDrag(Vector2 p)
    {
        if (!_held) return;
        _finger = p;
        _deflection = DeflectionFor(_origin, _finger, HandleRange);
    }

    internal override void PointerUp(Vector2 p, bool inside) => Release();
    internal override void PointerCancel() => Release();

    private void Release()
    {
        _held = false;
        _deflection = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        base.OnBecameInactive();
        Release();
        _keyboardActive = false;
    }

    internal override void Route(UiSystem system, bool interactable)
    {
        if (!interactable) { Release(); _keyboardActive = false; return; }
        if (_held || !KeyboardEnabled) { _keyboardActive = false; return; }
        var input = Runtime.Input;
        float x = (input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D) ? 1f : 0f) - (input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A) ? 1f : 0f);
        float y = (input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.W) ? 1f : 0f) - (input.IsKeyHeld(Key.Down) || input.IsKeyHeld(Key.S) ? 1f : 0f);
        _deflection = ClampUnit(new Vector2(x, y));
        _keyboardActive = x != 0f || y != 0f;
    }

    internal override void Draw(UiDrawList list, float alpha)
    {
        Vector2 centre;
        if (_held) centre = _origin;
        else if (AlwaysVisible || _keyboardActive) centre = _rect.Center;
        else return;
        var bg = WithAlpha(BackgroundColor, alpha);
        if (bg.W > 0f)
        {
            ref var b = ref list.Add(UiDrawKind.Circle);
            b.Position = centre;
            b.Radius = BackgroundRadius;
            b.Color = bg;
            b.Transient = true;
        }
        var hc = WithAlpha(HandleColor, alpha);
        if (hc.W > 0f)
        {
            ref var h = ref list.Add(UiDrawKind.Circle);
            h.Position = centre + _deflection * HandleRange;
            h.Radius = HandleRadius;
            h.Color = hc;
            h.Transient = true;
        }
    }
}
