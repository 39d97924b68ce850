/*
 * Checks the text that upgrade cards and the evolution cap grant put on their labels, and what the
 * grant saves. Each test builds a component on a fresh GameObject, hands it the labels and images
 * it writes to, calls one of its methods and reads the labels back. The grant test also goes
 * through SimpleSaveSystem, whose saved cap and static update event it reads after the grant is
 * applied.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Stats;

/// <summary>How the cards and the evolution cap grant write their numbers.</summary>
public sealed class CardTextTests : GameTest
{
    private static TextLabel Label(string name) => new GameObject(name).AddComponent<TextLabel>();

    /// <summary>(value, text): no fixed decimals, at most two, the last rounded half to even.</summary>
    [Theory]
    [InlineData(2f, "2")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0f, "0")]
    [InlineData(12.25f, "12.25")]
    [InlineData(0.125f, "0.12")]
    [InlineData(0.375f, "0.38")]
    [InlineData(1234567f, "1234567")]
    [InlineData(-2.5f, "-2.5")]
    public void AValueShowsAsItsPlainNumber(float value, string text)
    {
        var card = new GameObject("Card").AddComponent<PlayerStatsUpgradeCard>();
        card.currentUpgradeValue_text = Label("Now");
        card.nextUpgradeValue_text = Label("Next");
        // The second argument is just a neighbouring number for the next label; the assertion
        // below reads the current label alone.
        card.Update_UpgradeValue_Text(value, value + 1f);
        Assert.Equal(text, card.currentUpgradeValue_text.Text);
    }

    [Fact]
    public void TheSimpleCardWritesLVLAndTheLevelAndItsMaximumLayoutLeavesTheBadgeAlone()
    {
        var go = new GameObject("Gobble");
        var card = go.AddComponent<GobbleCharacterUpgradeCard>();
        card.upgradeLevel_text = Label("Level");
        card.currencyRequired_text = Label("Price");
        card.maxUpgrade_text = Label("Max");
        card.maxUpgrade_text.GameObject.SetActive(false);
        card.disableMask_image = new GameObject("Mask").AddComponent<Image>();
        card.currency_image = new GameObject("Coin").AddComponent<Image>();

        card.Update_Card_Text(3, 1250);
        Assert.Equal(("LVL-3", "1250"), (card.upgradeLevel_text.Text, card.currencyRequired_text.Text));

        card.Enable_MaxUpgrade();
        Assert.Equal("MAX", card.upgradeLevel_text.Text);
        Assert.True(card.disableMask_image.GameObject.ActiveSelf);
        Assert.False(card.currency_image.GameObject.ActiveSelf);
        Assert.False(card.currencyRequired_text.GameObject.ActiveSelf);
        // The badge was switched off during setup, so finding it still off shows that the maximum
        // layout does not turn it on.
        Assert.False(card.maxUpgrade_text.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(null, 999, 999)]     // never saved: the cap reads 499 on the card, the grant replaces it
    [InlineData(800, 650, 650)]      // a smaller grant lowers the cap
    public void TheEvolutionCapGrantShowsBothCapsAndReplacesTheSavedOne(int? saved, int grant, int after)
    {
        if (saved is { } s) SimpleSaveSystem.Instance.Save_MaxEvolution_Value(s);
        var go = new GameObject("Grant");
        // The object stays inactive while its fields are filled, because the labels are written on
        // activation: they are read straight after SetActive(true), with no other call in between.
        // Adding the component to an active object would run that step before the labels and the
        // grant exist.
        go.SetActive(false);
        var setter = go.AddComponent<SetMaxEvolution>();
        setter.NewMaxEvolution = grant;
        setter.currentMaxEvolution_Text = Label("Current");
        setter.newMaxEvolution_Text = Label("New");
        go.SetActive(true);
        Assert.Equal(((saved ?? 499).ToString(), grant.ToString()), (setter.currentMaxEvolution_Text.Text, setter.newMaxEvolution_Text.Text));

        int notified = 0;
        Action count = () => notified++;
        // The event is static and outlives this test, so the finally block removes the handler
        // even when the grant throws. Otherwise it would go on counting saves made by later tests.
        SimpleSaveSystem.s_SaveSystemUpdated_event += count;
        try
        {
            setter.SetNewMaxEvolution();
        }
        finally
        {
            SimpleSaveSystem.s_SaveSystemUpdated_event -= count;
        }
        // Exactly one notification is expected per grant, along with the saved cap.
        Assert.Equal((after, 1), (SimpleSaveSystem.Instance.Get_MaxEvolution_Value(), notified));
    }
}
