using System.Numerics;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Sounds;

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
    private const float CoinTickVolume = 0.55f;
    private const float CoinTickLowPitch = 0.9f;
    private const float CoinTickHighPitch = 1.5f;

    /// <summary>Seconds between two stars.</summary>
    public const float levelStarsDelay = 0.3f;

    /// <summary>Bound to <see cref="NextButtonClick"/>.</summary>
    public Button? nextLevel_button;
    public TextLabel? currentLevel_text;
    public TextLabel? rewardedCoins_text;
    /// <summary>The coin beside the amount: the won coins take off from it (from the amount when there is none).</summary>
    public UiElement? rewardCoin;
    public List<LevelStar> levelStars = new();
    public List<GameObject> emojies = new();
    /// <summary>The coin counter on this screen, where the coins fly to.</summary>
    public GameObject? currentCurrency_Gobj;
    /// <summary>Coin particles; their last-arrival event is bound to <see cref="OnLastParticleDone"/>.</summary>
    public UiParticleEmitter? coinsAttraction_fx;
    public FeedbackSequence? nextButton_FB;
    /// <summary>Played as each coin lands on the counter (a little punch of the counter).</summary>
    public FeedbackSequence? coinLanded_FB;
    /// <summary>The clip ticked as each coin lands, its pitch rising with the count.</summary>
    public string coinLandedSound = "coin";
    /// <summary>Starts <see cref="ShowLevelStar"/> with each opening (the binding an opening animation would make).</summary>
    public bool showStarsOnOpen;

    [NonCloned] private Func<bool>? _popUpsShown;
    [NonCloned] private UnlockablePoper? _poper;
    [NonCloned] private bool _nextPressed;
    [NonCloned] private int _payout;
    [NonCloned] private int _balanceBefore;
    [NonCloned] private int _coinsInFlight;
    [NonCloned] private int _coinsLanded;

    public UIScreenState State { get; private set; }
    /// <summary>True once the pause after the third star has passed.</summary>
    public bool LevelStarsShown { get; private set; }
    /// <summary>True once this opening's payout has been made.</summary>
    public bool ParticlesDone { get; private set; }

    protected override void OnBecameActive()
    {
        LevelStarsShown = false;
        ParticlesDone = false;
        _nextPressed = false;
        _coinsInFlight = 0;
        _coinsLanded = 0;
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

    /// <summary>
    /// Locks the button, plays its effect and flies the won coins to the counter. Once per opening: a second call
    /// (a designer event bound twice, a script) neither flies the coins again nor replays the effect.
    /// </summary>
    public void NextButtonClick()
    {
        if (nextLevel_button != null) nextLevel_button.Interactable = false;
        if (_nextPressed || ParticlesDone) return;
        _nextPressed = true;
        nextButton_FB?.Play();
        _payout = RewardedCoins();
        _balanceBefore = SimpleSaveSystem.Instance.Get_Currency();
        _coinsLanded = 0;
        if (coinsAttraction_fx != null && coinsAttraction_fx.IsAlive)
        {
            var from = rewardCoin != null ? rewardCoin.ScreenRect.Center
                : rewardedCoins_text != null ? rewardedCoins_text.ScreenRect.Center : new Vector2(270f, 480f);
            // The emitter reports the last arrival at once when it has nothing to fly, so a reward of 0 still closes.
            _coinsInFlight = Math.Clamp(_payout, 0, MostCoinParticles);
            coinsAttraction_fx.Play(_coinsInFlight, from);
        }
        else
        {
            // Without coin particles nothing would ever report the arrival: pay out straight away.
            OnLastParticleDone();
        }
    }

    /// <summary>
    /// One flying coin reached the counter: the counter counts up by its share of the payout and a coin ticks,
    /// a little higher each time. The saved currency itself changes only when the last one lands.
    /// </summary>
    public void OnParticleArrived()
    {
        if (ParticlesDone || _coinsInFlight <= 0 || _coinsLanded >= _coinsInFlight) return;
        _coinsLanded++;
        long shown = _balanceBefore + (long)_payout * _coinsLanded / _coinsInFlight;
        CoinCounter()?.ShowCountingUp((int)Math.Clamp(shown, int.MinValue, int.MaxValue));
        coinLanded_FB?.Play();
        float t = _coinsInFlight > 1 ? (_coinsLanded - 1) / (float)(_coinsInFlight - 1) : 1f;
        var audio = AudioSystem.Of(Runtime);
        var tick = SoundSynth.Find(audio, coinLandedSound);
        if (tick != null) audio.PlayOneShot(tick, CoinTickVolume, CoinTickLowPitch + (CoinTickHighPitch - CoinTickLowPitch) * t);
    }

    /// <summary>Pays the won coins into the saved currency once per opening, covers the screen, and closes 1.25 s later.</summary>
    public void OnLastParticleDone()
    {
        if (ParticlesDone) return;
        // The amount counted up is the one paid, even if the tally changed while the coins flew.
        SimpleSaveSystem.Instance.Save_Currency(_nextPressed ? _payout : RewardedCoins());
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

    private CoinScreenUI? CoinCounter() =>
        currentCurrency_Gobj != null && currentCurrency_Gobj.IsAlive ? currentCurrency_Gobj.GetComponentInChildren<CoinScreenUI>() : null;

    /// <summary>The coins this level won: the attempt's coins plus the reward step's bonus.</summary>
    private static int RewardedCoins() => CurrencyManager.Instance.GetTotalCurrencyCollected();

    // The screen's routines are kept and used again at every opening; made with the screen, which is built hidden
    // and first opens in the middle of play.
    [NonCloned] private readonly KeptRoutine _opened, _closing, _stars;

    public CelebrationScreenUI()
    {
        _opened = new KeptRoutine(ScreenOpenedStep);
        _closing = new KeptRoutine(CloseStep);
        _stars = new KeptRoutine(LevelStarStep);
        _popUpsShown = PopUpsShown;
    }

    private IEnumerator<Wait> ScreenOpenedSequence() => _opened.Start();

    private Wait? ScreenOpenedStep(int step)
    {
        switch (step)
        {
            case 0: return Wait.Seconds(ButtonLockSeconds);
            case 1:
                return Wait.Until(_popUpsShown!);
            case 2: return Wait.Seconds(ButtonUnlockPause);
            default:
                if (nextLevel_button != null) nextLevel_button.Interactable = true;
                return null;
        }
    }

    // This level's progress is on show once its bar has filled or the walk is over; after a restart with many
    // unclaimed entries the walk may reach this level's entry long after the two seconds, so it is asked every
    // frame rather than once. No pop-up service in the scene: nothing to wait for.
    private bool PopUpsShown()
    {
        if (_poper == null || !_poper.IsAlive) _poper = GameObject.FindFirstObjectByType<UnlockablePoper>(includeInactive: true);
        return _poper == null || _poper.IsProgressShown;
    }

    private IEnumerator<Wait> DelayCloseState() => _closing.Start();

    private Wait? CloseStep(int step)
    {
        if (step == 0) return Wait.Seconds(CloseDelay);
        ChangeState(UIScreenState.Closed);
        return null;
    }

    private IEnumerator<Wait> ShowLevelStarSequence() => _stars.Start();

    // The stars one after another: step 0 waits for the first, step k lights star k - 1 (after marking all shown
    // once the third star's pause has passed).
    private Wait? LevelStarStep(int step)
    {
        if (step == 0) return Wait.Seconds(StarsStartDelay);
        if (step - 2 == 2) LevelStarsShown = true;
        int i = step - 1;
        if (i >= levelStars.Count) return null;
        levelStars[i]?.ShowStar();
        return Wait.Seconds(levelStarsDelay);
    }
}
