using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;

namespace Shardfall.Game.Ui;

/// <summary>
/// The win screen. Per opening its <see cref="State"/> goes none → Opened (when switched on) → Closed (1.25 s
/// after the won coins have landed in the saved currency and the fader has covered) → none (when switched
/// off). The next-level button unlocks 2.1 s after opening at the earliest, once the unlockable pop-ups have
/// shown their progress; pressing it flies the coins to the counter, and the last coin's arrival pays out.
/// </summary>
public sealed class CelebrationScreenUI : Component
{
    private const float ButtonLockSeconds = 2f;
    private const float ButtonUnlockPause = 0.1f;
    private const float CloseDelay = 1.25f;
    private const float StarsStartDelay = 0.05f;
    private const int MostCoinParticles = 15;

    /// <summary>Seconds between two stars.</summary>
    public const float levelStarsDelay = 0.3f;

    /// <summary>Bound to <see cref="NextButtonClick"/>.</summary>
    public Button? nextLevel_button;
    public TextLabel? currentLevel_text;
    public TextLabel? rewardedCoins_text;
    public List<LevelStar> levelStars = new();
    public List<GameObject> emojies = new();
    /// <summary>The coin counter on this screen, where the coins fly to.</summary>
    public GameObject? currentCurrency_Gobj;
    /// <summary>Coin particles; their last-arrival event is bound to <see cref="OnLastParticleDone"/>.</summary>
    public UiParticleEmitter? coinsAttraction_fx;
    public FeedbackSequence? nextButton_FB;
    /// <summary>Starts <see cref="ShowLevelStar"/> with each opening (the binding an opening animation would make).</summary>
    public bool showStarsOnOpen;

    [NonCloned] private Func<bool>? _popUpsShown;

    public UIScreenState State { get; private set; }
    /// <summary>True once the pause after the third star has passed.</summary>
    public bool LevelStarsShown { get; private set; }
    /// <summary>True once this opening's payout has been made.</summary>
    public bool ParticlesDone { get; private set; }

    protected override void OnBecameActive()
    {
        LevelStarsShown = false;
        ParticlesDone = false;
        if (nextLevel_button != null) nextLevel_button.Interactable = false;
        if (currentCurrency_Gobj != null && currentCurrency_Gobj.IsAlive) currentCurrency_Gobj.SetActive(true);
        ChangeState(UIScreenState.Opened);
        StartRoutine(ScreenOpenedSequence());
        if (rewardedCoins_text != null)
        {
            rewardedCoins_text.SetText("+");
            rewardedCoins_text.Append(RewardedCoins());
        }
        if (showStarsOnOpen) ShowLevelStar();
    }

    protected override void OnBecameInactive()
    {
        ChangeState(UIScreenState.none);
        DisableEmojies();
        LevelStarsShown = false;
    }

    /// <summary>Writes <paramref name="state"/> when it differs.</summary>
    public void ChangeState(UIScreenState state)
    {
        if (State == state) return;
        State = state;
    }

    /// <summary>"Bonus Level" for a bonus level, "Level " and the saved global level number for a regular one.</summary>
    public void UpdateLevelText(LevelType levelType) => ScreenTexts.SetLevelTitle(currentLevel_text, levelType, "Bonus Level");

    public void NextButtonClick()
    {
        if (nextLevel_button != null) nextLevel_button.Interactable = false;
        nextButton_FB?.Play();
        if (coinsAttraction_fx != null && coinsAttraction_fx.IsAlive)
        {
            var from = rewardedCoins_text != null ? rewardedCoins_text.ScreenRect.Center : new Vector2(270f, 480f);
            // The emitter reports the last arrival at once when it has nothing to fly, so a reward of 0 still closes.
            coinsAttraction_fx.Play(Math.Clamp(RewardedCoins(), 0, MostCoinParticles), from);
        }
        else
        {
            // Without coin particles nothing would ever report the arrival: pay out straight away.
            OnLastParticleDone();
        }
    }

    /// <summary>Pays the won coins into the saved currency once per opening, covers the screen, and closes 1.25 s later.</summary>
    public void OnLastParticleDone()
    {
        if (ParticlesDone) return;
        SimpleSaveSystem.Instance.Save_Currency(RewardedCoins());
        ScreenFader.Instance.ShowScreenFade();
        StartRoutine(DelayCloseState());
        ParticlesDone = true;
    }

    /// <summary>Lights the stars one after another (started by the screen's opening animation, if any).</summary>
    public void ShowLevelStar() => StartRoutine(ShowLevelStarSequence());

    /// <summary>Shows one emoji picked at random (designer-bound).</summary>
    public void EnableRandomEmoji()
    {
        if (emojies.Count == 0) return;
        DisableEmojies();
        var pick = emojies[Runtime.Random.Range(0, emojies.Count)];
        if (pick != null && pick.IsAlive) pick.SetActive(true);
    }

    public void DisableEmojies()
    {
        for (int i = 0; i < emojies.Count; i++)
        {
            var e = emojies[i];
            if (e != null && e.IsAlive) e.SetActive(false);
        }
    }

    /// <summary>The coins this level won: the attempt's coins plus the reward step's bonus.</summary>
    private static int RewardedCoins() => CurrencyManager.Instance.GetTotalCurrencyCollected();

    private IEnumerator<Wait> ScreenOpenedSequence()
    {
        yield return Wait.Seconds(ButtonLockSeconds);
        _popUpsShown ??= PopUpsShown;
        yield return Wait.Until(_popUpsShown);
        yield return Wait.Seconds(ButtonUnlockPause);
        if (nextLevel_button != null) nextLevel_button.Interactable = true;
    }

    private static bool PopUpsShown()
    {
        var poper = GameObject.FindFirstObjectByType<UnlockablePoper>();
        return poper == null || poper.Status == UnlockablePoperStatus.Done;
    }

    private IEnumerator<Wait> DelayCloseState()
    {
        yield return Wait.Seconds(CloseDelay);
        ChangeState(UIScreenState.Closed);
    }

    private IEnumerator<Wait> ShowLevelStarSequence()
    {
        yield return Wait.Seconds(StarsStartDelay);
        for (int i = 0; i < levelStars.Count; i++)
        {
            levelStars[i]?.ShowStar();
            yield return Wait.Seconds(levelStarsDelay);
            if (i == 2) LevelStarsShown = true;
        }
    }
}
