using System.Globalization;
using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Course;

/// <summary>
/// A trigger panel across the course carrying one sum (add, subtract, multiply, divide by a value) for one of
/// the player's quantities. The gate only holds and shows its data and closes once used; the contact code reads
/// <see cref="Type"/>, <see cref="Calculation"/> and <see cref="GateValue"/> and hands them to the quantity's owner.
/// A good gate and a bad one differ in more than colour: arrows up on a good one, down on a bad one; and the
/// colours follow the player's palette setting (green/red, or blue/orange for colour-blind players).
/// </summary>
public sealed class MultiplierGate : Component
{
    public const string s_NewText = "NEW";
    public const string s_OldText = "OLD";

    public MultiplierGateType gateType;
    public MultiplierGateCalculation calculation;
    public float gateValue;

    /// <summary>Show <see cref="OverridenGateValue"/> on the panel instead of the value that is applied.</summary>
    public bool OverrideGateDisplayValue;
    public float OverridenGateValue;

    public WorldTextLabel? GateValue_Text;
    public WorldTextLabel? GateType_Text;
    public Vector4 greenColor = new(0.25f, 0.85f, 0.45f, 0.55f);
    public Vector4 redColor = new(0.95f, 0.3f, 0.3f, 0.55f);
    /// <summary>The colour-blind palette: a blue and an orange that stay apart for every kind of colour blindness.</summary>
    public Vector4 blueColor = new(0.15f, 0.5f, 1f, 0.55f);
    public Vector4 orangeColor = new(1f, 0.55f, 0.05f, 0.55f);
    /// <summary>Shown on a good gate (arrows up) and on a bad one (arrows down); the other is hidden.</summary>
    public GameObject? favourableMark;
    public GameObject? unfavourableMark;
    public Renderer? meshRenderer;
    public FeedbackSequence? gateClose_FB;
    /// <summary>Played on the gate the player went through (not on a neighbour closed with it): the panel's pulse.</summary>
    public FeedbackSequence? gatePassed_FB;
    /// <summary>The burst on passing, recoloured to the panel's tint each time it plays.</summary>
    public ParticleEffect? gatePassed_fx;
    public Collider? collider;

    [NonCloned] private MaterialPropertyBlock? _colorOverride;
    [NonCloned] private PlayerSettings? _settings;
    [NonCloned] private Action? _onSettingsChanged;
    [NonCloned] private bool _tintedColorBlind;
    [NonCloned] private Vector4 _tint = Vector4.One;

    public MultiplierGateType Type => gateType;
    public MultiplierGateCalculation Calculation => calculation;
    public float GateValue => gateValue;

    /// <summary>True until the gate is used or a disabler closes it.</summary>
    public bool IsOpen => collider != null && collider.Enabled;

    protected override void OnCreate()
    {
        collider ??= GetComponent<Collider>();
        _onSettingsChanged = OnSettingsChanged;
        SetGateValueText();
    }

    // The palette can change while a level runs (the settings open over the pause screen): the gates follow it.
    protected override void OnBecameActive()
    {
        // Emitting nothing gives the burst its particle buffer now, at the level's load, not at the first pass.
        if (gatePassed_fx != null && gatePassed_fx.IsAlive) gatePassed_fx.Emit(0);
        _settings = PlayerSettings.Current;
        _settings.Changed += _onSettingsChanged;
        OnSettingsChanged();
    }

    protected override void OnBecameInactive()
    {
        if (_settings != null) _settings.Changed -= _onSettingsChanged;
        _settings = null;
    }

    private void OnSettingsChanged()
    {
        if (calculation == MultiplierGateCalculation.none || _tintedColorBlind == PlayerSettings.Current.ColorBlindPalette) return;
        TintByFavour(MultiplierGateArithmetic.IsFavourable(calculation));
    }

    /// <summary>Tints the panel for a good or a bad gate in the player's palette.</summary>
    private void TintByFavour(bool favourable)
    {
        _tintedColorBlind = PlayerSettings.Current.ColorBlindPalette;
        ChangeGateColor(_tintedColorBlind ? (favourable ? blueColor : orangeColor) : (favourable ? greenColor : redColor));
    }

    public void DisabelCollider()
    {
        if (collider != null) collider.Enabled = false;
    }

    public void CloseGate()
    {
        DisabelCollider();
        gateClose_FB?.Play();
    }

    /// <summary>
    /// The player went through this gate: the panel pulses and a burst in the panel's own colour (green or red,
    /// blue or orange in the colour-blind palette) flies off it.
    /// </summary>
    public void PlayPassed()
    {
        if (gatePassed_fx != null && gatePassed_fx.IsAlive)
        {
            var solid = _tint with { W = 1f };
            gatePassed_fx.StartColorA = solid;
            gatePassed_fx.StartColorB = Vector4.Lerp(solid, Vector4.One, 0.55f);
            gatePassed_fx.Play();
        }
        gatePassed_FB?.Play();
    }

    /// <summary>Panel text, then tint, then caption; a gate without a calculation keeps what the scene gave it.</summary>
    public void SetGateValueText()
    {
        string? sign = calculation switch
        {
            MultiplierGateCalculation.Addition => "+",
            MultiplierGateCalculation.Subtraction => "-",
            MultiplierGateCalculation.Multiplication => "x",
            MultiplierGateCalculation.Division => "-:-",
            _ => null,
        };
        if (sign == null) return;
        float shown = OverrideGateDisplayValue ? OverridenGateValue : gateValue;
        if (GateValue_Text != null) GateValue_Text.Text = sign + shown.ToString(CultureInfo.InvariantCulture);
        bool favourable = MultiplierGateArithmetic.IsFavourable(calculation);
        TintByFavour(favourable);
        favourableMark?.SetActive(favourable);
        unfavourableMark?.SetActive(!favourable);
        ChangeEvolutionTypeText();
    }

    /// <summary>Tints this gate's panel through its own override, leaving the shared panel material alone.</summary>
    public void ChangeGateColor(Vector4 colour)
    {
        _colorOverride ??= new MaterialPropertyBlock();
        _tint = colour;
        _colorOverride.SetColor(ShaderProperty.Color, colour);
        // A darker rim of the same hue keeps the panel's edge readable against the course.
        _colorOverride.SetColor(ShaderProperty.OutlineColor, new Vector4(colour.X * 0.35f, colour.Y * 0.35f, colour.Z * 0.35f, 1f));
        meshRenderer?.SetPropertyBlock(_colorOverride);
    }

    public void ChangeEvolutionTypeText()
    {
        if (GateType_Text == null || calculation == MultiplierGateCalculation.none) return;
        GateType_Text.Text = MultiplierGateArithmetic.IsFavourable(calculation) ? s_NewText : s_OldText;
    }
}
