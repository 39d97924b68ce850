/*
 * Checks how many particles an effect holds and whether it still plays after a given number of
 * frames, then how its vertices follow a moved object. Both tests let the fixture's host advance
 * time and read the effect's public results; the fixture comes first because the objects are
 * created inside it.
 */
using System.Numerics;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Presentation;

public class ParticleEffectTests
{
    // Lifetime 0.5 s, one-second cycle, 60 frames per second.
    [Theory]
    [InlineData(0f, 10, false, 128, 1, 10, true)]      // a burst at 0 is out at once
    [InlineData(0f, 10, false, 4, 1, 4, true)]         // capacity caps it
    [InlineData(0f, 10, false, 128, 40, 0, true)]      // burst gone, cycle still running
    [InlineData(0f, 10, false, 128, 61, 0, false)]     // cycle over, nothing alive
    [InlineData(60f, 0, false, 128, 30, 30, true)]     // rate over time
    [InlineData(60f, 0, true, 128, 150, 30, true)]     // looping keeps emitting
    public void EmissionAndLifetime(float rate, int burst, bool looping, int capacity, int frames, int expectAlive, bool expectPlaying)
    {
        using var fx = new PresentationFixture();
        var fxObj = new GameObject("Dust").AddComponent<ParticleEffect>();
        // Equal ends leave no spread in lifetime, so the expected counts can be worked out: 60 a
        // second living 0.5 s gives 30 alive.
        fxObj.StartLifetime = new Vector2(0.5f, 0.5f);
        fxObj.RateOverTime = rate;
        fxObj.MaxParticles = capacity;
        fxObj.Looping = looping;
        if (burst > 0) fxObj.Bursts.Add(new ParticleBurst(0f, burst));
        fxObj.Play();

        fx.Host.Run(frames);

        // One particle of slack, since a birth or death can fall on either side of a frame's edge.
        Assert.InRange(fxObj.ParticleCount, expectAlive - 1, expectAlive + 1);
        Assert.Equal(expectPlaying, fxObj.IsPlaying);
        Assert.Equal(fxObj.ParticleCount, fxObj.Vertices.Length);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void LocalParticlesRideWithTheirObject(ParticleSpace space, float expectShift)
    {
        using var fx = new PresentationFixture();
        var go = new GameObject("Trail");
        var p = go.AddComponent<ParticleEffect>();
        p.SimulationSpace = space;
        // With no speed of its own, the particle's vertex can shift only through the object's
        // move, and five seconds of life outlast both steps.
        p.StartSpeed = Vector2.Zero;
        p.StartLifetime = new Vector2(5, 5);
        p.Emit(1);
        fx.Host.Step();
        float before = p.Vertices[0].Position.X;

        go.Transform.Position = new Vector3(10, 0, 0);
        fx.Host.Step();

        Assert.Equal(expectShift, p.Vertices[0].Position.X - before, 3);
    }
}
