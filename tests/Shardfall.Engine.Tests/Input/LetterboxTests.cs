using System.Numerics;
using Shardfall.Engine.Input;

namespace Shardfall.Engine.Tests.Rendering;

public class LetterboxTests
{
    // Window point (y down) → reference point (y up) for a tall, a wide and a square window.
    [Theory]
    [InlineData(540, 960, 0, 960, 0, 0)]          // bottom-left corner of the window is the reference origin
    [InlineData(540, 960, 270, 480, 270, 480)]
    [InlineData(540, 960, 540, 0, 540, 960)]
    [InlineData(1920, 1080, 656.25f, 1080, 0, 0)]  // bars left and right: picture 607.5 wide from x = 656.25
    [InlineData(1920, 1080, 960, 540, 270, 480)]
    [InlineData(1920, 1080, 1263.75f, 0, 540, 960)]
    [InlineData(1920, 1080, 960, 1080, 270, 0)]
    [InlineData(800, 800, 175, 800, 0, 0)]         // square: picture 450 × 800 from x = 175
    [InlineData(800, 800, 400, 200, 270, 720)]
    [InlineData(800, 800, 625, 0, 540, 960)]
    public void WindowPointsMapIntoTheReferenceFrameWithYUp(float w, float h, float wx, float wy, float rx, float ry)
    {
        var box = new Letterbox(w, h);
        var r = box.WindowToReference(new Vector2(wx, wy));
        Assert.Equal(rx, r.X, 2);
        Assert.Equal(ry, r.Y, 2);
        var back = box.ReferenceToWindow(r);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656.25f, 0, 607.5f, 1080)]
    [InlineData(800, 800, 175, 0, 450, 800)]
    [InlineData(1000, 3000, 0, 611.11f, 1000, 1777.78f)] // very tall: bars top and bottom
    public void ThePictureIsTheLargestCentredPortraitRectangle(float w, float h, float x, float y, float pw, float ph)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(x, box.X, 1);
        Assert.Equal(y, box.Y, 1);
        Assert.Equal(pw, box.Width, 1);
        Assert.Equal(ph, box.Height, 1);
    }

    [Fact]
    public void AMinimisedWindowStillMapsToFiniteNumbersAndBarsLieOutside()
    {
        var zero = new Letterbox(0, 0);
        Assert.True(float.IsFinite(zero.WindowToReference(new Vector2(10, 10)).X));

        var wide = new Letterbox(1920, 1080);
        Assert.False(wide.Contains(new Vector2(100, 500)));
        Assert.True(wide.WindowToReference(new Vector2(100, 500)).X < 0);
    }
}
