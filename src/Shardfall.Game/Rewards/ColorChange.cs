using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Game.Rewards;

/// <summary>
/// The colour of a reward step: it shows its own colour from the start, and when the player lands on it the
/// step flashes white and fades back to its colour over a second.
/// </summary>
public sealed class ColorChange : Component
{
    public const float FadeDuration = 1f;
    private static readonly Vector4 s_white = Vector4.One;

    public Vector4 originalColor = Vector4.One;
    public List<Renderer> childObjects = new();

    [NonCloned] private MaterialPropertyBlock? _colorOverride;

    /// <summary>The colour record given to the step's renderers.</summary>
    public MaterialPropertyBlock? ColorOverride => _colorOverride;

    protected override void OnCreate()
    {
        _colorOverride = new MaterialPropertyBlock();
        _colorOverride.SetColor(ShaderProperty.Color, originalColor);
        GiveToRenderers();
    }

    /// <summary>Flashes the step white and fades it back to <see cref="originalColor"/> (the contact code calls it on landing).</summary>
    public void StartColorChange() => StartRoutine(Fade());

    private IEnumerator<Wait> Fade()
    {
        var block = _colorOverride ??= new MaterialPropertyBlock();
        float elapsed = 0f;
        while (elapsed < FadeDuration)
        {
            float t = Math.Clamp(elapsed / FadeDuration, 0f, 1f);
            block.SetColor(ShaderProperty.Color, s_white + (originalColor - s_white) * t);
            GiveToRenderers();
            elapsed += GameTime.DeltaTime;
            yield return Wait.NextFrame;
        }
        block.SetColor(ShaderProperty.Color, originalColor);
        GiveToRenderers();
    }

    private void GiveToRenderers()
    {
        for (int i = 0; i < childObjects.Count; i++) childObjects[i]?.SetPropertyBlock(_colorOverride);
    }
}
