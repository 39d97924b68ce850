using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Where a UI object sits inside its parent's rectangle (the canvas is the whole 540×960 screen). Anchors are
/// fractions of the parent rectangle; where an axis' anchors meet, <see cref="Size"/> is the size on that axis,
/// where they spread, <see cref="Size"/> is added to the spread (so 0 fills it). <see cref="AnchoredPosition"/>
/// moves the <see cref="Pivot"/> away from the anchor point. The object's transform scale (x, y) scales the
/// rectangle and everything under it about the pivot, so a scale punch works on UI too.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>
    /// The lower-left anchor as fractions of the parent's rectangle (0,0 its bottom-left corner, 1,1 its top-right).
    /// </summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    /// <summary>
    /// The upper-right anchor as fractions of the parent's rectangle; equal to <see cref="AnchorMin"/> for a fixed
    /// size.
    /// </summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>
    /// The point of the object's own rectangle that sits at the anchor, as fractions of its size (0.5, 0.5 the centre);
    /// scaling happens about it.
    /// </summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>How far the pivot sits from the anchor point, in reference pixels, y up.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>
    /// The size in reference pixels where the anchors meet; added to the spread where they do not (0 fills it).
    /// </summary>
    public Vector2 Size = new(100, 100);

    [NonCloned] private UiRect _screenRect;
    [NonCloned] private long _layoutFrame = -1;

    /// <summary>The rectangle on screen as of the last UI layout (routing or drawing).</summary>
    public UiRect ScreenRect => _screenRect;

    /// <summary>The UI layout placed this object at <paramref name="rect"/> in frame <paramref name="frame"/>.</summary>
    internal void LaidOut(UiRect rect, long frame)
    {
        _screenRect = rect;
        _layoutFrame = frame;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Places at a fixed size on one anchor point of the parent (0..1 on each axis), pivot there too.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        Size = size;
        return this;
    }

    /// <summary>The rectangle inside <paramref name="parent"/>, with the scale of the parents applied.</summary>
    internal UiRect Compute(in UiRect parent, Vector2 parentScale, Vector2 ownScale)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = (ax1 - ax0) + Size.X * parentScale.X;
        float h = (ay1 - ay0) + Size.Y * parentScale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * parentScale.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * parentScale.Y;
        w *= ownScale.X;
        h *= ownScale.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}
