using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// A colour ramp over 0..1 (a stair course shading from warm to cool, a health bar): keys of time and RGBA,
/// blended linearly between neighbours, held flat before the first key and after the last.
/// </summary>
public sealed class Gradient
{
    private readonly List<(float Time, Vector4 Color)> _keys = new();

    /// <summary>A gradient without keys: it reads white everywhere until keys are added.</summary>
    public Gradient() { }

    /// <summary>A gradient with the given keys (times clamped to 0..1, colours linear RGBA 0..1).</summary>
    public Gradient(params (float Time, Vector4 Color)[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Color);
    }

    /// <summary>Steps from one key to the next instead of blending.</summary>
    public bool Fixed { get; set; }

    /// <summary>How many keys the ramp has.</summary>
    public int KeyCount => _keys.Count;

    /// <summary>
    /// Adds a key at <paramref name="time"/> (clamped to 0..1; it must be finite) of linear RGBA <paramref
    /// name="color"/>; returns the gradient, for building in code.
    /// </summary>
    public Gradient AddKey(float time, Vector4 color)
    {
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "Key time must be finite.");
        time = Math.Clamp(time, 0f, 1f);
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, (time, color));
        return this;
    }

    /// <summary>
    /// The colour at <paramref name="t"/> on the ramp (linear RGBA 0..1); white without keys, the first key's colour
    /// for not-a-number.
    /// </summary>
    public Vector4 Evaluate(float t)
    {
        if (_keys.Count == 0) return Vector4.One;
        if (float.IsNaN(t)) t = 0;
        if (t <= _keys[0].Time) return _keys[0].Color;
        var last = _keys[^1];
        if (t >= last.Time) return last.Color;
        for (int i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (t > b.Time) continue;
            var a = _keys[i - 1];
            if (Fixed) return t < b.Time ? a.Color : b.Color;
            float span = b.Time - a.Time;
            return span <= 1e-6f ? b.Color : Vector4.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return last.Color;
    }
}
