using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Lets released shards lie for a while, then fade and shrink away over the last part of their life, so a
/// break clears itself without pieces popping out of sight.
/// </summary>
public sealed class FracturePiecesFade : Component
{
    public float Lifetime = 5f;
    public float FadeSeconds = 1.5f;

    [NonCloned] private float _age;
    [NonCloned] private MaterialPropertyBlock? _block;
    [NonCloned] private readonly List<Renderer> _renderers = new();
    [NonCloned] private readonly List<Vector3> _scales = new();

    protected override void OnFirstFrame()
    {
        GetComponentsInChildren(_renderers);
        foreach (var r in _renderers) _scales.Add(r.Transform.LocalScale);
    }

    protected override void OnFrame()
    {
        _age += Runtime.Time.FrameDeltaTime;
        float left = Lifetime - _age;
        if (left >= FadeSeconds) return;
        float k = Math.Clamp(left / FadeSeconds, 0f, 1f);
        _block ??= new MaterialPropertyBlock();
        _block.SetColor(ShaderProperty.Tint, new Vector4(1f, 1f, 1f, k));
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsAlive) continue;
            if (r.GetPropertyBlock() == null || r.GetPropertyBlock() == _block) r.SetPropertyBlock(_block);
            r.Transform.LocalScale = _scales[i] * (0.35f + 0.65f * k);
        }
    }
}
