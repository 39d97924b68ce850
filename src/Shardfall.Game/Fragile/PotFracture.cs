using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>
/// The shattering of a flower-pot obstacle: a shattered copy where the pot stood, and its effect. The copy is
/// built on the pot's first frame (with the course, not in the middle of play), its shards' bodies made and put
/// aside, and only switched on when the pot shatters.
/// </summary>
public sealed class PotFracture : Component
{
    /// <summary>The shattered pot, copied in place of the whole one.</summary>
    public GameObject? shatteredPot_Template;
    public FeedbackSequence? potFracture_FB;

    [NonCloned] private GameObject? _built;

    protected override void OnFirstFrame() => BuildAhead();

    public GameObject? SpawnFracture(Vector3 spawnPos, Quaternion spawnRot)
    {
        GameObject? copy;
        if (_built != null && _built.IsAlive && !_built.ActiveSelf)
        {
            copy = _built;
            _built = null;
            copy.Transform.SetPositionAndRotation(spawnPos, spawnRot);
            copy.SetActive(true);
        }
        else copy = shatteredPot_Template == null ? null : GameObject.Instantiate(shatteredPot_Template, spawnPos, spawnRot);
        potFracture_FB?.Play();
        return copy;
    }

    protected override void OnDestroyed()
    {
        // A pot that never shattered takes its unused copy with it.
        if (_built != null && _built.IsAlive) GameObject.Destroy(_built);
        _built = null;
    }

    private void BuildAhead()
    {
        if (_built != null || shatteredPot_Template == null) return;
        // Copied under a switched-off holder, so nothing in it starts (the copy's timer would run from now); then
        // switched on once at the top of the scene, so its bodies are made, and off again until the pot shatters.
        var holder = new GameObject("Shattered Pot Holder");
        holder.SetActive(false);
        var copy = GameObject.Instantiate(shatteredPot_Template, Transform.Position, Transform.Rotation, holder.Transform);
        var timers = new List<Component>();
        copy.GetComponents(timers);
        foreach (var t in timers) if (t is not Engine.Physics.Rigidbody and not Engine.Physics.Collider) t.Enabled = false;
        copy.Transform.SetParent(null);
        copy.SetActive(false);
        foreach (var t in timers) if (t is not Engine.Physics.Rigidbody and not Engine.Physics.Collider) t.Enabled = true;
        GameObject.Destroy(holder);
        _built = copy;
    }
}
