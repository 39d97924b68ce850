using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Rewards;

/// <summary>
/// A safe on the course or at the level end. Reaching it triggers it once (<see cref="OpenSafe"/>): its door
/// swings open on the "Open" animation, whose event lets the money fly out, and <see cref="IsOpened"/> turns
/// true <see cref="OpenedDelay"/> seconds later, which is when a player held in front of it may roll on.
/// </summary>
public sealed class MoneySafe : Component
{
    public const string OpenTrigger = "Open";
    /// <summary>Seconds of game time from the animation's event to the safe counting as open.</summary>
    public const float OpenedDelay = 1.5f;
    /// <summary>Particles of the money flying out.</summary>
    public const int FlightParticles = 12;

    /// <summary>Designer value of the safe; nothing credits it.</summary>
    public int CurrenncyValue;
    public Animator? openAnimation;
    public UiParticleEmitter? attractor_fx;
    public FeedbackSequence? safeOpened_FB;
    public Collider? collider;

    public bool IsOpened { get; private set; }
    public bool IsTriggered { get; private set; }

    protected override void OnCreate() => collider ??= GetComponent<Collider>();

    /// <summary>
    /// Triggers the safe once: its volume goes off, the effect plays and the door gets "Open". A safe without an
    /// animation would never reach its event and would hold the player for good, so it goes straight on to
    /// opening.
    /// </summary>
    public void OpenSafe()
    {
        if (IsTriggered) return;
        IsTriggered = true;
        if (collider != null) collider.Enabled = false;
        safeOpened_FB?.Play();
        if (openAnimation != null && openAnimation.IsAlive) openAnimation.SetTrigger(OpenTrigger);
        else OnOpenAnim_event();
    }

    /// <summary>Called by the opening animation at its chosen moment: the money flies, and the safe opens shortly after.</summary>
    public void OnOpenAnim_event()
    {
        if (attractor_fx != null && attractor_fx.IsAlive)
        {
            attractor_fx.Enabled = true;
            attractor_fx.PlayFromWorld(FlightParticles, Transform.Position + new Vector3(0f, 1f, 0f));
        }
        StartRoutine(DelayIsOpened());
    }

    // Kept and used again, made with the safe: the money flies out in the middle of play.
    [NonCloned] private readonly KeptRoutine _opening;

    public MoneySafe() => _opening = new KeptRoutine(OpeningStep);

    private IEnumerator<Wait> DelayIsOpened() => _opening.Start();

    private Wait? OpeningStep(int step)
    {
        if (step == 0) return Wait.Seconds(OpenedDelay);
        IsOpened = true;
        return null;
    }
}
