using System.Numerics;

namespace Shardfall.Engine.Rendering.Raylib;

// Contact shadows per draw: the toon program darkens up-facing surfaces under up to sixteen casters, looping over
// every caster for every such pixel. A caster whose blob cannot reach a draw's box changes none of its pixels (its
// factor is exactly 1), so each draw is given only the casters that can reach it, in their frame order: the same
// picture for a fraction of the fragment work, most draws (the backdrop, the far course) getting none.
internal sealed partial class RaylibRenderer
{
    /// <summary>Slack around a draw's box, metres: a caster this near is kept (keeping one too many changes nothing).</summary>
    private const float ShadowReachSlack = 0.05f;

    private readonly Vector4[] _drawShadows = new Vector4[16];
    private uint _toonShadows, _toonInstancedShadows;

    /// <summary>The frame's full set of casters was just given to every program.</summary>
    private void AllShadowsSet()
    {
        uint all = _frame.ShadowCount >= 32 ? uint.MaxValue : (1u << _frame.ShadowCount) - 1;
        _toonShadows = _toonInstancedShadows = all;
    }

    /// <summary>The casters of this frame that can darken something inside <paramref name="box"/>, as bits of the frame's list.</summary>
    private uint ShadowsReaching(in Bounds box)
    {
        var f = _frame;
        var min = box.Min;
        var max = box.Max;
        uint mask = 0;
        for (int i = 0; i < f.ShadowCount; i++)
            if (CanReach(f.Shadows[i], min, max)) mask |= 1u << i;
        return mask;
    }

    /// <summary>
    /// Can the blob of caster <paramref name="c"/> (centre xyz, radius w) darken a point of the box from
    /// <paramref name="min"/> to <paramref name="max"/>? False only where the toon program's factor is exactly 1 at
    /// every point of the box: nothing above the caster's centre, faded out at 8 w + 1 below it, and no further out
    /// than w (0.9 + depth / 4) from under it.
    /// </summary>
    internal static bool CanReach(Vector4 c, Vector3 min, Vector3 max)
    {
        float reach = c.W * 8f + 1f;
        if (min.Y > c.Y + ShadowReachSlack) return false;
        if (c.Y - max.Y >= reach + ShadowReachSlack) return false;
        float spread = c.W * (0.9f + reach * 0.25f) + ShadowReachSlack;
        float dx = MathF.Max(0f, MathF.Max(min.X - c.X, c.X - max.X));
        float dz = MathF.Max(0f, MathF.Max(min.Z - c.Z, c.Z - max.Z));
        return dx * dx + dz * dz < spread * spread;
    }

    /// <summary>Gives <paramref name="p"/> (one of the toon programs) the casters in <paramref name="mask"/>, unless it has them already.</summary>
    private void UseShadows(LitProgram p, uint mask)
    {
        ref uint current = ref p == _toonInstanced ? ref _toonInstancedShadows : ref _toonShadows;
        if (current == mask) return;
        var f = _frame;
        int n = 0;
        for (int i = 0; i < f.ShadowCount; i++)
            if ((mask & (1u << i)) != 0) _drawShadows[n++] = f.Shadows[i];
        p.SetShadows(_drawShadows, n);
        current = mask;
    }
}
