using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// The bar on an unlockable's object. While <see cref="State"/> is Opened it counts up, once per frame, towards
/// the target the walk gave it with <see cref="SetTargetFill"/>, and reports <c>filled</c> (a target below
/// 100 %) or <c>filledCompletely</c> (100 %) once per showing. The shown value is never reset: after every
/// level the bar fills on from where it stopped the level before.
/// </summary>
public sealed class UnlockableProgressBar : Component
{
    /// <summary>The visible bar.</summary>
    public GameObject? progressFill_Gobj;
    /// <summary>The bar's fill (fill amount 0..1).</summary>
    public Image? fill_Image;
    /// <summary>The percentage text, e.g. "42%".</summary>
    public TextLabel? fillText_Text;
    /// <summary>Fill amount added per second.</summary>
    public float fillValuePerIndex = 0.65f;
    /// <summary>Target fill amount 0..1.</summary>
    public float targetFillValue;
    /// <summary>Shown fill amount; kept between levels.</summary>
    public float currentFillValue;
    /// <summary>Percentage points added per second (25 points take about 0.38 s).</summary>
    public float fillPercentPerIndex = 65f;
    /// <summary>Target percentage 0..100.</summary>
    public float targetFillPercent;
    /// <summary>Shown percentage; kept between levels.</summary>
    public float currentFillPercent;
    /// <summary>True once the bar has reported its end state since it last became active.</summary>
    public bool callOnce;
    /// <summary>Played on every frame in which the percentage grows.</summary>
    public FeedbackSequence? progressbarFilling_FB;
    /// <summary>Played when the bar is shown.</summary>
    public FeedbackSequence? progressbarOpened_FB;

    public UnlockableProgressBarState State { get; private set; }

    /// <summary>Writes <paramref name="state"/> when it differs.</summary>
    public void ChangeState(UnlockableProgressBarState state)
    {
        if (State == state) return;
        State = state;
    }

    /// <summary>
    /// The target after the completion of <paramref name="currentminiLvl"/> in the window from
    /// <paramref name="showFrom"/> to <paramref name="unlockAt"/>: an equal share of 100 % per level of the
    /// window, rounded to a whole percentage with halves to the even neighbour (12.5 → 12, 37.5 → 38). A window
    /// of 2 to 5 gives 25, 50, 75 and 100.
    /// </summary>
    public void SetTargetFill(int showFrom, int unlockAt, int currentminiLvl)
    {
        // Single precision and the division first, so the shares add up the same way on every machine.
        float share = 100f / (unlockAt - showFrom + 1);
        float p = share * (currentminiLvl - showFrom + 1);
        // A level outside the window (or a window of no levels) would give a target the bar can never meet.
        if (float.IsNaN(p)) p = 0f;
        targetFillPercent = Math.Clamp(MathF.Round(p, MidpointRounding.ToEven), 0f, 100f);
        targetFillValue = targetFillPercent / 100f;
    }

    /// <summary>Shows the bar as it stands and plays the opening effect.</summary>
    public void EnableProgressBar()
    {
        if (progressFill_Gobj != null && progressFill_Gobj.IsAlive) progressFill_Gobj.SetActive(true);
        if (fill_Image != null) fill_Image.FillAmount = currentFillValue;
        ShowPercent(currentFillPercent);
        progressbarOpened_FB?.Play();
    }

    public void DisableProgressBAr()
    {
        if (progressFill_Gobj != null && progressFill_Gobj.IsAlive) progressFill_Gobj.SetActive(false);
    }

    protected override void OnBecameActive() => callOnce = false;

    protected override void OnFrame()
    {
        if (State == UnlockableProgressBarState.Opened) Fill(Runtime.Time.FrameDeltaTime);
    }

    /// <summary>One frame of filling (only while Opened).</summary>
    internal void Fill(float dt)
    {
        // Strictly below: a bar already at its target stays where it is and reports at once. A step that would
        // pass the target stops on it, so the bar never shows more than it was asked to (target 50, never "51%").
        if (currentFillValue < targetFillValue) currentFillValue = MathF.Min(currentFillValue + fillValuePerIndex * dt, targetFillValue);
        if (fill_Image != null) fill_Image.FillAmount = currentFillValue;
        if (currentFillPercent < targetFillPercent)
        {
            currentFillPercent = MathF.Min(currentFillPercent + fillPercentPerIndex * dt, targetFillPercent);
            progressbarFilling_FB?.Play();
            ShowPercent(currentFillPercent);
        }
        if (currentFillPercent > 100f)
        {
            currentFillPercent = 100f;
            ShowPercent(100f);
        }
        if (callOnce) return;
        if (currentFillPercent >= 100f)
        {
            ChangeState(UnlockableProgressBarState.filledCompletely);
            currentFillPercent = 100f;
            ShowPercent(100f);
            callOnce = true;
        }
        // A target of 0 % counts as reached at once too, or the walk would wait on it for ever.
        else if (currentFillPercent >= targetFillPercent)
        {
            ChangeState(UnlockableProgressBarState.filled);
            callOnce = true;
        }
    }

    private void ShowPercent(float percent)
    {
        if (fillText_Text == null) return;
        fillText_Text.SetNumber((int)MathF.Round(percent, MidpointRounding.ToEven));
        fillText_Text.Append("%");
    }
}
