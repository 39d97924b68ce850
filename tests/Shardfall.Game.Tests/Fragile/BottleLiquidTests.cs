/*
 * Checks how a bottle's liquid answers to movement, fill level, item damage and rotation. The
 * control works out its values frame by frame and passes wobble and fill offset to the material,
 * so the tests move or fill the liquid, run the host and compare the control's fields with the
 * shader values. The rotation test calls the static angular velocity helper directly.
 */
using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Fragile;

public sealed class BottleLiquidTests : GameTest
{
    /// <summary>
    /// The box is 2 high and centred on the object, so its lowest point lies 1 below. Each call
    /// makes its own material and returns it, because the shader values are part of what is
    /// checked.
    /// </summary>
    private (BottleLiquidControl Liquid, Material Material) Liquid(Vector3 at, float compensate = 0f)
    {
        var go = new GameObject("Liquid");
        go.Transform.Position = at;
        var r = go.AddComponent<Renderer>();
        r.Mesh = MeshFactory.Box(1f, 2f, 1f);
        r.SharedMaterial = new Material(ShaderKind.Liquid);
        var liquid = go.AddComponent<BottleLiquidControl>();
        liquid.CompensateShapeAmount = compensate;
        return (liquid, r.SharedMaterial);
    }

    [Fact]
    public void ASuddenMoveAddsAtMostTheLargestWobbleAndAtRestTheSloshDiesAway()
    {
        var (liquid, material) = Liquid(Vector3.Zero);
        // Frames at rest give the control a settled position to measure the next move from.
        Host.Run(5);
        Assert.Equal(0f, liquid.WobbleAmountToAddX);

        liquid.Transform.Position = new Vector3(1f, 0f, 0f);
        Host.Run(1);
        // Velocity is the old position minus the new one over the frame time: (0 - 1) / (1/60) =
        // -60.
        Assert.Equal(-60f, liquid.Velocity.X, 2);
        // So fast a move reaches the limit of 0.03, which keeps the sign of the velocity.
        Assert.Equal(-0.03f, liquid.WobbleAmountToAddX, 5);

        float previous = MathF.Abs(liquid.WobbleAmountToAddX);
        for (int i = 0; i < 30; i++)
        {
            Host.Run(1);
            float now = MathF.Abs(liquid.WobbleAmountToAddX);
            Assert.True(now < previous, "the envelope shrinks every frame at rest");
            previous = now;
        }
        Host.RunSeconds(8);
        // The amount to add is the envelope and shrinks steadily; this is the resulting wobble, so
        // it is only checked once it has had time to die away.
        Assert.InRange(MathF.Abs(liquid.WobbleAmountX), 0f, 1e-4f);
        Assert.Equal(liquid.WobbleAmountX, material.GetFloat("_WobbleX"));
        Assert.Equal(liquid.WobbleAmountZ, material.GetFloat("_WobbleZ"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void TheSurfaceOffsetFollowsTheFillTheOwnerSets(float fill, float compensate, float shift)
    {
        // The object stands away from the origin to show that its position does not enter the
        // offset. With a fill of 0.5 and compensation of 0.5 the result is -0.5 + 0.5 * 1 = 0.
        var (liquid, material) = Liquid(new Vector3(2f, 3f, 4f), compensate);
        Host.Run(1);
        liquid.SetFillAmount(fill);
        Host.RunSeconds(2);
        // The box's centre sits on the object; with compensation half of its height above its lowest point (1) lifts the surface.
        var expected = new Vector4(0f, -fill + shift, 0f, 0f);
        Assert.Equal(expected.Y, material.GetVector("_FillAmount").Y, 4);
        Assert.Equal(expected.Y, liquid.FillOffset.Y, 4);
    }

    [Fact]
    public void TheFillOfAnItemTracksItsLiquid()
    {
        var ladder = new Game.Fragile.Ladder([new LadderTier(0, 99, FragileFixture.Item("Cup", 30f))]);
        var f = new FragileFixture(ladder, cap: 99);
        var item = f.Evolution.Current_FragileItem!;
        Host.Run(1);
        Assert.Equal(0f, item.bottleLiquidControl_ref!.currentFillAmount, 4);

        // Half of the 30 health is taken, so the fill should reach half of its maximum. It starts
        // at 0 on an unhurt item and gets four seconds to arrive.
        item.DecrementHealth(15f);
        Host.RunSeconds(4);
        Assert.Equal(item.max_LiquidShaderFill * 0.5f, item.bottleLiquidControl_ref.currentFillAmount, 2);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.5f, true)]
    [InlineData(4f, false)]
    [InlineData(20f, false)]
    public void ATurnUnderAbout3Point6DegreesInAFrameCountsAsStill(float degrees, bool still)
    {
        var a = Quaternion.Identity;
        var b = MathEx.FromEuler(degrees, 0f, 0f);
        // The rows at 3.5 and 4 degrees lie on either side of the threshold. Above it the speed is
        // the angle in radians over the frame time: 4 degrees is 0.0698 rad, times 60 about 4.19
        // rad/s.
        var w = BottleLiquidControl.AngularVelocityBetween(a, b, 1f / 60f);
        Assert.Equal(still, w == Vector3.Zero);
        if (!still) Assert.Equal(degrees * MathF.PI / 180f * 60f, w.Length(), 1);
    }
}
