using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Rewards;

/// <summary>
/// The liquid running out of the tipped item into the containers below it while a pouring stage pours: a column
/// in the item's pouring colour from its spout into the glass under it (or straight down onto the stage's floor
/// between two glasses), shown only while the player's pouring mechanic is <c>Pouring</c> and the item still holds
/// liquid. The column is one stretched mesh placed every frame; nothing is made while it shows.
/// </summary>
public sealed class PourStream : Component
{
    /// <summary>The stream never reaches further down than this below the spout.</summary>
    public const float MaxLength = 6f;
    /// <summary>A glass whose rim is this close (across the ground) to the spout catches the stream.</summary>
    public const float AimReach = 0.4f;

    /// <summary>The mechanic whose pouring the stream shows.</summary>
    public PlayerPouringMechanic? mechanic;
    /// <summary>The column; its object is on only while the stream shows.</summary>
    public Renderer? stream_MR;
    /// <summary>Width of the column in metres.</summary>
    public float width = 0.15f;

    [NonCloned] private MaterialPropertyBlock? _colour;
    [NonCloned] private Vector4 _shownColour;
    [NonCloned] private bool _tinted;

    /// <summary>True while the stream is drawn.</summary>
    public bool IsShown => stream_MR != null && stream_MR.IsAlive && stream_MR.GameObject.ActiveSelf;

    protected override void OnCreate()
    {
        mechanic ??= GetComponent<PlayerPouringMechanic>();
        _colour = new MaterialPropertyBlock();
    }

    protected override void OnBecameInactive() => Show(false);

    // Late, after the mechanic has moved and tipped the item this frame, so the column starts at the spout.
    protected override void OnLateFrame()
    {
        var item = PouringItem();
        if (item?.pouringFxSpawnPoint is not { } spout || stream_MR == null || !stream_MR.IsAlive) { Show(false); return; }
        var top = spout.Position;
        // Into the glass the spout is over (the nearest rim within reach: liquid leaving a moving spout still
        // lands in the glass below), else straight down onto whatever is below.
        Vector3 end = default;
        bool intoGlass = false;
        float nearest = AimReach * AimReach;
        var glasses = mechanic!.PouringStage?.PourableContainers;
        if (glasses != null)
            for (int i = 0; i < glasses.Count; i++)
            {
                var glass = glasses[i];
                if (glass == null || !glass.IsAlive) continue;
                var rim = glass.Transform.Position + new Vector3(0f, PouringStageSetup.GlassHeight, 0f);
                float dx = rim.X - top.X, dz = rim.Z - top.Z, d = dx * dx + dz * dz;
                if (d >= nearest || rim.Y > top.Y - 0.05f) continue;
                nearest = d;
                end = rim;
                intoGlass = true;
            }
        // Between two glasses it splashes on the stage's floor, where the glasses stand (no ray cast: a cast with
        // a length limit costs an allocation every frame).
        if (!intoGlass)
        {
            float floor = mechanic.PouringStage?.Transform.Position.Y ?? top.Y - MaxLength;
            end = new Vector3(top.X, MathF.Max(floor, top.Y - MaxLength), top.Z);
        }
        var run = top - end;
        float length = MathF.Max(run.Length(), 0.05f);
        var t = stream_MR.Transform;
        t.Position = (top + end) * 0.5f;
        t.Rotation = run.LengthSquared() > 1e-8f ? MathEx.FromToRotation(Vector3.UnitY, run / length) : Quaternion.Identity;
        t.LocalScale = new Vector3(width, length, width);
        Tint(item.Pouring_Color);
        Show(true);
    }

    private FragileItem? PouringItem()
    {
        var m = mechanic;
        if (m == null || m.State != PlayerPouringMechanic.PlayerPouringMechanicState.Pouring) return null;
        if (m.player_ref == null || m.player_ref.GameplayState != PlayerGameplayState.PouringStage) return null;
        var item = m.CarriedItem();
        return item != null && !item.HasNoLiquid ? item : null;
    }

    private void Tint(Vector4 colour)
    {
        if (_colour == null || (_shownColour == colour && _tinted)) return;
        _tinted = true;
        _shownColour = colour;
        _colour.SetColor(ShaderProperty.Color, colour with { W = 1f });
        stream_MR!.SetPropertyBlock(_colour);
    }

    private void Show(bool shown)
    {
        if (stream_MR != null && stream_MR.IsAlive && stream_MR.GameObject.ActiveSelf != shown) stream_MR.GameObject.SetActive(shown);
    }
}
