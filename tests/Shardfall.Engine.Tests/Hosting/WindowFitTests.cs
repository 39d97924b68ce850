using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>A remembered window place is fitted to the screen the game starts on.</summary>
public class WindowFitTests
{
    private static readonly ScreenRect Screen = new(0, 0, 1280, 1024);

    public static TheoryData<string, ScreenRect, ScreenRect, ScreenRect> Places => new()
    {
        { "fits already", Screen, new(100, 50, 540, 960), new(100, 50, 540, 960) },
        { "touching every edge", Screen, new(0, 0, 1280, 1024), new(0, 0, 1280, 1024) },
        // Saved on a larger screen or edited by hand: shrunk to the screen keeping its shape, then moved on.
        { "10000 × 10000 at the origin", Screen, new(0, 0, 10000, 10000), new(0, 0, 1024, 1024) },
        { "10000 × 10000 far off the top-left", Screen, new(-5000, -5000, 10000, 10000), new(0, 0, 1024, 1024) },
        { "portrait taller than the screen", Screen, new(300, 0, 540, 2000), new(300, 0, 276, 1024) },
        // Out of sight: moved the least distance that shows all of it.
        { "far off the top-left", Screen, new(-5000, -5000, 540, 960), new(0, 0, 540, 960) },
        { "half past the right edge", Screen, new(1000, 10, 540, 960), new(740, 10, 540, 960) },
        { "below the bottom", Screen, new(10, 3000, 540, 960), new(10, 64, 540, 960) },
        { "at the largest coordinates", Screen, new(int.MaxValue, int.MinValue, 540, 960), new(740, 0, 540, 960) },
        // A tiny or empty size comes back at the window's minimum.
        { "empty", Screen, new(10, 10, 0, 0), new(10, 10, 135, 240) },
        { "negative", Screen, new(10, 10, -500, -500), new(10, 10, 135, 240) },
        // A second monitor to the right of the first, whose desktop coordinates start at 1920.
        { "on a monitor to the right", new(1920, 0, 1280, 1024), new(100, 100, 540, 960), new(1920, 64, 540, 960) },
        { "on a screen smaller than the minimum", new(0, 0, 100, 200), new(0, 0, 540, 960), new(0, 0, 100, 200) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ASavedPlaceIsFittedToTheScreen(string what, ScreenRect screen, ScreenRect saved, ScreenRect expected)
    {
        var fitted = WindowFit.Fit(saved, screen);
        Assert.True(expected == fitted, $"{what}: {fitted}, expected {expected}");
        // Whatever was saved, all of the window is on the screen.
        Assert.InRange(fitted.X, screen.X, screen.X + screen.Width - fitted.Width);
        Assert.InRange(fitted.Y, screen.Y, screen.Y + screen.Height - fitted.Height);
    }
}
