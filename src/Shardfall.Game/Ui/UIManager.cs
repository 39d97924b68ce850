using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// Holds the game's screens and switches each one on or off after a delay. Every screen change goes through
/// <see cref="ShowDisplayUIScreen"/>; the manager never decides when a screen shows and keeps no state per
/// screen beyond its references.
/// <para>
/// How the level sequencer uses it: call <see cref="ShowDisplayUIScreen"/> (it returns at once; even a delay
/// of 0 lands on a later frame), set the level text through <see cref="StartScreenUI"/>,
/// <see cref="CelebrationScreen"/> or <see cref="FailScreen"/> (<c>UpdateLevelText</c>), then poll the screen's
/// own <c>State</c> once per frame: <see cref="UIScreenState.Opened"/> once it really shows,
/// <see cref="UIScreenState.Closed"/> once the player has left it (the fader then covers), back to
/// <see cref="UIScreenState.none"/> when it is switched off.
/// <code>
/// ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 1, true);
/// ui.FailScreen?.UpdateLevelText(levelType);
/// yield return Wait.Until(() =&gt; ui.FailScreen.State == UIScreenState.Closed);
/// ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 0, false);
/// </code>
/// </para>
/// <para>
/// The screens are scene data: <see cref="AssignScreens"/> is the designer's assignment, and
/// <see cref="ScreenSetup.BuildScreens"/> builds the whole set and assigns it in one call.
/// </para>
/// </summary>
public sealed class UIManager : GenericSingleton<UIManager>
{
    private StartScreenUI? startScreenUI;
    private GameObject? m_Coin_Screen;
    private GameObject? m_Loading_Screen;
    private GameObject? celebrationScreen_Background_Spm;
    private CelebrationScreenUI? celebrationScreen;
    private FailScreen? failScreen;
    private GameObject? failScreenGobj;

    /// <summary>The start screen; switched by <see cref="UIScreenType.StartScreen"/>.</summary>
    public StartScreenUI? StartScreenUI => startScreenUI;
    /// <summary>The win screen; switched by <see cref="UIScreenType.CelebrationScreen"/>. Poll its <c>State</c>.</summary>
    public CelebrationScreenUI? CelebrationScreen => celebrationScreen;
    /// <summary>The fail screen; switched by <see cref="UIScreenType.FailScreen"/>. Poll its <c>State</c>.</summary>
    public FailScreen? FailScreen => failScreen;
    /// <summary>A further reference to the fail screen's object, read only by <see cref="DisableAllDisplay"/>.</summary>
    public GameObject? failScreen_Gobj => failScreenGobj;

    /// <summary>The coin (currency) screen object; switched by <see cref="UIScreenType.CurrencyScreen"/>.</summary>
    public GameObject? CoinScreen => m_Coin_Screen;
    /// <summary>The loading screen object; switched by <see cref="UIScreenType.LoadingScreen"/>.</summary>
    public GameObject? LoadingScreen => m_Loading_Screen;
    /// <summary>The background behind the celebration screen; only the quick-hide operations touch it.</summary>
    public GameObject? CelebrationBackground => celebrationScreen_Background_Spm;

    /// <summary>
    /// The designer's assignment of the screen references (any may be left null; a missing screen is skipped).
    /// The manager never creates or destroys a screen itself.
    /// </summary>
    public void AssignScreens(
        StartScreenUI? startScreen = null,
        GameObject? coinScreen = null,
        GameObject? loadingScreen = null,
        GameObject? celebrationBackground = null,
        CelebrationScreenUI? celebration = null,
        FailScreen? fail = null,
        GameObject? failGobj = null)
    {
        startScreenUI = startScreen;
        m_Coin_Screen = coinScreen;
        m_Loading_Screen = loadingScreen;
        celebrationScreen_Background_Spm = celebrationBackground;
        celebrationScreen = celebration;
        failScreen = fail;
        failScreenGobj = failGobj;
    }

    /// <summary>
    /// Switches the screen of <paramref name="screenType"/> on (<paramref name="status"/> true) or off after
    /// <paramref name="delay"/> seconds of scaled game time, and returns at once without reporting back. Each
    /// call is its own pending change that nothing cancels or merges: when two address one screen, each lands
    /// when its own delay ends, so a later call with a shorter delay lands first and the one ending last wins.
    /// <see cref="UIScreenType.ActiveScreen"/>, <see cref="UIScreenType.WinScreen"/> and
    /// <see cref="UIScreenType.TicketScreen"/> change nothing.
    /// </summary>
    public void ShowDisplayUIScreen(UIScreenType screenType, float delay, bool status)
    {
        var r = _freeSwitches.Count > 0 ? _freeSwitches.Pop() : new ScreenSwitch(this);
        r.Begin(screenType, delay, status);
        StartRoutine(r);
    }

    // The level sequencer switches screens a few times an attempt: the routines are kept and used again.
    private readonly Stack<ScreenSwitch> _freeSwitches = new();

    public UIManager()
    {
        // Two made with the manager: the boot's loading screen is asked for in the middle of its frames of play.
        _freeSwitches.Push(new ScreenSwitch(this));
        _freeSwitches.Push(new ScreenSwitch(this));
    }

    /// <summary>Waits the delay, then switches the screen (a kept form of a two-step routine).</summary>
    private sealed class ScreenSwitch(UIManager owner) : IEnumerator<Wait>
    {
        private UIScreenType _type;
        private float _delay;
        private bool _status, _free;
        private int _step;

        public void Begin(UIScreenType type, float delay, bool status)
        {
            (_type, _delay, _status) = (type, delay, status);
            _step = 0;
            _free = false;
        }

        public Wait Current => _step == 1 ? Wait.Seconds(_delay) : default;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                owner.ScreenObject(_type)?.SetActive(_status);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine that ended or was stopped: back to the pool, once.
        public void Dispose()
        {
            if (_free) return;
            _free = true;
            _step = 2;
            owner._freeSwitches.Push(this);
        }
    }

    /// <summary>After 1 s switches off the start, coin and celebration screens, then sets the fail screen's object (designer-bound).</summary>
    public void DisableAllDisplay() => StartRoutine(DelayDisableAll());

    /// <summary>At once switches off the start, coin, loading and celebration screens and the celebration background; never the fail screen.</summary>
    public void QuickAllUIDisable()
    {
        SetActive(startScreenUI, false);
        SetActive(m_Coin_Screen, false);
        SetActive(m_Loading_Screen, false);
        SetActive(celebrationScreen, false);
        SetActive(celebrationScreen_Background_Spm, false);
    }

    /// <summary>As <see cref="QuickAllUIDisable"/>, leaving the loading screen as it is.</summary>
    public void QuickAllUIDisableNotLoadingScreen()
    {
        SetActive(startScreenUI, false);
        SetActive(m_Coin_Screen, false);
        SetActive(celebrationScreen, false);
        SetActive(celebrationScreen_Background_Spm, false);
    }

    /// <summary>The object <paramref name="screenType"/> switches, or null when none is bound (or assigned).</summary>
    public GameObject? ScreenObject(UIScreenType screenType) => screenType switch
    {
        UIScreenType.StartScreen => Live(startScreenUI),
        UIScreenType.FailScreen => Live(failScreen),
        UIScreenType.CurrencyScreen => Live(m_Coin_Screen),
        UIScreenType.LoadingScreen => Live(m_Loading_Screen),
        UIScreenType.CelebrationScreen => Live(celebrationScreen),
        _ => null,
    };

    private IEnumerator<Wait> DelayDisableAll()
    {
        yield return Wait.Seconds(1f);
        SetActive(startScreenUI, false);
        SetActive(m_Coin_Screen, false);
        SetActive(celebrationScreen, false);
        // What a designer event calling this wants of the fail screen is not settled: it shows exactly when
        // the reference is assigned, as the event has always done.
        Live(failScreenGobj)?.SetActive(true);
    }

    private static GameObject? Live(Component? c) => c != null && c.IsAlive ? c.GameObject : null;
    private static GameObject? Live(GameObject? go) => go != null && go.IsAlive ? go : null;
    private static void SetActive(Component? c, bool value) => Live(c)?.SetActive(value);
    private static void SetActive(GameObject? go, bool value) => Live(go)?.SetActive(value);
}
