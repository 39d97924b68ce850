using System.Numerics;

namespace Shardfall.Tools.IconGen;

/// <summary>
/// Paints the icon: a glass tumbler half full of a warm liquid with a wavy surface, on the deep blue card of the
/// game's screens. Drawn in unit coordinates (x right, y down, 0..1) and sampled 6 × 6 times per pixel, so every
/// size is drawn from the shapes themselves rather than scaled from another size.
/// </summary>
public static class IconPainter
{
    private const int Samples = 6;

    // The glass: a tumbler wider at the rim, with thin walls and a thick base.
    private const float Rim = 0.17f, Foot = 0.85f, RimHalf = 0.285f, FootHalf = 0.205f, Wall = 0.032f, Base = 0.07f;
    private const float Level = 0.47f, Wave = 0.022f;

    private static readonly Vector4 CardTop = new(0.36f, 0.42f, 0.96f, 1f);
    private static readonly Vector4 CardBottom = new(0.12f, 0.15f, 0.38f, 1f);
    private static readonly Vector4 Shadow = new(0.03f, 0.04f, 0.14f, 0.35f);
    private static readonly Vector4 GlassFill = new(0.82f, 0.94f, 1f, 0.22f);
    private static readonly Vector4 GlassEdge = new(0.9f, 0.97f, 1f, 0.85f);
    private static readonly Vector4 LiquidTop = new(1f, 0.66f, 0.2f, 0.96f);
    private static readonly Vector4 LiquidBottom = new(0.93f, 0.3f, 0.24f, 0.96f);
    private static readonly Vector4 Surface = new(1f, 0.88f, 0.5f, 1f);
    private static readonly Vector4 Shine = new(1f, 1f, 1f, 0.5f);
    private static readonly Vector4 Bubble = new(1f, 0.95f, 0.8f, 0.7f);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var sum = Vector4.Zero; // premultiplied
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / Samples) / size, y = (py + (sy + 0.5f) / Samples) / size;
                        sum += Sample(x, y);
                    }
                sum /= Samples * Samples;
                int i = (py * size + px) * 4;
                float a = sum.W;
                rgba[i + 3] = Byte(a);
                if (a <= 0f) continue;
                rgba[i] = Byte(sum.X / a);
                rgba[i + 1] = Byte(sum.Y / a);
                rgba[i + 2] = Byte(sum.Z / a);
            }
        return rgba;
    }

    /// <summary>The picture at one point, premultiplied: the layers painted back to front.</summary>
    private static Vector4 Sample(float x, float y)
    {
        var c = Vector4.Zero;
        if (!InRoundedSquare(x, y, 0.03f, 0.2f)) return c;
        c = Over(c, Vector4.Lerp(CardTop, CardBottom, y));

        // A soft oval shadow the glass stands on.
        float sx = (x - 0.5f) / 0.27f, sy = (y - (Foot + 0.015f)) / 0.045f;
        if (sx * sx + sy * sy <= 1f) c = Over(c, Shadow);

        float half = HalfWidth(y);
        bool inGlass = y >= Rim && y <= Foot && MathF.Abs(x - 0.5f) <= half;
        if (!inGlass) return c;
        bool inBowl = y <= Foot - Base && MathF.Abs(x - 0.5f) <= half - Wall;
        if (!inBowl) return Over(c, GlassEdge);

        c = Over(c, GlassFill);
        float surface = Level + Wave * MathF.Sin((x - 0.5f) * 15f);
        if (y >= surface)
        {
            float depth = (y - Level) / (Foot - Base - Level);
            c = Over(c, Vector4.Lerp(LiquidTop, LiquidBottom, Math.Clamp(depth, 0f, 1f)));
            if (y <= surface + 0.022f) c = Over(c, Surface);
            if (InCircle(x, y, 0.43f, 0.66f, 0.022f) || InCircle(x, y, 0.56f, 0.58f, 0.016f) || InCircle(x, y, 0.5f, 0.72f, 0.012f))
                c = Over(c, Bubble);
        }
        // A slanted shine down the left of the glass.
        float shineLeft = 0.5f - half + Wall + 0.03f + (y - Rim) * 0.05f;
        if (x >= shineLeft && x <= shineLeft + 0.035f && y >= Rim + 0.05f && y <= Foot - Base - 0.06f) c = Over(c, Shine);
        // The rim: a brighter lip across the top.
        if (y <= Rim + 0.018f) c = Over(c, GlassEdge);
        return c;
    }

    private static float HalfWidth(float y) => RimHalf + (FootHalf - RimHalf) * Math.Clamp((y - Rim) / (Foot - Rim), 0f, 1f);

    private static bool InCircle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float dx = MathF.Max(MathF.Max(lo - x, x - hi), 0f), dy = MathF.Max(MathF.Max(lo - y, y - hi), 0f);
        if (x < margin || x > 1f - margin || y < margin || y > 1f - margin) return false;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>Paints straight-alpha <paramref name="top"/> over premultiplied <paramref name="below"/>.</summary>
    private static Vector4 Over(Vector4 below, Vector4 top)
    {
        float a = top.W;
        return new Vector4(top.X * a, top.Y * a, top.Z * a, a) + below * (1f - a);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
