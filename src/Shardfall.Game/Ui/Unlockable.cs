using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// An unlockable's own object, a child of the <see cref="UnlockablePoper"/>: it carries the
/// <see cref="UnlockableProgressBar"/>, the unlocked panel with the item drawn on it, and the claim button.
/// The claim button becomes pressable one second after the panel opens, so a tap meant for the screen
/// before it cannot claim by accident.
/// </summary>
public sealed class Unlockable : Component
{
    private const float ClaimDelay = 1f;

    /// <summary>The unlocked panel.</summary>
    public GameObject? canvas_Unlocked_Gobj;
    /// <summary>Bound to <see cref="OnClaimButton"/>.</summary>
    public Button? claim_Button;
    /// <summary>The walk this unlockable belongs to, found among the object's parents when it starts.</summary>
    public UnlockablePoper? unlockablePoper_parent;
    /// <summary>The evolution cap the claim grants; none: the claim grants no cap.</summary>
    public SetMaxEvolution? setMaxEvolution;
    /// <summary>Played when the unlocked panel opens.</summary>
    public FeedbackSequence? unlocked_FB;

    protected override void OnCreate()
    {
        unlockablePoper_parent ??= GetComponentInParent<UnlockablePoper>(includeInactive: true);
    }

    protected override void OnBecameActive()
    {
        if (claim_Button != null) claim_Button.Interactable = false;
    }

    /// <summary>Shows or hides the unlocked panel; shown, the claim button unlocks a second later.</summary>
    public void Enable_Unlocked_Gobj(bool status)
    {
        if (canvas_Unlocked_Gobj != null && canvas_Unlocked_Gobj.IsAlive) canvas_Unlocked_Gobj.SetActive(status);
        if (!status) return;
        unlocked_FB?.Play();
        if (claim_Button == null)
        {
            // Claiming is the only way past an unlock: without a button the walk would wait for ever.
            Log.Error($"Unlockable '{Name}' has no claim button; it is claimed at once.");
            OnClaimButton();
            return;
        }
        StartRoutine(EnableClaimLater());
    }

    /// <summary>The claim: marks the walk's current entry claimed, locks the button and grants the new evolution cap.</summary>
    public void OnClaimButton()
    {
        var poper = unlockablePoper_parent ?? GetComponentInParent<UnlockablePoper>(includeInactive: true);
        poper?.OnRewardClaimed();
        if (claim_Button != null) claim_Button.Interactable = false;
        if (setMaxEvolution != null && setMaxEvolution.IsAlive) setMaxEvolution.SetNewMaxEvolution();
    }

    // The claim button's short lock, kept: made with the item, which is first shown at a level's end.
    [NonCloned] private readonly KeptRoutine _claimLater;

    public Unlockable() => _claimLater = new KeptRoutine(ClaimLaterStep);

    private IEnumerator<Wait> EnableClaimLater() => _claimLater.Start();

    private Wait? ClaimLaterStep(int step)
    {
        if (step == 0) return Wait.Seconds(ClaimDelay);
        if (claim_Button != null) claim_Button.Interactable = true;
        return null;
    }
}
