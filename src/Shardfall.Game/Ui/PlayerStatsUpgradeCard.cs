using System.Globalization;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// One card of the upgrade panel: the level a purchase would reach, its price, the stat's value now and after
/// the purchase, a mask that greys the card out while it cannot be bought, and the maximum layout once the
/// stat is at its top level. The card only shows what the <see cref="PlayerStatsController"/> tells it.
/// </summary>
public sealed class PlayerStatsUpgradeCard : Component
{
    /// <summary>The price of the next level.</summary>
    public TextLabel? currencyRequired_text;
    /// <summary>The level a purchase would reach ("MAX" at the top).</summary>
    public TextLabel? upgradenum_text;
    /// <summary>The maximum badge, shown once the stat is at its top level.</summary>
    public TextLabel? maxUpgrade_text;
    /// <summary>The stat's value now.</summary>
    public TextLabel? currentUpgradeValue_text;
    /// <summary>The stat's value after the purchase.</summary>
    public TextLabel? nextUpgradeValue_text;
    /// <summary>Greys the card out while it cannot be bought.</summary>
    public Image? disableMask_image;
    /// <summary>The coin icon beside the price.</summary>
    public GameObject? currency_Gobj;
    /// <summary>The card's button; its press is bound to the matching purchase of the controller.</summary>
    public Button? upgrade_button;
    /// <summary>A badge shown while the card can be bought.</summary>
    public GameObject? upgradeTag_Gobj;
    /// <summary>Played on a purchase.</summary>
    public FeedbackSequence? upgrade_FB;

    /// <summary>The level a purchase would reach and its price, both in plain digits.</summary>
    public void Update_Card_Text(int level, int currency)
    {
        upgradenum_text?.SetNumber(level);
        currencyRequired_text?.SetNumber(currency);
    }

    /// <summary>The value now and after the purchase, with no fixed decimals (2 shows as 2, 1.5 as 1.5).</summary>
    public void Update_UpgradeValue_Text(float current, float next)
    {
        SetValue(currentUpgradeValue_text, current);
        SetValue(nextUpgradeValue_text, next);
    }

    /// <summary>Mask on greys the card out and hides the buyable badge; mask off shows the badge.</summary>
    public void Enable_DisableMask(bool status)
    {
        if (disableMask_image != null) disableMask_image.GameObject.SetActive(status);
        if (upgradeTag_Gobj != null) upgradeTag_Gobj.SetActive(!status);
    }

    /// <summary>The top level is reached: no price, no values, the badge and "MAX" instead of a level.</summary>
    public void Enable_MaxUpgrade()
    {
        currency_Gobj?.SetActive(false);
        currencyRequired_text?.GameObject.SetActive(false);
        maxUpgrade_text?.GameObject.SetActive(true);
        upgradenum_text?.SetText("MAX");
        Enable_DisableMask(true);
        currentUpgradeValue_text?.GameObject.SetActive(false);
        nextUpgradeValue_text?.GameObject.SetActive(false);
    }

    public void PlayUpgradeFeedback() => upgrade_FB?.Play();

    // Up to two decimals, the last one rounded half to even, trailing zeros dropped; written through the label's
    // own buffer so a refresh allocates nothing.
    private static void SetValue(TextLabel? label, float value)
    {
        if (label == null) return;
        float shown = MathF.Round(value, 2, MidpointRounding.ToEven);
        Span<char> digits = stackalloc char[64];
        if (shown.TryFormat(digits, out int n, "0.##", CultureInfo.InvariantCulture)) label.SetText(digits[..n]);
        else label.SetNumber(MathEx.RoundToInt(value));
    }
}
