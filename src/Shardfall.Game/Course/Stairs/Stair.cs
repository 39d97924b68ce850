using System.Globalization;
using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Course;

/// <summary>
/// One step of a flight. A fall onto a step nobody has touched yet costs its <see cref="CurrentDamage"/>: the
/// step's <see cref="Damage"/> less the player's damage upgrade, shown as "-10" floating above it. Once touched
/// the step fades from its highlight colour to its used colour and hides its number; it is fresh again the next
/// time its track is switched on. Reward steps at the level end deal their full damage and get their colour
/// from <c>ColorChange</c> instead.
/// </summary>
public sealed class Stair : Component
{
    /// <summary>Seconds a course step waits after switching on before it works out its damage (the stats are rebuilt for the attempt by then).</summary>
    public const float DamageDelay = 0.125f;
    /// <summary>Seconds of the touched fade.</summary>
    public const float FadeDuration = 1f;

    public StairType type;
    public StairColorType colorType;
    public float damage;
    public WorldTextLabel? damage_text;
    public Vector4 highlight_Color = new(1f, 1f, 1f, 1f);
    public Vector4 disabled_Color = new(0.45f, 0.45f, 0.5f, 1f);
    /// <summary>The visible parts whose colour the touched fade changes.</summary>
    public List<Renderer> childObjects = new();
    /// <summary>The step's top piece, which a bolt-powered fall smashes away.</summary>
    public GameObject? topStair;

    // Each step tints its own renderers without touching the material the whole flight shares.
    [NonCloned] private MaterialPropertyBlock? _colorOverride;
    [NonCloned] private Action? _onStatUpgraded;
    private readonly char[] _labelBuffer = new char[24];

    public StairType Type => type;
    public StairColorType ColorType => colorType;
    public float Damage => damage;
    /// <summary>The damage a fall onto this step deals now; never below 0.</summary>
    public float CurrentDamage { get; private set; }
    /// <summary>True once the step has been touched since its track was last switched on.</summary>
    public bool IsTriggered { get; private set; }

    /// <summary>The colour record the step gives its renderers (null until the step exists in a running scene).</summary>
    public MaterialPropertyBlock? ColorOverride => _colorOverride;

    protected override void OnCreate()
    {
        _colorOverride = new MaterialPropertyBlock();
        // Made with the course, not at the touch in the middle of play; it reads its colours when it starts.
        _touchedFade = TouchedFade();
    }

    [NonCloned] private IEnumerator<Wait>? _touchedFade;

    protected override void OnBecameActive()
    {
        if (type == StairType.Gameplay_Stair) StartRoutine(DelayedDamage());
        if (type == StairType.LevelEnd_Stair) CurrentDamage = damage;
        IsTriggered = false;
        _onStatUpgraded ??= OnStatUpgrade;
        PlayerStatsController.s_StatUpgraded_event += _onStatUpgraded;
    }

    protected override void OnBecameInactive()
    {
        if (_onStatUpgraded != null) PlayerStatsController.s_StatUpgraded_event -= _onStatUpgraded;
    }

    /// <summary>Handler of the stats' upgrade event: the step works its damage out again at once.</summary>
    public void OnStatUpgrade() => ComputeDamage();

    /// <summary>
    /// Marks the step touched. A course step starts its fade and hides its number; a second touch in the same
    /// pass does nothing.
    /// </summary>
    public void SetTriggered()
    {
        if (IsTriggered) return;
        if (type == StairType.Gameplay_Stair)
        {
            var fade = _touchedFade ?? TouchedFade();
            _touchedFade = null;
            StartRoutine(fade);
            damage_text?.GameObject.SetActive(false);
        }
        IsTriggered = true;
    }

    /// <summary>A bolt-powered fall smashes the top piece of the step away.</summary>
    public void DisableTopStair() => topStair?.SetActive(false);

    /// <summary>
    /// Damage less the upgrade, held at 0: an upgrade bigger than the step's damage must not make the step
    /// heal the item. The number is shown in its shortest form ("-10", "-7.5").
    /// </summary>
    private void ComputeDamage()
    {
        float upgrade = PlayerStatsController.HasInstance ? PlayerStatsController.Instance.Upgraded_Damage : 0f;
        CurrentDamage = ReducedDamage(damage, upgrade);
        if (damage_text == null) return;
        _labelBuffer[0] = '-';
        CurrentDamage.TryFormat(_labelBuffer.AsSpan(1), out int written, "G", CultureInfo.InvariantCulture);
        damage_text.SetText(_labelBuffer.AsSpan(0, written + 1));
    }

    /// <summary>The damage a step of <paramref name="damage"/> deals under a damage upgrade of <paramref name="upgrade"/>.</summary>
    public static float ReducedDamage(float damage, float upgrade)
    {
        float reduced = damage - upgrade;
        return reduced > 0f ? reduced : 0f;
    }

    private IEnumerator<Wait> DelayedDamage()
    {
        yield return Wait.Seconds(DamageDelay);
        ComputeDamage();
    }

    /// <summary>
    /// The touched fade: jumps to the highlight colour and runs to the disabled one frame by frame, over
    /// <see cref="FadeDuration"/> as they are when it starts. The last frame writes only the body colour, so the
    /// outline keeps the colour of the last step of the fade.
    /// </summary>
    private IEnumerator<Wait> TouchedFade()
    {
        var from = highlight_Color;
        var to = disabled_Color;
        float duration = FadeDuration;
        var block = _colorOverride ??= new MaterialPropertyBlock();
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            var colour = from + (to - from) * t;
            block.SetColor(ShaderProperty.Color, colour);
            block.SetColor(ShaderProperty.OutlineColor, colour);
            GiveToRenderers(block);
            elapsed += GameTime.DeltaTime;
            yield return Wait.NextFrame;
        }
        block.SetColor(ShaderProperty.Color, to);
        GiveToRenderers(block);
    }

    private void GiveToRenderers(MaterialPropertyBlock block)
    {
        for (int i = 0; i < childObjects.Count; i++) childObjects[i]?.SetPropertyBlock(block);
    }
}
