namespace Shardfall.Engine.Ui;

/// <summary>Where a line of text sits across its box.</summary>
public enum TextAlign : byte
{
    /// <summary>Against the box's left edge.</summary>
    Left,
    /// <summary>In the middle of the box.</summary>
    Center,
    /// <summary>Against the box's right edge.</summary>
    Right,
}
