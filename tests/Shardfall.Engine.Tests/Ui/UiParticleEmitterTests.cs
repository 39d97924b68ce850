/*
 * Checks that a burst of UI particles reports its end once however it ends, and that the particles
 * finish on their target. Play takes a count, a start point and a callback. The first test counts
 * that callback along with the ParticleArrived and AllArrived events while it hides or disables
 * things around the flight. The second finds the particles as circles in the draw list just before
 * and just after landing.
 */
using System.Numerics;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

public class UiParticleEmitterTests
{
    public enum Ending { Lands, NoParticles, HiddenBeforePlay, HiddenMidFlight, DisabledMidFlight, ScreenHiddenMidFlight }

    /// <summary>
    /// An expectArrived of -1 marks a flight cut short: how many particles had landed by then is
    /// left open, but it must be fewer than were sent.
    /// </summary>
    [Theory]
    [InlineData(Ending.Lands, 12, 12)]
    [InlineData(Ending.NoParticles, 0, 0)]
    [InlineData(Ending.HiddenBeforePlay, 5, 0)]
    [InlineData(Ending.HiddenMidFlight, 12, -1)]
    [InlineData(Ending.DisabledMidFlight, 12, -1)]
    [InlineData(Ending.ScreenHiddenMidFlight, 12, -1)]
    public void EveryFlightReportsArrivalExactlyOnce(Ending ending, int count, int expectArrived)
    {
        using var fx = new PresentationFixture();
        var screen = UiFactory.Panel(fx.Canvas().Transform, "RewardScreen");
        var emitter = UiFactory.Add<UiParticleEmitter>(screen.Transform, "Coins");
        var counter = UiFactory.Add<Image>(screen.Transform, "Counter", new(0.5f, 1f), new(0, -60), new(80, 80));
        emitter.Target = counter.RectTransform;
        int done = 0, arrived = 0, events = 0;
        emitter.ParticleArrived += () => arrived++;
        emitter.AllArrived += () => events++;
        fx.Host.Step();
        // Play is then called on a hidden emitter, which must still report its end, with no
        // arrivals.
        if (ending == Ending.HiddenBeforePlay) emitter.GameObject.SetActive(false);

        emitter.Play(count, new Vector2(270, 200), () => done++);
        fx.Host.Run(10); // 1/6 s: mid-flight
        switch (ending)
        {
            case Ending.HiddenMidFlight: emitter.GameObject.SetActive(false); break;
            case Ending.DisabledMidFlight: emitter.Enabled = false; break;
            case Ending.ScreenHiddenMidFlight: screen.GameObject.SetActive(false); break;
        }
        if (ending is Ending.Lands) Assert.Equal(0, done);
        // Two more seconds, long enough for a full flight to land and for a second report after an
        // early end to show up in the counts.
        fx.Host.Run(120);

        Assert.Equal(1, done);
        Assert.Equal(1, events);
        Assert.Equal(0, emitter.ParticlesInFlight);
        if (expectArrived >= 0) Assert.Equal(expectArrived, arrived);
        else Assert.InRange(arrived, 0, count - 1);
    }

    [Fact]
    public void ParticlesEndTheirFlightOnTheTarget()
    {
        using var fx = new PresentationFixture();
        var canvas = fx.Canvas();
        var emitter = UiFactory.Add<UiParticleEmitter>(canvas.Transform, "Coins");
        // The counter's upper right corner is at (490, 910) and it is 60 px wide and high, so its
        // centre is (460, 880), the point used in the distance check below.
        var counter = UiFactory.Add<Image>(canvas.Transform, "Counter", new(1f, 1f), new(-50, -50), new(60, 60));
        emitter.Target = counter.RectTransform;
        // With no stagger the three particles fly together, and 0.5 s is 30 frames. Frame 29 is
        // therefore still in flight and frame 31 is past the landing.
        emitter.StaggerSeconds = 0f;
        emitter.FlightSeconds = 0.5f;
        fx.Host.Step();
        emitter.Play(3, new Vector2(100, 100));

        fx.Host.Run(29); // just short of landing
        var list = fx.Ui.DrawList;
        Assert.Equal(3, CountCircles(list));
        foreach (var c in list.Commands)
            if (c.Kind == UiDrawKind.Circle) Assert.True(Vector2.Distance(c.Position, new Vector2(460, 880)) < 150f, $"particle at {c.Position}"); // 930 px from the start
        fx.Host.Run(2);
        Assert.Equal(0, CountCircles(fx.Ui.DrawList));
    }

    /// <summary>
    /// Tells particles from other drawing by kind alone, so adding something else that draws
    /// circles to this canvas would upset the counts.
    /// </summary>
    private static int CountCircles(UiDrawList list)
    {
        int n = 0;
        foreach (var c in list.Commands) if (c.Kind == UiDrawKind.Circle) n++;
        return n;
    }
}
