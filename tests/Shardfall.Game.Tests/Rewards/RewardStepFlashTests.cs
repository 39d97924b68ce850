using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Rewards;

/// <summary>
/// A reward step flashes white when landed on and fades back to its colour over a second; landing again while
/// it fades starts a new flash from white, and a step landed on again and again makes no garbage, its first
/// landings included (the step's fades are made with the course).
/// </summary>
[Collection("Shares the process")]
public sealed class RewardStepFlashTests : GameTest
{
    private static readonly Vector4 Gold = new(1f, 0.8f, 0.1f, 1f);

    private static ColorChange Step()
    {
        var go = new GameObject("step");
        var change = go.AddComponent<ColorChange>();
        change.originalColor = Gold;
        return change;
    }

    private static float Whiteness(ColorChange step)
    {
        Assert.True(step.ColorOverride!.TryGet(ShaderProperty.Color, out var c));
        // 1 for white, 0 for the step's own colour (measured on its blue, the channel farthest from white).
        return (c.Z - Gold.Z) / (1f - Gold.Z);
    }

    /// <summary>Landings (seconds after the start) and the whiteness expected at moments after them.</summary>
    public static TheoryData<float[], float, float, float> Landings() => new()
    {
        // landed at, looked at, least, most
        { [0f], 0.5f, 0.4f, 0.6f },
        { [0f], 1.5f, 0f, 0f },
        { [0f, 0.6f], 0.9f, 0.6f, 0.8f },
        { [0f, 0.6f], 1.2f, 0.3f, 0.5f },
        { [0f, 0.6f], 2f, 0f, 0f },
        { [0f, 2f, 4f], 4.25f, 0.65f, 0.85f },
        { [0f, 2f, 4f], 5.5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void EachLandingFlashesWhiteAndFadesBackOverASecond(float[] landings, float lookAt, float least, float most)
    {
        var step = Step();
        Host.Run(1);
        float now = 0f;
        foreach (float at in landings)
        {
            if (at > now) Host.RunSeconds(at - now);
            now = at;
            step.StartColorChange();
        }
        Host.RunSeconds(lookAt - now);
        float w = Whiteness(step);
        Assert.InRange(w, least - 1e-3f, most + 1e-3f);
    }

    [Fact]
    public void LandingAgainAndAgainAllocatesNothingOnceFaded()
    {
        var step = Step();
        Host.Run(1);
        step.StartColorChange();
        Host.RunSeconds(1.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            step.StartColorChange();
            Host.RunSeconds(1.2f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(0f, Whiteness(step), 3);
    }

    [Fact]
    public void AFreshStepsFirstLandingAndOneWhileItFadesAllocateNothing()
    {
        // Another step played first, so that only this step's own landings are counted.
        var warm = Step();
        Host.Run(1);
        warm.StartColorChange();
        Host.RunSeconds(0.3f);
        warm.StartColorChange();
        Host.RunSeconds(1.5f);

        var step = Step();
        Host.Run(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        step.StartColorChange();
        Host.RunSeconds(0.3f);
        step.StartColorChange();
        Host.Run(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // The second landing flashed it white again.
        Assert.True(Whiteness(step) > 0.95f, $"whiteness {Whiteness(step)} after the second landing");
    }
}
