using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Unlockables;

public class UnlockableProgressBarTests : GameTest
{
    private readonly UnlockableProgressBar _bar;
    private readonly TextLabel _text;

    public UnlockableProgressBarTests()
    {
        var canvas = UiFactory.Canvas("Bar");
        _bar = canvas.GameObject.AddComponent<UnlockableProgressBar>();
        _text = UiFactory.Add<TextLabel>(canvas.Transform, "Percent");
        _bar.fillText_Text = _text;
        _bar.fill_Image = UiFactory.Add<Image>(canvas.Transform, "Fill");
    }

    [Theory]
    [InlineData(1, 8, 1, 12)]   // 12.5: halves go to the even neighbour
    [InlineData(1, 8, 3, 38)]   // 37.5
    [InlineData(2, 5, 2, 25)]
    [InlineData(2, 5, 3, 50)]
    [InlineData(2, 5, 4, 75)]
    [InlineData(2, 5, 5, 100)]
    [InlineData(1, 300, 1, 0)]    // a long window's first step rounds to nothing
    [InlineData(1, 300, 299, 100)] // and its last partial step to a full bar
    [InlineData(2, 5, 9, 100)]    // past the window: never above a full bar
    public void TheTargetIsAnEqualShareOfTheWindowRoundedToAWholePercentage(int showFrom, int unlockAt, int level, int percent)
    {
        _bar.SetTargetFill(showFrom, unlockAt, level);
        Assert.Equal(percent, _bar.targetFillPercent);
        Assert.Equal(percent / 100f, _bar.targetFillValue, 5);
    }

    [Theory]
    [InlineData(50f, 2, 5, 3, UnlockableProgressBarState.filled)]   // target 50, already shown
    [InlineData(60f, 2, 5, 2, UnlockableProgressBarState.filled)]   // target 25, more already shown
    [InlineData(0f, 1, 300, 1, UnlockableProgressBarState.filled)]  // target 0 on an empty bar
    [InlineData(100f, 2, 5, 5, UnlockableProgressBarState.filledCompletely)]
    public void ABarAlreadyAtOrPastItsTargetReportsOnItsFirstFrameWithoutMoving(float shown, int showFrom, int unlockAt, int level,
        UnlockableProgressBarState expected)
    {
        _bar.currentFillPercent = shown;
        _bar.currentFillValue = shown / 100f;
        _bar.SetTargetFill(showFrom, unlockAt, level);
        _bar.ChangeState(UnlockableProgressBarState.Opened);
        Host.Step();
        Assert.Equal(expected, _bar.State);
        Assert.Equal(shown, _bar.currentFillPercent);
    }

    [Fact]
    public void AnUnlockCountsUpToExactlyAHundredAndAPartialBarStopsAtItsTarget()
    {
        _bar.SetTargetFill(2, 5, 3);
        _bar.ChangeState(UnlockableProgressBarState.Opened);
        Assert.True(Host.RunUntil(() => _bar.State == UnlockableProgressBarState.filled, 120));
        Assert.Equal(50f, _bar.currentFillPercent);
        Host.Run(30);
        Assert.Equal(50f, _bar.currentFillPercent); // reported once, filling no further

        _bar.GameObject.SetActive(false); // the walk switches the unlockable off between pop-ups
        _bar.GameObject.SetActive(true);
        _bar.SetTargetFill(2, 5, 5);
        _bar.ChangeState(UnlockableProgressBarState.Opened);
        Assert.True(Host.RunUntil(() => _bar.State == UnlockableProgressBarState.filledCompletely, 120));
        Assert.Equal(100f, _bar.currentFillPercent);
        Assert.Equal("100%", _text.Text);
    }

    // A partial bar stops exactly at its target and shows it, whatever step the frame time makes: a bar asked for
    // 50 % never passes it by a step and shows "51%". From where the bar stood the level before, at several rates.
    [Theory]
    [InlineData(0f, 2, 5, 3, 60)]     // 0 → 50
    [InlineData(25f, 2, 5, 3, 60)]    // 25 → 50
    [InlineData(50f, 2, 5, 4, 144)]   // 50 → 75
    [InlineData(0f, 1, 8, 3, 30)]     // 0 → 38
    [InlineData(12f, 1, 8, 1, 60)]    // at 12 already, target 12
    [InlineData(0f, 1, 8, 1, 50)]     // 0 → 12
    public void APartialBarStopsExactlyAtItsTargetAndShowsIt(float shown, int showFrom, int unlockAt, int level, int framesPerSecond)
    {
        using var host = new Engine.Hosting.HeadlessHost(frameTime: 1.0 / framesPerSecond);
        var canvas = UiFactory.Canvas("Bar");
        var bar = canvas.GameObject.AddComponent<UnlockableProgressBar>();
        var text = UiFactory.Add<TextLabel>(canvas.Transform, "Percent");
        var fill = UiFactory.Add<Image>(canvas.Transform, "Fill");
        bar.fillText_Text = text;
        bar.fill_Image = fill;
        bar.currentFillPercent = shown;
        bar.currentFillValue = shown / 100f;
        bar.SetTargetFill(showFrom, unlockAt, level);
        float target = bar.targetFillPercent;
        bar.EnableProgressBar();
        bar.ChangeState(UnlockableProgressBarState.Opened);
        var shownTexts = new List<string>();
        for (int i = 0; i < 300 && bar.State == UnlockableProgressBarState.Opened; i++)
        {
            host.Step();
            shownTexts.Add(text.Text);
        }
        Assert.Equal(UnlockableProgressBarState.filled, bar.State);
        Assert.Equal(target, bar.currentFillPercent);
        Assert.Equal(target / 100f, bar.currentFillValue, 6);
        Assert.Equal(target / 100f, fill.FillAmount, 6);
        Assert.Equal($"{target}%", text.Text);
        Assert.All(shownTexts, t => Assert.True(int.Parse(t.TrimEnd('%')) <= target, $"the bar showed {t} on its way to {target}%"));
        host.Run(20);
        Assert.Equal($"{target}%", text.Text);
        Assert.Equal(target / 100f, fill.FillAmount, 6);
    }
}
