using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Fragile;
using Shardfall.Game.Core;

namespace Shardfall.Game.Rewards;

/// <summary>
/// Makes the ladder's piggy bank item a bank: adds the <see cref="PiggyBank"/> to it, with coin models stacked
/// inside (hidden until coins arrive), the swallow sound and the HUD's bank flight.
/// Call once after the player's items are built; without a piggy bank item nothing happens.
/// </summary>
public static class PiggyBankSetup
{
    public const int DefaultCoinModels = 6;

    public static PiggyBank? Attach(FragileEvolution evolution, int coinModels = DefaultCoinModels)
    {
        var item = evolution.piggyBank_FragileItem;
        if (item == null || !item.IsAlive) return null;
        var bank = item.GetComponent<PiggyBank>() ?? item.GameObject.AddComponent<PiggyBank>();
        if (bank.coins_Gobj.Count > 0) return bank;
        var gold = new Material(ShaderKind.Toon, "Bank Coin") { Color = new Vector4(1f, 0.79f, 0.2f, 1f) };
        var stack = new GameObject("Coins");
        stack.Transform.SetParent(item.Transform, worldPositionStays: false);
        for (int i = 0; i < coinModels; i++)
        {
            // A little pile that grows up out of the slot on top, so the bank visibly fills.
            var coin = new GameObject("Coin " + i);
            coin.Transform.SetParent(stack.Transform, worldPositionStays: false);
            coin.Transform.LocalPosition = new Vector3((i % 2 - 0.5f) * 0.12f, 0.3f + i * 0.05f, (i % 3 - 1) * 0.08f);
            var r = coin.AddComponent<Renderer>();
            r.Mesh = MeshFactory.Cylinder(0.12f, 0.03f, 16);
            r.SharedMaterial = gold;
            coin.SetActive(false);
            bank.coins_Gobj.Add(coin);
        }
        bank.coinCollect_FB = FeedbackCues.Get("bankCoinCollect").AddTo(item.GameObject.AddComponent<FeedbackSequence>(), item.Transform, label: "Bank Coin");
        bank.attractor_fx ??= CollectableFlights.Build().bank_fx;
        return bank;
    }
}
