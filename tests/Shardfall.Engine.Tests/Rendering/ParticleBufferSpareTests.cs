using System.Numerics;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Presentation;

/// <summary>
/// Copies of an effect played in the middle of play (a break's drips and splash) take particle buffers reserved
/// at load instead of allocating them, and a destroyed copy hands its buffers on to the next one.
/// </summary>
// It counts the bytes its thread allocates, a count that came out a few KB high now and then with other tests running
// beside it in the process: it runs alone.
[Collection("Shares the process")]
public class ParticleBufferSpareTests
{
    [Fact]
    public void ReservedBuffersServeCopiesAndADestroyedCopyGivesItsBuffersBack()
    {
        using var fx = new PresentationFixture();
        var template = GameObject.CreateTemplate("Drip").AddComponent<ParticleEffect>();
        template.MaxParticles = 500;
        template.Bursts.Add(new ParticleBurst(0f, 20));
        ParticleEffect.ReserveBuffers(fx.Host.Runtime, 500, 1);
        var first = GameObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEffect>()!;

        // A buffer of 500 particles is several kilobytes: playing on a spare allocates none of them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        first.Play();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256);
        Assert.Equal(20, first.ParticleCount);

        // No spare left: the second copy allocates its own, until the first is destroyed and hands its on.
        var second = GameObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        before = GC.GetAllocatedBytesForCurrentThread();
        second.Play();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 500 * 16, "a copy played with no spare left did not build its own buffers");

        GameObject.DestroyImmediate(first.GameObject);
        var third = GameObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        before = GC.GetAllocatedBytesForCurrentThread();
        third.Play();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256);
        // The buffers handed on start empty: nothing of the destroyed copy's particles shows in the new one.
        Assert.Equal(20, third.ParticleCount);
        fx.Host.Run(5);
        Assert.Equal(third.ParticleCount, third.Vertices.Length);
    }
}
