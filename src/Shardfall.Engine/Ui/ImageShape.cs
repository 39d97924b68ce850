namespace Shardfall.Engine.Ui;

/// <summary>The shape an <see cref="Image"/> fills in its rectangle.</summary>
public enum ImageShape : byte
{
    /// <summary>The whole rectangle, its corners rounded by the image's corner radius.</summary>
    Rect,
    /// <summary>A disc in the middle of the rectangle, as wide as its shorter side.</summary>
    Circle,
    /// <summary>A five-pointed star standing on two points, filling the shorter side of the rectangle.</summary>
    Star,
}
