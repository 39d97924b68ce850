using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Rewards;

/// <summary>
/// The HUD's particle flights for pickups: coins to the coin counter, bolts to the bolt meter, and the piggy bank's coins at the end of a bonus level. A pickup
/// without a flight of its own uses the one of its kind here, built on first use unless the screens built it
/// aimed at their own counter and meter.
/// </summary>
public sealed class CollectableFlights : GenericSingleton<CollectableFlights>
{
    /// <summary>Above the HUD, below the screens.</summary>
    public const int FlightsOrder = 6;

    // Where the coin counter and the bolt meter sit in the 540×960 frame (y up) when no target is given.
    public static readonly Vector2 CoinCounterPoint = new(290f, 901f);
    public static readonly Vector2 BoltMeterPoint = new(110f, 806f);

    private static readonly Vector4 BoltYellow = new(1f, 0.95f, 0.4f, 1f);

    public UiParticleEmitter? coins_fx;
    public UiParticleEmitter? bolts_fx;
    /// <summary>The piggy bank's own flight at the end of a bonus level (the bank switches it off while it fills).</summary>
    public UiParticleEmitter? bank_fx;

    /// <summary>
    /// The flight a pickup of <paramref name="type"/> uses when it has none (null for a bonus coin, whose bank flies
    /// them). The flights are built aimed at where the counter and the meter sit when nothing built them before.
    /// </summary>
    public static UiParticleEmitter? For(CollectableType type)
    {
        if (type is not (CollectableType.Coin or CollectableType.Bolt)) return null;
        var flights = Build();
        return type == CollectableType.Bolt ? flights.bolts_fx : type == CollectableType.Coin ? flights.coins_fx : null;
    }

    /// <summary>The flights on a canvas of their own, aimed at <paramref name="coinTarget"/> and <paramref name="boltTarget"/> when given.</summary>
    public static CollectableFlights Build(RectTransform? coinTarget = null, RectTransform? boltTarget = null)
    {
        var flights = HasInstance ? Instance : new GameObject(nameof(CollectableFlights)).AddComponent<CollectableFlights>();
        if (flights.coins_fx != null && flights.coins_fx.IsAlive) return flights;
        var canvas = UiFactory.Canvas("PickupFlights", FlightsOrder);
        canvas.Transform.SetParent(flights.Transform, worldPositionStays: false);
        flights.coins_fx = Emitter(canvas.Transform, "CoinFlight", coinTarget, CoinCounterPoint, UiStyle.Gold, 12f);
        flights.bolts_fx = Emitter(canvas.Transform, "BoltFlight", boltTarget, BoltMeterPoint, BoltYellow, 10f);
        flights.bank_fx = Emitter(canvas.Transform, "BankFlight", coinTarget, CoinCounterPoint, UiStyle.Gold, 14f);
        return flights;
    }

    private static UiParticleEmitter Emitter(Transform parent, string name, RectTransform? target, Vector2 point, Vector4 colour, float radius)
    {
        var fx = UiFactory.Add<UiParticleEmitter>(parent, name);
        fx.Target = target;
        fx.TargetPoint = point;
        fx.Color = colour;
        fx.ParticleRadius = radius;
        return fx;
    }
}
