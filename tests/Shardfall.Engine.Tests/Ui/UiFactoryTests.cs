using System.Numerics;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

public class UiFactoryTests
{
    [Fact]
    public void ABareLayoutGroupKeepsItsPlaceAndSize()
    {
        using var f = new PresentationFixture();
        var canvas = f.Canvas();
        var group = UiFactory.Add<RectTransform>(canvas.Transform, "Group", new Vector2(0.5f, 0.75f), new Vector2(0, 20), new Vector2(200, 60));
        var inside = UiFactory.Add<Image>(group.Transform, "Inside");
        f.Host.Step();
        var list = new List<RectTransform>();
        group.GameObject.GetComponents(list);
        Assert.Single(list);
        // The pivot sits on the anchor: (270, 720 + 20) is three quarters up the 60-pixel-high group.
        Assert.Equal(new Vector2(270, 740 - 0.25f * 60), group.ScreenRect.Center);
        Assert.Equal(new Vector2(200, 60), group.ScreenRect.Size);
        Assert.Equal(group.ScreenRect.Center, inside.ScreenRect.Center);
    }
}
