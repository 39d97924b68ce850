using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;

namespace Shardfall.Bot;

// The bot's choice of lane: the gates, coins and obstacles ahead, weighed for its style.
public sealed partial class AutoplayBot
{
    /// <summary>
    /// The lane to be in. Careful: through the best open gate ahead and clear of every obstacle, scoring a row of
    /// candidate lanes. Reckless: straight at the nearest obstacle or unfavourable gate ahead.
    /// </summary>
    private float WantedX(Vector3 at)
    {
        if (!_courseKnown) RefreshCourse();
        // Pinned against something (no headway for two seconds): steer hard to one side, then the other, the
        // way a player wriggles free.
        double now = _runtime.Time.TimeAsDouble;
        if (Style == BotStyle.Reckless || at.Z > _progressZ + 1f || now < _progressTime) { _progressZ = at.Z; _progressTime = now; }
        else if (now - _progressTime > 2.0)
        {
            _wriggle = _wriggle > 0f ? -LaneLimit : LaneLimit;
            _wriggleUntil = now + 1.5;
            _progressTime = now;
        }
        if (now < _wriggleUntil) return _wriggle;
        return Style == BotStyle.Reckless ? RecklessX(at) : CarefulX(at);
    }

    private float CarefulX(Vector3 at)
    {
        // Where the gates pull: the best favourable gate of the nearest rows ahead.
        MultiplierGate? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var g in _gates)
        {
            if (!g.IsAlive || !g.IsOpen || !MultiplierGateArithmetic.IsFavourable(g.Calculation)) continue;
            float ahead = g.Transform.Position.Z - at.Z;
            if (ahead < 0.5f || ahead > LookAhead) continue;
            // A gate across the track is worth less: the item may not get there in time.
            float score = GateWorth(g) - ahead * 0.5f - 4f * MathF.Abs(g.Transform.Position.X - at.X);
            if (score > bestScore) { bestScore = score; best = g; }
        }
        // Else the coins ahead; the seeded lean gives each run its own line where nothing else decides.
        float target = best != null ? best.Transform.Position.X : NearestCoinX(at) ?? _lastLane * 0.5f + _laneBias;
        return BestLane(at, target, obstacleWeight: 60f, badGateWeight: 40f, goodGateWeight: 0f, Clearance, HazardLookAhead);
    }

    /// <summary>The lane of the nearest coin or bolt still to take within reach ahead, if any.</summary>
    private float? NearestCoinX(Vector3 at)
    {
        // Coins never lure it through a bad gate: with one coming up, the gates decide the lane.
        foreach (var g in _gates)
        {
            if (!g.IsAlive || !g.IsOpen || MultiplierGateArithmetic.IsFavourable(g.Calculation)) continue;
            float gateAhead = g.Transform.Position.Z - at.Z;
            if (gateAhead > -0.5f && gateAhead < LookAhead) return null;
        }
        // Nor into an obstacle: coins are for the open stretches. Bolts charge the powerup, so they are worth a
        // line past an obstacle (the lanes still keep clear of it).
        bool hazardAhead = false;
        var boxes = HazardBoxes();
        for (int i = 0; i < boxes.Length && !hazardAhead; i++)
        {
            if (!boxes[i].Live) continue;
            float hazardZ = boxes[i].Min.Z - at.Z;
            if (hazardZ > -1f && hazardZ < CoinLookAhead + HazardLookAhead) hazardAhead = true;
        }
        float nearest = CoinLookAhead;
        float? x = null;
        foreach (var c in _coins)
        {
            if (!c.IsAlive || c.IsCollected || !c.GameObject.ActiveInHierarchy) continue;
            if (hazardAhead && c.Type != CollectableType.Bolt) continue;
            var p = c.Transform.Position;
            float ahead = p.Z - at.Z;
            if (ahead < 1f || ahead > nearest || MathF.Abs(p.Y - at.Y) > 3f) continue;
            nearest = ahead;
            x = Math.Clamp(p.X, -LaneLimit, LaneLimit);
        }
        return x;
    }

    private static float GateWorth(MultiplierGate g) => g.Calculation == MultiplierGateCalculation.Multiplication ? 20f * g.GateValue : g.GateValue;

    /// <summary>The reckless line: through every obstacle and bad gate it can reach, around the good gates.</summary>
    private float RecklessX(Vector3 at) =>
        BestLane(at, _lastLane, obstacleWeight: -150f, badGateWeight: -100f, goodGateWeight: 60f, clearance: -0.2f, lookAhead: 40f);

    /// <summary>
    /// Scores a row of candidate lanes: distance from <paramref name="target"/>, a little for changing lanes, and
    /// for each obstacle or gate ahead whose width covers the lane its weight (positive shuns, negative seeks),
    /// weighed less the further ahead it stands.
    /// </summary>
    private float BestLane(Vector3 at, float target, float obstacleWeight, float badGateWeight, float goodGateWeight, float clearance, float lookAhead)
    {
        // What covers which lanes does not depend on the lane: each obstacle and gate ahead is read once, as the
        // stretch of lanes it covers and what it costs there, and the row of lanes is scored against that short list.
        _spans.Clear();
        var boxes = HazardBoxes();
        for (int i = 0; i < boxes.Length; i++)
        {
            if (!boxes[i].Live) continue;
            ref readonly var b = ref boxes[i];
            float ahead = b.Min.Z - at.Z;
            if (b.Max.Z < at.Z - 0.5f || ahead > lookAhead || b.Min.Y > at.Y + 1.2f || b.Max.Y < at.Y - 1.5f) continue;
            // The lanes an obstacle covers, widened by the clearance (narrowed when it is negative, but never to
            // nothing: the reckless bot aims at the middle of a pole narrower than its margin, not past it).
            float half = MathF.Max((b.Max.X - b.Min.X) * 0.5f + clearance, 0.1f);
            _spans.Add(new LaneSpan(b.MiddleX, half, float.NaN, float.NaN, obstacleWeight / (1f + MathF.Max(ahead, 0f) * 0.15f)));
        }
        for (int i = 0; i < _gates.Count; i++)
        {
            var g = _gates[i];
            if (!g.IsAlive || !g.IsOpen || g.collider == null) continue;
            float weight = MultiplierGateArithmetic.IsFavourable(g.Calculation) ? goodGateWeight : badGateWeight;
            if (weight == 0f) continue;
            var b = g.collider.Bounds;
            float ahead = b.Min.Z - at.Z;
            if (b.Max.Z < at.Z || ahead > lookAhead) continue;
            float margin = weight > 0f ? 0.6f : -0.3f;
            _spans.Add(new LaneSpan(float.NaN, float.NaN, b.Min.X - margin, b.Max.X + margin, weight / (1f + MathF.Max(ahead, 0f) * 0.1f)));
        }
        float chosen = 0f, chosenCost = float.PositiveInfinity;
        for (float x = -LaneLimit; x <= LaneLimit + 0.001f; x += 0.2f)
        {
            float cost = MathF.Abs(x - target) + 0.3f * MathF.Abs(x - _lastLane);
            for (int i = 0; i < _spans.Count; i++)
            {
                var s = _spans[i];
                // An obstacle covers the lanes near its middle; a gate the lanes between its posts (and a margin).
                bool covers = float.IsNaN(s.From) ? MathF.Abs(x - s.Middle) < s.Half : x > s.From && x < s.To;
                if (covers) cost += s.Cost;
            }
            if (cost < chosenCost) { chosenCost = cost; chosen = x; }
        }
        _lastLane = chosen;
        return chosen;
    }

    /// <summary>
    /// Each obstacle's box this frame, and whether it is there to meet (alive, switched on): worked out once a frame
    /// for the coins' look and the lanes' scoring, which both read every obstacle of the course.
    /// </summary>
    private ReadOnlySpan<HazardBox> HazardBoxes()
    {
        long frame = _runtime.Time.FrameCount;
        if (_boxesFrame == frame && _boxesCount == _hazards.Count) return _boxes.AsSpan(0, _boxesCount);
        if (_boxes.Length < _hazards.Count) _boxes = new HazardBox[_hazards.Count * 2];
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            bool live = h.IsAlive && h.Enabled && h.GameObject.ActiveInHierarchy;
            var box = live ? h.Bounds : default;
            _boxes[i] = new HazardBox(live, box.Min, box.Max, box.Center.X);
        }
        _boxesFrame = frame;
        _boxesCount = _hazards.Count;
        return _boxes.AsSpan(0, _boxesCount);
    }

    /// <summary>An obstacle's box this frame as the lanes read it: its corners and the middle of its width.</summary>
    private readonly record struct HazardBox(bool Live, Vector3 Min, Vector3 Max, float MiddleX);

    /// <summary>An obstacle (middle and half width) or a gate (from, to) ahead, and what it adds to a lane it covers.</summary>
    private readonly record struct LaneSpan(float Middle, float Half, float From, float To, float Cost);

    /// <summary>
    /// The gates, coins and solid obstacles of the course, read once as an attempt starts (tracks are rebuilt for
    /// each attempt and stand as built until the next): what changes in play, a gate shut, a coin taken, an
    /// obstacle gone, is read from each one as the lanes are scored.
    /// </summary>
    private void RefreshCourse()
    {
        _courseKnown = true;
        // One walk of the scene, sorted by kind: each list keeps the scene's order.
        _gates.Clear();
        _coins.Clear();
        _hazards.Clear();
        _boxesFrame = -1;
        _course.Clear();
        _runtime.FindAll(_course);
        foreach (var c in _course)
        {
            switch (c)
            {
                case MultiplierGate g:
                    _gates.Add(g);
                    break;
                case Collectable k when k.Type is CollectableType.Coin or CollectableType.BonusLevelCoin or CollectableType.Bolt:
                    _coins.Add(k);
                    break;
                case Collider col when !col.IsTrigger && col.GameObject.CompareTag(TagsAndLayers.s_Obstacle_Tag):
                    _hazards.Add(col);
                    break;
            }
        }
        _course.Clear();
    }
}
