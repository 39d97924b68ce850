using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>A flat coloured rectangle, rounded rectangle or circle filling the element's rectangle.</summary>
public sealed class Image : UiElement
{
    /// <summary>Linear RGBA 0..1.</summary>
    public Vector4 Color = Vector4.One;
    /// <summary>The shape filled in the element's rectangle.</summary>
    public ImageShape Shape = ImageShape.Rect;
    /// <summary>The inner corners' distance from the centre of a <see cref="ImageShape.Star"/>, as a share of its points' distance.</summary>
    public const float StarInnerRatio = 0.45f;
    /// <summary>Corner radius in reference pixels (rectangles only).</summary>
    public float CornerRadius;
    /// <summary>How <see cref="FillAmount"/> cuts the image; none draws it whole.</summary>
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>The horizontal and vertical fills grow from the right (top) instead of the left (bottom).</summary>
    public bool FillFromEnd;
    /// <summary>With <see cref="FillWidth"/> above 0, the radial fill is a ring of that width instead of a pie.</summary>
    public float FillWidth;
    /// <summary>Blocks the pointer from what lies below (a modal backdrop).</summary>
    public bool BlocksPointer;

    private float _fill = 1f;
    /// <summary>Multiplied into <see cref="Color"/>; the button on the same object tints through it.</summary>
    /// <summary>The tint a button puts on its image for its state (normal, pressed, disabled).</summary>
    internal Vector4 StateTint { get; set; } = Vector4.One;

    /// <summary>0..1; only used with a <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>The colour drawn: <see cref="Color"/> times the button tint.</summary>
    public Vector4 DrawnColor => Color * StateTint;

    internal override bool WantsPointer => BlocksPointer;

    // A button added before its face image tints it from the start.
    /// <inheritdoc/>
    protected internal override void OnBecameActive() => GetComponent<Button>()?.ApplyTint();

    internal override void Draw(UiDrawList list, float alpha)
    {
        var col = WithAlpha(Color * StateTint, alpha);
        if (col.W <= 0f) return;
        var r = _rect;
        if (FillMethod == FillMethod.Radial)
        {
            if (_fill <= 0f) return;
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            ref var c = ref list.Add(UiDrawKind.RingSector);
            c.Position = r.Center;
            c.Radius = radius;
            c.Thickness = FillWidth > 0 ? MathF.Min(FillWidth, radius) : radius;
            c.StartAngle = 0f;
            c.EndAngle = 360f * _fill;
            c.Color = col;
            return;
        }
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * _fill;
            r = new UiRect(FillFromEnd ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * _fill;
            r = new UiRect(r.X, FillFromEnd ? r.Y + r.Height - h : r.Y, r.Width, h);
        }
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (Shape == ImageShape.Circle)
        {
            ref var c = ref list.Add(UiDrawKind.Circle);
            c.Position = r.Center;
            c.Radius = MathF.Min(r.Width, r.Height) * 0.5f;
            c.Color = col;
            return;
        }
        if (Shape == ImageShape.Star)
        {
            ref var c = ref list.Add(UiDrawKind.Star);
            c.Position = r.Center;
            c.Radius = MathF.Min(r.Width, r.Height) * 0.5f;
            c.Thickness = c.Radius * StarInnerRatio;
            c.Color = col;
            return;
        }
        float radiusPx = MathF.Min(CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        ref var cmd = ref list.Add(radiusPx > 0f ? UiDrawKind.RoundedRect : UiDrawKind.Rect);
        cmd.Position = r.Min;
        cmd.Size = r.Size;
        cmd.Radius = radiusPx;
        cmd.Color = col;
    }
}
