using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>
/// Fits the 540×960 portrait reference frame into a window of any size and aspect: scaled uniformly to the
/// largest size that fits, centred, with bars on the sides (wide windows) or top and bottom (tall ones).
/// Window pixels have the origin top-left and y down (as the window system reports the mouse); reference
/// pixels have the origin bottom-left and y up (as the game reads the pointer).
/// </summary>
public readonly struct Letterbox
{
    /// <summary>
    /// The fit of a <paramref name="referenceWidth"/>×<paramref name="referenceHeight"/> frame (540×960 unless given)
    /// into a window of the given size in pixels; a minimised window's 0×0 counts as 1×1.
    /// </summary>
    public Letterbox(float windowWidth, float windowHeight, float referenceWidth = InputState.ReferenceWidth, float referenceHeight = InputState.ReferenceHeight)
    {
        if (!(referenceWidth > 0) || !(referenceHeight > 0)) throw new ArgumentOutOfRangeException(nameof(referenceWidth), "The reference frame must have a positive size.");
        // A minimised window reports 0×0: keep a usable (if invisible) mapping rather than dividing by zero.
        WindowWidth = MathF.Max(windowWidth, 1f);
        WindowHeight = MathF.Max(windowHeight, 1f);
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        Scale = MathF.Min(WindowWidth / referenceWidth, WindowHeight / referenceHeight);
        Width = referenceWidth * Scale;
        Height = referenceHeight * Scale;
        X = (WindowWidth - Width) * 0.5f;
        Y = (WindowHeight - Height) * 0.5f;
    }

    /// <summary>The window's width in pixels (at least 1).</summary>
    public float WindowWidth { get; }
    /// <summary>The window's height in pixels (at least 1).</summary>
    public float WindowHeight { get; }
    /// <summary>The reference frame's width in reference pixels (540 for the game).</summary>
    public float ReferenceWidth { get; }
    /// <summary>The reference frame's height in reference pixels (960 for the game).</summary>
    public float ReferenceHeight { get; }
    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }
    /// <summary>Left edge of the picture in window pixels.</summary>
    public float X { get; }
    /// <summary>Top edge of the picture in window pixels (y down).</summary>
    public float Y { get; }
    /// <summary>Width of the picture in window pixels, bars left out.</summary>
    public float Width { get; }
    /// <summary>Height of the picture in window pixels, bars left out.</summary>
    public float Height { get; }

    /// <summary>A window point (y down) in reference pixels (y up). Points on the bars fall outside 0..540 × 0..960.</summary>
    public Vector2 WindowToReference(Vector2 window) =>
        new((window.X - X) / Scale, ReferenceHeight - (window.Y - Y) / Scale);

    /// <summary>A reference point (y up) in window pixels (y down).</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) =>
        new(X + reference.X * Scale, Y + (ReferenceHeight - reference.Y) * Scale);

    /// <summary>True when a window point lies on the picture, not on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
