using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// A horizontal bar showing <see cref="Value"/> between <see cref="Min"/> and <see cref="Max"/> (the level
/// progress bar). With <see cref="Interactive"/> on, dragging along it sets the value.
/// </summary>
public sealed class Slider : UiElement
{
    private float _value;

    /// <summary>The value at the bar's left end.</summary>
    public float Min;
    /// <summary>The value at the bar's right end.</summary>
    public float Max = 1f;
    /// <summary>The bar's colour behind the fill, linear RGBA 0..1.</summary>
    public Vector4 BackgroundColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>The fill's colour, linear RGBA 0..1.</summary>
    public Vector4 FillColor = Vector4.One;
    /// <summary>Corner radius of the bar in reference pixels.</summary>
    public float CornerRadius;
    /// <summary>Inset of the fill inside the background, in reference pixels.</summary>
    public float Padding;
    /// <summary>Dragging along the bar sets the value; off, the bar only shows it.</summary>
    public bool Interactive;

    /// <summary>Raised with the new value whenever it really changes, from code or from a drag.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>
    /// The value shown, held between <see cref="Min"/> and <see cref="Max"/> (not-a-number becomes <see cref="Min"/>).
    /// </summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : Min, MathF.Min(Min, Max), MathF.Max(Min, Max));
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Max == Min ? 0f : Math.Clamp((_value - Min) / (Max - Min), 0f, 1f);
        set => Value = Min + (Max - Min) * Math.Clamp(value, 0f, 1f);
    }

    internal override bool WantsPointer => Interactive;

    internal override void PointerDown(Vector2 p) => PointerDrag(p);
    internal override void PointerDrag(Vector2 p)
    {
        if (Interactive && _rect.Width > 0) NormalizedValue = (p.X - _rect.X) / _rect.Width;
    }

    internal override void Draw(UiDrawList list, float alpha)
    {
        var r = _rect;
        var bg = WithAlpha(BackgroundColor, alpha);
        if (bg.W > 0f) Rect(list, r, CornerRadius, bg);
        float n = NormalizedValue;
        var fill = WithAlpha(FillColor, alpha);
        if (n <= 0f || fill.W <= 0f) return;
        var inner = new UiRect(r.X + Padding, r.Y + Padding, MathF.Max(0, r.Width - 2 * Padding), MathF.Max(0, r.Height - 2 * Padding));
        Rect(list, inner with { Width = inner.Width * n }, MathF.Max(0, CornerRadius - Padding), fill);
    }

    private static void Rect(UiDrawList list, UiRect r, float radius, Vector4 color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        ref var c = ref list.Add(radius > 0 ? UiDrawKind.RoundedRect : UiDrawKind.Rect);
        c.Position = r.Min;
        c.Size = r.Size;
        c.Radius = radius;
        c.Color = color;
    }
}
