using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Lets released shards lie for a while, then fade and shrink away over the last part of their life, so a
/// break clears itself without pieces popping out of sight. Loose shards are drawn in a deeper shade than
/// the whole glass (see <see cref="ShardColor"/>).
/// </summary>
public sealed class FracturePiecesFade : Component
{
    public float Lifetime = 5f;
    public float FadeSeconds = 1.5f;
    /// <summary>
    /// Built copies used again by later breaks: at the end of their life the pieces are switched off (their
    /// object kept for the next break) instead of being destroyed by whoever released them.
    /// </summary>
    public bool SwitchOffAtEnd;

    [NonCloned] private float _age;
    [NonCloned] private MaterialPropertyBlock? _block;
    [NonCloned] private readonly List<Renderer> _renderers = new();
    [NonCloned] private readonly List<Vector3> _scales = new();

    protected override void OnBecameActive()
    {
        // Out again for another break: whole-sized and unfaded, a fresh life.
        _age = 0f;
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsAlive) _renderers[i].Transform.LocalScale = _scales[i];
        _block?.SetColor(ShaderProperty.Tint, Vector4.One);
    }

    protected override void OnFirstFrame() => GatherPieces();

    /// <summary>
    /// Finds the pieces to fade and gives them the shard shade; on the first frame, or ahead (shards built with
    /// the item, switched off) so their first break finds them ready.
    /// </summary>
    public void GatherPieces()
    {
        if (_renderers.Count > 0) return;
        GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) _scales.Add(r.Transform.LocalScale);
        // Loose shards take a deep, nearly opaque shade of the item's glass, so they stand out on a pale track
        // where the clear glass itself would vanish.
        if (_renderers.Count > 0 && _renderers[0].SharedMaterial is { } body)
        {
            _block ??= new MaterialPropertyBlock();
            _block.SetColor(ShaderProperty.Color, ShardColor(body.Color));
            foreach (var r in _renderers)
                if (r.GetPropertyBlock() == null) r.SetPropertyBlock(_block);
        }
    }

    /// <summary>The shade a loose shard of glass coloured <paramref name="glass"/> is drawn in.</summary>
    public static Vector4 ShardColor(Vector4 glass)
    {
        var rgb = new Vector3(glass.X, glass.Y, glass.Z);
        float grey = (rgb.X + rgb.Y + rgb.Z) / 3f;
        // Richer and darker: away from grey, then down to a quarter of the brightness (the light adds some back).
        var rich = Vector3.Clamp(new Vector3(grey) + (rgb - new Vector3(grey)) * 1.8f, Vector3.Zero, Vector3.One) * 0.25f;
        return new Vector4(rich, MathF.Max(glass.W, 0.85f));
    }

    protected override void OnFrame()
    {
        _age += Runtime.Time.FrameDeltaTime;
        float left = Lifetime - _age;
        if (SwitchOffAtEnd && left <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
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
