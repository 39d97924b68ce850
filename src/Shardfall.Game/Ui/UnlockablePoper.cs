using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// The unlockable pop-ups after a won level, the parent of every unlockable object. The level sequencer starts
/// <see cref="ShowPopUps"/> once the celebration screen has opened and goes on to the next level only when
/// <see cref="Status"/> is Done, which every walk reaches, whatever the list holds.
/// <para>
/// The walk visits entries 1 to the last (entry 0 is never visited). An entry whose window holds the completed
/// level shows its bar filling a step further and closes with the celebration screen; on its unlock level the
/// bar fills to 100 %, and once the celebration screen has closed the unlocked panel waits for the claim.
/// Every entry not shown costs 0.125 s.
/// </para>
/// <para>
/// The celebration screen keeps its next-level button locked until <see cref="IsProgressShown"/> holds: this
/// level's bar has reached its target, or the walk is Done. After a restart with many unclaimed entries the
/// walk may reach this level's entry well after the screen first looks, so the screen keeps asking.
/// </para>
/// </summary>
public sealed class UnlockablePoper : Component
{
    /// <summary>Cost of every entry not yet claimed, shown or not.</summary>
    public const float EntryPause = 0.125f;
    /// <summary>Between showing a bar and letting it fill.</summary>
    public const float OpenPause = 0.25f;
    /// <summary>Between covering the screen after a claim and switching the unlockable off.</summary>
    public const float CoverPause = 0.5f;

    /// <summary>Designer note.</summary>
    public string Description = "";
    /// <summary>The entries in walk order; entry 0 is never visited.</summary>
    public List<UnlockableItemPop> itemPops = new();
    public int currentIndex;
    /// <summary>The level number of this walk: the one just completed (the sequencer advances it after the walk).</summary>
    public int currentGlobalLevelnumber;
    /// <summary>Designer-bound effects; no game code plays them.</summary>
    public FeedbackSequence? unlocked_FB, claimButtonClicked_FB, buttonClicked_FB;

    [NonCloned] private UnlockableProgressBar? _bar;
    [NonCloned] private Unlockable? _item;
    [NonCloned] private bool _popUpThisWalk, _progressReached, _celebrationSeenOpen, _celebrationClosed;
    [NonCloned] private Func<bool>? _barReported, _celebrationGone, _claimed;

    public UnlockablePoperStatus Status { get; private set; }

    /// <summary>The entry whose pop-up was started last; it keeps that value after the pop-up and across levels.</summary>
    public UnlockableItemPop? CurrentUnlockableItemPop { get; private set; }

    /// <summary>The level number of the walk that chose <see cref="CurrentUnlockableItemPop"/> (0 before any).</summary>
    public int CurrentPopUpLevel { get; private set; }

    /// <summary>The bar of the pop-up this walk has shown last, or null while this walk has shown none.</summary>
    public UnlockableProgressBar? CurrentProgressBar => _popUpThisWalk && _bar != null && _bar.IsAlive ? _bar : null;

    /// <summary>
    /// True once this level's progress is on show: the bar of a pop-up of this walk has reached
    /// <c>filled</c> or <c>filledCompletely</c>, or the walk is Done. What the celebration screen waits for
    /// before it unlocks its next-level button; it may stay false well past two seconds after the screen
    /// opened, while the walk passes unclaimed earlier entries.
    /// </summary>
    public bool IsProgressShown =>
        Status == UnlockablePoperStatus.Done || _progressReached || (CurrentProgressBar is { } bar && HasReported(bar));

    /// <summary>Writes <paramref name="status"/> when it differs.</summary>
    public void ChangeStatus(UnlockablePoperStatus status)
    {
        if (Status == status) return;
        Status = status;
    }

    /// <summary>The claim of the current pop-up's item (called by its <see cref="Unlockable.OnClaimButton"/>).</summary>
    public void OnRewardClaimed() => CurrentUnlockableItemPop?.ChangeState(UnlockableItemPopState.Claimed);

    /// <summary>
    /// The walk over the list for the level just completed. <see cref="Status"/> is Active when the starting
    /// call returns and Done when the routine ends, also for a list of fewer than two entries.
    /// </summary>
    public IEnumerator<Wait> ShowPopUps() => _walk.Start();

    // The walk is a kept routine made with the service and used again at every level's end. Its steps, in the
    // order the walk takes them: each returns the wait before the next, moving _walkAt on.
    [NonCloned] private readonly KeptRoutine _walk;
    [NonCloned] private WalkAt _walkAt;
    [NonCloned] private UnlockableItemPop? _walkEntry;
    [NonCloned] private int _walkLevel;
    [NonCloned] private bool _walkProgress;

    private enum WalkAt { Begin, NextEntry, EntryPaused, Opening, BarReported, CelebrationGone, Claimed, Covered, EntryDone }

    public UnlockablePoper()
    {
        _walk = new KeptRoutine(WalkStep);
        // The walk's waits are made with it too: its first run is at a level's end.
        _barReported = BarReported;
        _celebrationGone = CelebrationHasClosed;
        _claimed = Claimed;
    }

    private Wait? WalkStep(int step)
    {
        if (step == 0) _walkAt = WalkAt.Begin;
        while (true)
        {
            switch (_walkAt)
            {
                case WalkAt.Begin:
                    currentIndex = 1;
                    currentGlobalLevelnumber = SimpleSaveSystem.Instance.Get_GlobalLevelNumber();
                    _walkLevel = currentGlobalLevelnumber;
                    BeginWatchingCelebration();
                    _popUpThisWalk = false;
                    _progressReached = false;
                    ChangeStatus(UnlockablePoperStatus.Active);
                    _walkAt = WalkAt.NextEntry;
                    break;
                case WalkAt.NextEntry:
                    if (currentIndex >= itemPops.Count)
                    {
                        // A list of fewer than two entries never enters the loop; the sequencer must not wait on it for ever.
                        ChangeStatus(UnlockablePoperStatus.Done);
                        _walkEntry = null;
                        return null;
                    }
                    _walkEntry = itemPops[currentIndex];
                    _walkAt = WalkAt.EntryDone;
                    if (_walkEntry != null && _walkEntry.State != UnlockableItemPopState.Claimed)
                    {
                        _walkAt = WalkAt.EntryPaused;
                        return Wait.Seconds(EntryPause);
                    }
                    break;
                case WalkAt.EntryPaused:
                {
                    var entry = _walkEntry!;
                    _walkProgress = entry.ShowsProgressAt(_walkLevel);
                    bool unlock = !_walkProgress && entry.UnlocksAt(_walkLevel);
                    _walkAt = WalkAt.EntryDone;
                    if ((_walkProgress || unlock) && StartPopUp(entry, _walkLevel))
                    {
                        _walkAt = WalkAt.Opening;
                        return Wait.Seconds(OpenPause);
                    }
                    break;
                }
                case WalkAt.Opening:
                    _bar!.ChangeState(UnlockableProgressBarState.Opened);
                    // Either end state will do: a window of many levels can round its last partial step to 100 %.
                    _walkAt = WalkAt.BarReported;
                    return Wait.Until(_barReported!);
                case WalkAt.BarReported:
                    _progressReached = true;
                    _walkEntry!.ChangeState(_walkProgress ? UnlockableItemPopState.locked : UnlockableItemPopState.Unlocked);
                    // Latched for the whole walk, so a second pop-up on the same level does not wait for a
                    // screen that has already gone.
                    _walkAt = WalkAt.CelebrationGone;
                    return Wait.Until(_celebrationGone!);
                case WalkAt.CelebrationGone:
                    if (_walkProgress)
                    {
                        CloseBar(_bar!);
                        _walkEntry!.ChangeState(UnlockableItemPopState.locked);
                        SwitchOff(_item!);
                        _walkAt = WalkAt.EntryDone;
                        break;
                    }
                    Uncover();
                    CloseBar(_bar!);
                    _item!.Enable_Unlocked_Gobj(true);
                    _walkAt = WalkAt.Claimed;
                    return Wait.Until(_claimed!);
                case WalkAt.Claimed:
                    if (ScreenFader.HasInstance) ScreenFader.Instance.ShowScreenFade();
                    _walkAt = WalkAt.Covered;
                    return Wait.Seconds(CoverPause);
                case WalkAt.Covered:
                    SwitchOff(_item!);
                    _walkAt = WalkAt.EntryDone;
                    break;
                default: // EntryDone
                    currentIndex++;
                    if (currentIndex >= itemPops.Count) ChangeStatus(UnlockablePoperStatus.Done);
                    _walkAt = WalkAt.NextEntry;
                    return Wait.NextFrame;
            }
        }
    }

    protected override void OnFrame()
    {
        // The celebration screen may report Closed for a single frame before the sequencer hides it: watch
        // it every frame of the walk, not only while a pop-up waits for it.
        if (Status == UnlockablePoperStatus.Active) CelebrationHasClosed();
    }

    protected override void OnBecameInactive()
    {
        // Switching the service off drops the walk: report it done so the sequencer goes on.
        if (Status != UnlockablePoperStatus.Active) return;
        Log.Warning("The unlockable walk was switched off before its end; it counts as done.");
        ChangeStatus(UnlockablePoperStatus.Done);
    }

    private bool StartPopUp(UnlockableItemPop entry, int level)
    {
        var item = entry.Item;
        if (item == null || !item.IsAlive)
        {
            Log.Error($"Unlockable entry {currentIndex} '{entry.Name}' has no unlockable item; nothing is shown.");
            return false;
        }
        var bar = item.GetComponent<UnlockableProgressBar>();
        if (bar == null)
        {
            Log.Error($"Unlockable '{item.Name}' has no progress bar; nothing is shown.");
            return false;
        }
        Uncover();
        CurrentUnlockableItemPop = entry;
        CurrentPopUpLevel = level;
        _item = item;
        _bar = bar;
        _popUpThisWalk = true;
        entry.ChangeState(UnlockableItemPopState.none);
        item.GameObject.SetActive(true);
        bar.SetTargetFill(entry.ShowFromLvl, entry.UnlockAtLvl, level);
        bar.EnableProgressBar();
        return true;
    }

    private static void CloseBar(UnlockableProgressBar bar)
    {
        bar.DisableProgressBAr();
        bar.ChangeState(UnlockableProgressBarState.Closed);
    }

    private static void SwitchOff(Unlockable item)
    {
        if (item.IsAlive) item.GameObject.SetActive(false);
    }

    private static void Uncover()
    {
        if (!ScreenFader.HasInstance) return;
        var fader = ScreenFader.Instance;
        if (fader.State == ScreenFaderState.Showing) fader.UnShowScreenFade();
    }

    private static bool HasReported(UnlockableProgressBar bar) =>
        bar.State is UnlockableProgressBarState.filled or UnlockableProgressBarState.filledCompletely;

    // A bar switched off or gone will never report: waiting on it would hold the level for ever.
    private bool BarReported() => _bar == null || !_bar.IsActiveAndEnabled || HasReported(_bar);

    private bool Claimed() =>
        _item == null || !_item.IsAlive || CurrentUnlockableItemPop?.State == UnlockableItemPopState.Claimed;

    private void BeginWatchingCelebration()
    {
        _celebrationSeenOpen = false;
        _celebrationClosed = false;
        var screen = Celebration();
        // The sequencer starts the walk once the screen is open; with no screen up there is nothing to wait for.
        if (screen == null || screen.State == UIScreenState.none) _celebrationClosed = true;
        else CelebrationHasClosed();
    }

    /// <summary>
    /// True once the celebration screen of this walk has closed: it reported Closed, or it was hidden after
    /// it had opened (the Closed may have lasted too short for anyone but the sequencer to see).
    /// </summary>
    private bool CelebrationHasClosed()
    {
        if (_celebrationClosed) return true;
        var screen = Celebration();
        if (screen == null) return _celebrationClosed = true;
        switch (screen.State)
        {
            case UIScreenState.Opened: _celebrationSeenOpen = true; break;
            case UIScreenState.Closed: _celebrationClosed = true; break;
            case UIScreenState.none: if (_celebrationSeenOpen) _celebrationClosed = true; break;
        }
        return _celebrationClosed;
    }

    private static CelebrationScreenUI? Celebration()
    {
        if (!UIManager.HasInstance) return null;
        var screen = UIManager.Instance.CelebrationScreen;
        return screen != null && screen.IsAlive ? screen : null;
    }
}
