using System.Numerics;
using Jitter2.Dynamics;

namespace Shardfall.Engine.Physics;

// Overhangs slide: the friction of a pair pressing up into a surface that faces down at it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A dynamic body pressed up into a static or moving surface that faces down at it (the underside or the lip of
    /// an overhang) slides along it: such a surface pushes the body away but never grips it, or the forward drive
    /// that presses a body in would hold it there against any steering. Jitter2 keeps one friction per contact
    /// pair (the larger of the two bodies'), set when the pair first meets; it is set again before each solve.
    /// </summary>
    private void SetContactFriction(Jitter2.TimeStep step)
    {
        // The narrow phase is over: pairs made from here on (the broad phase at the end of the step) are filtered.
        _walkingKeptPairs = false;
        for (int i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i];
            if (body.Rigidbody!.IsKinematic) continue;
            var j = body.J;
            if (!j.IsActive) continue;
            foreach (var arbiter in j.Contacts)
            {
                var other = arbiter.Body1 == j ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is PhysicsBody { Rigidbody: { IsKinematic: false } }) continue; // two dynamic bodies grip as usual
                ref var cd = ref arbiter.Handle.Data;
                uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
                var n = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                    if ((mask & (1u << k)) != 0) n += ContactAt(ref cd, k).Normal.ToV();
                // Normals run from body 1 to body 2: turned to point into this body.
                if (arbiter.Body1 == j) n = -n;
                bool overhang = n.Y < -OverhangFacing * n.Length();
                cd.Friction = overhang ? 0f : MathF.Max(j.Friction, other.Friction);
            }
        }
    }

    /// <summary>How far down a surface must face (the sine of its tilt below the vertical) to count as an overhang.</summary>
    private const float OverhangFacing = 0.05f;
}
