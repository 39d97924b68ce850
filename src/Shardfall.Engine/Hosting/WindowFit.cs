namespace Shardfall.Engine.Hosting;

/// <summary>
/// Fits a remembered window place to the screen the game starts on. A place saved on a larger screen, on a
/// monitor that is gone, or edited by hand (10000 × 10000, or at (-5000, -5000)) would otherwise reopen the
/// window at a size that costs a gigabyte of drawing, or entirely out of sight.
/// </summary>
public static class WindowFit
{
    /// <summary>
    /// <paramref name="saved"/> made to fit <paramref name="screen"/>: a window larger than the screen shrinks,
    /// keeping its shape, to fit inside it (never below <paramref name="minWidth"/> × <paramref name="minHeight"/>,
    /// themselves never more than the screen); then it moves the least distance that puts all of it on the screen.
    /// A place that already fits is returned unchanged.
    /// </summary>
    public static ScreenRect Fit(ScreenRect saved, ScreenRect screen, int minWidth = 135, int minHeight = 240)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return saved;
        minWidth = Math.Min(minWidth, screen.Width);
        minHeight = Math.Min(minHeight, screen.Height);
        double width = Math.Max(saved.Width, 1), height = Math.Max(saved.Height, 1);
        double shrink = Math.Min(1.0, Math.Min(screen.Width / width, screen.Height / height));
        int w = Math.Clamp((int)Math.Floor(width * shrink), minWidth, screen.Width);
        int h = Math.Clamp((int)Math.Floor(height * shrink), minHeight, screen.Height);
        int x = (int)Math.Clamp((long)saved.X, screen.X, (long)screen.X + screen.Width - w);
        int y = (int)Math.Clamp((long)saved.Y, screen.Y, (long)screen.Y + screen.Height - h);
        return new ScreenRect(x, y, w, h);
    }
}
