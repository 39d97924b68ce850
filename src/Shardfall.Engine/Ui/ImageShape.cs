namespace Shardfall.Engine.Ui;

/// <summary>The shape an <see cref="Image"/> fills in its rectangle.</summary>
public enum ImageShape : byte
{
    /// <summary>The whole rectangle, its corners rounded by the image's corner radius.</summary>
    Rect,
    /// <summary>A disc (or a ring sector, when the image fills radially) in the middle of the rectangle.</summary>
    Circle,
    /// <summary>A five-pointed star standing on two points, filling the shorter side of the rectangle.</summary>
    Star,
}
