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
        // Made with the course, not at the first landing in the middle of play.
        _fade ??= new KeptFade(this);
        _secondFade ??= new KeptFade(this);
    }

    /// <summary>Flashes the step white and fades it back to <see cref="originalColor"/> (the contact code calls it on landing).</summary>
    public void StartColorChange()
    {
        // The step is landed on again and again as the item rolls over it: the kept fade is used again when it is
        // free, and a fade started while it runs is a new one, running beside it as before.
        // Two are kept: the item rolls over a step and lands on it again within the second as often as not.
        var kept = _fade is { Running: false } ? _fade : _secondFade is { Running: false } ? _secondFade : null;
        if (kept != null)
        {
            kept.Begin();
            StartRoutine(kept);
        }
        else StartRoutine(Fade());
    }

    [NonCloned] private KeptFade? _fade, _secondFade;

    /// <summary>The same steps as <see cref="Fade"/>, in a routine kept and used again.</summary>
    private sealed class KeptFade(ColorChange owner) : IEnumerator<Wait>
    {
        private float _elapsed;
        private bool _done;
        public bool Running { get; private set; }

        public void Begin()
        {
            _elapsed = 0f;
            _done = false;
            Running = true;
        }

        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_done) return false;
            var block = owner._colorOverride ??= new MaterialPropertyBlock();
            if (_elapsed < FadeDuration)
            {
                float t = Math.Clamp(_elapsed / FadeDuration, 0f, 1f);
                block.SetColor(ShaderProperty.Color, s_white + (owner.originalColor - s_white) * t);
                owner.GiveToRenderers();
                _elapsed += GameTime.DeltaTime;
                return true;
            }
            block.SetColor(ShaderProperty.Color, owner.originalColor);
            owner.GiveToRenderers();
            _done = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine that ended or was stopped: free for the next landing.
        public void Dispose()
        {
            _done = true;
            Running = false;
        }
    }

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
