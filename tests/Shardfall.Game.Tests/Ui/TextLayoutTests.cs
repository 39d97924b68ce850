using Shardfall.App;
using Shardfall.App.Autoplay;
using Shardfall.Content.Assembly;
using Shardfall.Content;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// No text on any screen runs into another text or an icon, hides under a shape or spills out of its box,
/// measured with the advance widths of the bundled font (what the window draws with).
/// </summary>
public class TextLayoutTests : GameTest
{
    internal static readonly FontFileMeasurer Font = FontFileMeasurer.Load(Path.Combine(ContentPaths.Find(), "fonts", "ShardfallSans-Bold.ttf"));

    private readonly UIManager _ui;

    public TextLayoutTests()
    {
        UiSystem.Of(Runtime).TextMeasurer = Font;
        _ui = ScreenSetup.BuildScreens();
        Host.Step();
    }

    private void AssertReadsCleanly(string state)
    {
        var problems = TextLayout.Problems(UiSystem.Of(Runtime).DrawList, Font);
        Assert.True(problems.Count == 0, state + ":\n" + string.Join("\n", problems));
    }

    // The amount sits beside the plate's coin whatever its length, and the coins flying to the counter leave it readable.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(30, 5)]
    [InlineData(96, 5)]
    [InlineData(1200, 34)]
    public void TheCelebrationReadsCleanlyWithRewardsOfOneToFourDigits(int coins, int bonus)
    {
        CurrencyManager.Instance.AddCurrencyCollected(coins);
        CurrencyManager.Instance.SetRewardmultiplier(bonus);
        var screen = _ui.CelebrationScreen!;
        _ui.ShowDisplayUIScreen(UIScreenType.CelebrationScreen, 0, true);
        Assert.True(Host.RunUntil(() => screen.nextLevel_button!.Interactable && screen.LevelStarsShown, 600));
        Host.RunSeconds(0.5);
        Assert.Equal("+" + (coins + bonus), screen.rewardedCoins_text!.Text);
        AssertReadsCleanly("celebration +" + (coins + bonus));

        screen.nextLevel_button!.Click();
        for (int i = 0; i < 90 && !screen.ParticlesDone && !ScreenFader.Instance.IsCovered; i++)
        {
            Host.Step();
            if (ScreenFader.Instance.CoverAlpha < 0.01f) AssertReadsCleanly($"payout +{coins + bonus}, frame {i}");
        }
    }
}
