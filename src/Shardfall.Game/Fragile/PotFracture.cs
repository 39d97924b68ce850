using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>The shattering of a flower-pot obstacle: a shattered copy where the pot stood, and its effect.</summary>
public sealed class PotFracture : Component
{
    /// <summary>The shattered pot, copied in place of the whole one.</summary>
    public GameObject? shatteredPot_Template;
    public FeedbackSequence? potFracture_FB;

    public GameObject? SpawnFracture(Vector3 spawnPos, Quaternion spawnRot)
    {
        GameObject? copy = shatteredPot_Template == null ? null : GameObject.Instantiate(shatteredPot_Template, spawnPos, spawnRot);
        potFracture_FB?.Play();
        return copy;
    }
}
