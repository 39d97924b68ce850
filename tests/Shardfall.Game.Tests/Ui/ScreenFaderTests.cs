/*
 * Checks the full-screen fade: its reported state, how far the screen is covered, and how covers
 * and uncovers interrupt each other. The constructor builds a fader through ScreenSetup and runs
 * one frame, and tests then request fades and advance the host by the fade durations. State
 * follows the request as soon as a fade begins, while CoverAlpha and IsCovered follow the picture,
 * so the two are asserted separately.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

public class ScreenFaderTests : GameTest
{
    private readonly ScreenFader _fader;

    public ScreenFaderTests()
    {
        _fader = ScreenSetup.BuildFader();
        Host.Step();
    }

    [Fact]
    public void ACoverThenAnUncoverReportTheirStateAtOnceAndLandOverTheirDuration()
    {
        Assert.Equal(ScreenFaderState.none, _fader.State);
        Assert.Equal(0f, _fader.CoverAlpha);

        _fader.ShowScreenFade();
        Assert.Equal(ScreenFaderState.Showing, _fader.State);
        Assert.False(_fader.IsCovered);
        Host.RunSeconds(ScreenSetup.CoverSeconds / 2);
        Assert.InRange(_fader.CoverAlpha, 0.3f, 0.7f);
        // The extra 0.05 seconds keeps the check clear of the frame on which the fade ends.
        Host.RunSeconds(ScreenSetup.CoverSeconds / 2 + 0.05);
        Assert.True(_fader.IsCovered);

        _fader.UnShowScreenFade();
        Assert.Equal(ScreenFaderState.UnShowing, _fader.State);
        // The state has already changed, but the picture starts from covered and has yet to fade.
        Assert.True(_fader.CoverAlpha > 0.9f);
        Host.RunSeconds(ScreenSetup.UncoverSeconds + 0.05);
        Assert.Equal(0f, _fader.CoverAlpha);
        // The state does not fall back to none when the fade ends; it keeps the last request.
        Assert.Equal(ScreenFaderState.UnShowing, _fader.State);
    }

    [Fact]
    public void TheCoverLandsInRealTimeWhileTheGameIsFrozen()
    {
        // At a time scale of zero, a fade measured in game time would never advance.
        GameTime.TimeScale = 0f;
        _fader.ShowScreenFade();
        Host.RunSeconds(ScreenSetup.CoverSeconds + 0.05);
        Assert.True(_fader.IsCovered);
    }

    [Fact]
    public void AnUncoverWhenAlreadyUncoveredPlaysAgain()
    {
        _fader.UnShowScreenFade();
        Host.RunSeconds(ScreenSetup.UncoverSeconds + 0.1);
        // The first uncover must have finished, or the playing check below could not tell a replay
        // from the first run.
        Assert.False(_fader.unshow_FB!.IsPlaying);

        _fader.UnShowScreenFade();
        Assert.True(_fader.unshow_FB.IsPlaying);
        Assert.Equal(ScreenFaderState.UnShowing, _fader.State);
    }

    [Fact]
    public void ACoverAskedForHalfWayThroughAnUncoverGoesOnFromWhereTheScreenIs()
    {
        _fader.ShowScreenFade();
        Host.RunSeconds(ScreenSetup.CoverSeconds + 0.05);
        _fader.UnShowScreenFade();
        Host.RunSeconds(ScreenSetup.UncoverSeconds / 2);
        float halfWay = _fader.CoverAlpha;
        Assert.InRange(halfWay, 0.2f, 0.8f);

        _fader.ShowScreenFade();
        // The cover takes over at the current alpha, to three decimals, without jumping to clear.
        // The uncover effect has to stop as well, or both would be driving the same alpha.
        Assert.Equal(halfWay, _fader.CoverAlpha, 3);
        Assert.False(_fader.unshow_FB!.IsPlaying);
        Host.Step();
        Assert.True(_fader.CoverAlpha >= halfWay);
        Host.RunSeconds(ScreenSetup.CoverSeconds + 0.05);
        Assert.True(_fader.IsCovered);
    }

    [Fact]
    public void ADelayedCoverIsNotCancelledByAnUncoverInTheMeantime()
    {
        _fader.ShowScreenFade(1f);
        Host.RunSeconds(0.5);
        Assert.Equal(ScreenFaderState.none, _fader.State);
        _fader.UnShowScreenFade();
        // 0.5 + 0.6 = 1.1 seconds have passed since the request, just beyond its one second delay,
        // so the cover has begun in spite of the uncover.
        Host.RunSeconds(0.6);
        Assert.Equal(ScreenFaderState.Showing, _fader.State);
        Assert.True(_fader.show_FB!.IsPlaying);
    }

    [Theory]
    [InlineData(ScreenFaderState.Showing)]
    [InlineData(ScreenFaderState.UnShowing)]
    public void ChangeStateOnlyWritesTheState(ScreenFaderState state)
    {
        _fader.ChangeState(state);
        Assert.Equal(state, _fader.State);
        Assert.False(_fader.show_FB!.IsPlaying);
        Assert.False(_fader.unshow_FB!.IsPlaying);
    }

    [Fact]
    public void AFaderWithoutItsEffectsStillKeepsItsState()
    {
        // The built fader is destroyed at once, so that Instance yields one that has no effects
        // assigned.
        GameObject.DestroyImmediate(_fader.GameObject);
        var bare = ScreenFader.Instance;
        bare.ShowScreenFade();
        Assert.Equal(ScreenFaderState.Showing, bare.State);
        // Showing alone does not count as covered: without an effect, nothing has covered the
        // screen.
        Assert.False(bare.IsCovered);
        bare.UnShowScreenFade();
        Assert.Equal(ScreenFaderState.UnShowing, bare.State);
    }
}
