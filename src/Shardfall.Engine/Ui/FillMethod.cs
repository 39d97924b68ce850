namespace Shardfall.Engine.Ui;

/// <summary>How <see cref="Image.FillAmount"/> cuts the image.</summary>
public enum FillMethod : byte
{
    /// <summary>No cut: the whole image is drawn.</summary>
    None,
    /// <summary>Grows from the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Grows from the bottom edge (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie growing clockwise from the top (a cool-down or a timer ring).</summary>
    Radial,
}
