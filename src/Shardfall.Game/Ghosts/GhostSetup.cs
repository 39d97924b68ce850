using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Ghosts;

/// <summary>
/// Builds the ghost of the best run for a player whose items <see cref="FragileSetup"/> made: a
/// <see cref="GhostRecorder"/> on the player, and a ghost object of its own (outside the player, so it stays when
/// the player is switched off) holding a see-through copy of every tier's intact model, cap included. The copies
/// share one glass material and have no collider and no body.
/// </summary>
public static class GhostSetup
{
    public const string GhostName = "Ghost";

    /// <summary>A pale sky blue, half see-through and with no liquid inside, so the ghost never reads as the item itself.</summary>
    public static readonly Vector4 GhostColor = new(0.5f, 0.85f, 1f, 0.45f);

    public static GhostRecorder Build(GameObject player, FragileEvolution evolution)
    {
        var material = new Material(ShaderKind.Glass, "Ghost") { Color = GhostColor };
        var ghost = new GameObject(GhostName);
        var replay = ghost.AddComponent<GhostReplay>();
        var recorder = player.AddComponent<GhostRecorder>();
        recorder.replay_ref = replay;
        recorder.evolution_ref = evolution;

        for (int i = 0; i < evolution.slots.Count; i++)
        {
            var item = evolution.slots[i].FragileItem;
            if (item == null) continue;
            recorder.tierItems.Add(item);
            recorder.models.Add(ModelOf(item));
            replay.tiers.Add(Copy(ghost.Transform, item, material));
        }
        if (evolution.piggyBank_FragileItem is { } piggy)
        {
            recorder.piggyBankItem = piggy;
            recorder.models.Add(ModelOf(piggy));
            replay.piggyBank = Copy(ghost.Transform, piggy, material);
        }
        return recorder;
    }

    /// <summary>The transform that rolls with the item (the model under its capsule).</summary>
    private static Transform ModelOf(FragileItem item) =>
        item.GetComponentInChildren<FragileItemModelRotation>(includeInactive: true)?.Transform ?? item.Transform;

    /// <summary>
    /// The item's intact model and caps, placed under the ghost as they sit under the item's rolling model, so the
    /// ghost posed like the model is posed like the item.
    /// </summary>
    private static Renderer[] Copy(Transform ghost, FragileItem item, Material material)
    {
        var model = ModelOf(item);
        var node = new GameObject(item.GameObject.Name + " Ghost");
        node.Transform.SetParent(ghost, worldPositionStays: false);
        var parts = new List<Renderer>();
        if (item.normalModel?.GetComponent<Renderer>() is { } body) parts.Add(CopyPart(node.Transform, model, body, material));
        foreach (var cap in item.capModels)
            if (cap != null && cap.GetComponent<Renderer>() is { } r) parts.Add(CopyPart(node.Transform, model, r, material));
        return parts.ToArray();
    }

    private static Renderer CopyPart(Transform node, Transform model, Renderer source, Material material)
    {
        var go = new GameObject(source.GameObject.Name);
        go.Transform.SetParent(node, worldPositionStays: false);
        // The part's pose relative to the rolling model, whatever lies in between.
        var local = source.Transform.LocalToWorld * Inverse(model.LocalToWorld);
        Matrix4x4.Decompose(local, out var scale, out var rotation, out var position);
        go.Transform.SetLocalPositionAndRotation(position, rotation);
        go.Transform.LocalScale = scale;
        var copy = go.AddComponent<Renderer>();
        copy.Mesh = source.Mesh;
        copy.SharedMaterial = material;
        copy.Visible = false;
        return copy;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
