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

public class ClonedUiTests
{
    /// <summary>
    /// A screen's pieces made from a template (a card cloned into a list, a button copied) are elements of the UI as
    /// much as those built in place: each is laid out, drawn and takes the pointer.
    /// </summary>
    [Fact]
    public void AClonedButtonIsLaidOutDrawnAndClicked()
    {
        using var f = new PresentationFixture();
        var canvas = f.Canvas();
        var template = UiFactory.Add<Image>(canvas.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        template.GameObject.AddComponent<Button>();
        template.GameObject.SetActive(false);
        var copy = Engine.Scenes.GameObject.Instantiate(template.GameObject, canvas.Transform);
        copy.SetActive(true);
        var button = copy.GetComponent<Button>()!;
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Host.Step();
        Assert.Equal(new Vector2(200, 80), button.ScreenRect.Size);
        Assert.Equal(PresentationFixture.Centre, button.ScreenRect.Center);
        Assert.Contains(f.Ui.DrawList.Commands.ToArray(), c => c.Size == new Vector2(200, 80));
        long at = f.Runtime.Time.FrameCount + 1;
        f.Script.Down(at, PresentationFixture.Centre.X, PresentationFixture.Centre.Y).Up(at + 1, PresentationFixture.Centre.X, PresentationFixture.Centre.Y);
        f.Host.Run(3);
        Assert.Equal(1, clicks);
    }
}
