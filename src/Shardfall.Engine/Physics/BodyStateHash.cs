using Jitter2.LinearMath;

namespace Shardfall.Engine.Physics;

/// <summary>The determinism hash of a physics world: replays and tests compare it frame by frame.</summary>
internal static class BodyStateHash
{
    /// <summary>64-bit FNV-1a over every moving body's position, orientation, velocity and angular velocity bits.</summary>
    public static ulong Of(List<PhysicsBody> moving)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < moving.Count; i++)
        {
            var j = moving[i].J;
            h = Mix(h, j.Position);
            var q = j.Orientation;
            h = MixFloat(h, q.X); h = MixFloat(h, q.Y); h = MixFloat(h, q.Z); h = MixFloat(h, q.W);
            h = Mix(h, j.Velocity);
            h = Mix(h, j.AngularVelocity);
        }
        return h;
    }

    private static ulong Mix(ulong h, JVector v)
    {
        h = MixFloat(h, v.X);
        h = MixFloat(h, v.Y);
        return MixFloat(h, v.Z);
    }

    private static ulong MixFloat(ulong h, float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        for (int k = 0; k < 4; k++)
        {
            h ^= (bits >> (8 * k)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
