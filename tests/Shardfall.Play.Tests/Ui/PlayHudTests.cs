using System.Numerics;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.PlayerControl;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

/// <summary>What the screen shows while the item rolls, in the real game: the coins, the item's value, the bolt meter, and nothing stray.</summary>
public class PlayHudTests
{
    private static SteeringRun Rolling()
    {
        var run = new SteeringRun(60);
        run.Press(Key.Right);
        run.Run(0.1);
        run.Release(Key.Right);
        run.Press(Key.Up);
        run.Run(2.0);
        Assert.Equal(PlayerGameplayState.Gameplay, run.Player!.GameplayState);
        return run;
    }

    private static Vector3 OnScreen(SteeringRun run, Vector3 world) =>
        CameraProjection.WorldToScreen(CameraBrain.MainOf(run.Runtime)!.State, world);

    [Fact]
    public void TheCoinsOfTheAttemptShowInTheTopBarDuringPlayAndNotOnTheStartScreen()
    {
        using var run = new SteeringRun(60);
        var hud = GameObject.FindFirstObjectByType<PlayHud>()!;
        run.Run(0.2);
        Assert.False(hud.IsShown);

        run.Press(Key.Right);
        run.Run(0.2);
        Assert.True(hud.IsShown);
        Assert.Equal("0", hud.coins_Text!.Text);
        CurrencyManager.Instance.AddCurrencyCollected(7);
        run.Run(1.0 / 60);
        Assert.Equal("7", hud.coins_Text.Text);
        CurrencyManager.Instance.AddCurrencyCollected(35);
        run.Run(1.0 / 60);
        Assert.Equal("42", hud.coins_Text.Text);
        Assert.True(hud.coins_Text.ScreenRect.Y > 800f, "the coin counter is not at the top of the screen");
    }

    [Fact]
    public void TheItemsValueRidesAboveTheItemWhereverItRolls()
    {
        using var run = Rolling();
        var badge = run.Player!.GetComponentInChildren<Game.Fragile.FragileEvolution>()!.evolution_UI_Gobj!.GetComponent<Image>()!;
        foreach (var key in new[] { Key.Right, Key.Left, Key.Left })
        {
            run.Press(key);
            run.Run(0.4);
            run.Release(key);
            run.Run(1.0);
            var item = OnScreen(run, run.At);
            var above = OnScreen(run, run.At + GameScenes.EvolutionCounterHeight);
            var centre = badge.ScreenRect.Center;
            Assert.True(badge.GameObject.ActiveInHierarchy);
            Assert.True(centre.Y > item.Y + 20f, $"the value at {centre} is not above the item at {item}");
            Assert.InRange(centre.X - above.X, -15f, 15f);
            Assert.InRange(centre.Y - above.Y, -15f, 15f);
        }
    }

    // The folded parachute was scaled almost to nothing, but its outline kept drawing it as a dark dot above the item.
    [Fact]
    public void TheFoldedParachuteIsNotDrawnWhileRollingAndIsWhenGliding()
    {
        using var run = Rolling();
        var canopy = run.Player!.GetComponentInChildren<FoldedCanopy>()!;
        var drawn = new List<Renderer>();
        canopy.canopy!.GameObject.GetComponentsInChildren(drawn, includeInactive: true);
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.False(r.Visible, $"{r.GameObject.Name} of the folded parachute is drawn"));

        run.Player.Transform.Position += new Vector3(0f, 8f, 0f);
        run.Player.GetComponent<PlayerGlide>()!.StartGliding();
        run.Run(0.5);
        Assert.All(drawn, r => Assert.True(r.Visible, $"{r.GameObject.Name} of the open parachute is hidden"));
    }

    [Fact]
    public void TheBoltMeterShowsABoltDrawnInStrokesAndNoLetter()
    {
        using var run = Rolling();
        // The meter shows on stairs; here it is switched on for one picture.
        var bolt = run.Player!.GetComponent<PlayerBoltPowerup>()!;
        bolt.sliderUI_Gobj!.SetActive(true);
        var badge = bolt.sliderUI_Gobj.Transform.Children.Select(c => c.GameObject).Single(g => g.Name == "BoltBadge").GetComponent<Image>()!;
        var ui = UiSystem.Of(run.Runtime);
        ui.BuildDrawList();
        var inBadge = ui.DrawList.Commands.ToArray().Where(c => badge.ScreenRect.Contains(c.Position)).ToList();
        Assert.True(inBadge.Count(c => c.Kind == UiDrawKind.Line) >= 3, "no bolt strokes in the badge");
        Assert.DoesNotContain(inBadge, c => c.Kind == UiDrawKind.Text);
    }
}
