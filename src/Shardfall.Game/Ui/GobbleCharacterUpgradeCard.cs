using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Ui;

/// <summary>
/// A second, simpler card layout: "LVL-" and the level, the price with its coin, a mask and the maximum
/// layout. Nothing of the game drives it; its operations are there for buttons and events a designer binds.
/// </summary>
public sealed class GobbleCharacterUpgradeCard : Component
{
    public TextLabel? currencyRequired_text;
    public TextLabel? upgradeLevel_text;
    /// <summary>Left as the designer set it, also by the maximum layout.</summary>
    public TextLabel? maxUpgrade_text;
    public Image? disableMask_image;
    public Image? currency_image;
    public Button? upgrade_button;
    public FeedbackSequence? upgrade_FB;

    /// <summary>"LVL-" and the level (level 3 shows LVL-3), and the price in plain digits.</summary>
    public void Update_Card_Text(int level, int currency)
    {
        if (upgradeLevel_text != null)
        {
            upgradeLevel_text.SetText("LVL-");
            upgradeLevel_text.Append(level);
        }
        currencyRequired_text?.SetNumber(currency);
    }

    /// <summary>Mask on greys the card out (this layout has no buyable badge).</summary>
    public void Enable_DisableMask(bool status)
    {
        if (disableMask_image != null) disableMask_image.GameObject.SetActive(status);
    }

    /// <summary>No coin, no price, "MAX" for the level, greyed out.</summary>
    public void Enable_MaxUpgrade()
    {
        currency_image?.GameObject.SetActive(false);
        currencyRequired_text?.GameObject.SetActive(false);
        upgradeLevel_text?.SetText("MAX");
        Enable_DisableMask(true);
    }

    public void PlayUpgradeFeedback() => upgrade_FB?.Play();
}
