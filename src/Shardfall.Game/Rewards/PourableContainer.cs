using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Rewards;

/// <summary>
/// One empty container of a pouring stage. The item pours a share of its liquid into it (its goal, at most
/// 100); the liquid rises over about half a second, tinted with the item's pouring colour, and the container
/// counts as filled once the liquid reaches its capacity. Its collider goes off after the pour, so the probe
/// counts it once.
/// </summary>
public sealed class PourableContainer : Component
{
    /// <summary>No single pour gives more than this.</summary>
    public const float MaxPour = 100f;

    // Designer values.
    public float Max_LiquidContained = 100f;
    public float max_LiquidShaderFill = 1f;
    public Renderer? liquid_MR;
    public Material? liquid_Mat;
    public string liquidColor_Property = "_Tint";
    public BottleLiquidControl? bottleLiquidControl_ref;
    /// <summary>
    /// Optional pivot at the container's floor whose height follows the fill (0 empty, 1 full), for liquid
    /// drawn with a tinted glass look that has no fill plane of its own.
    /// </summary>
    public Transform? liquidLevel;

    // Run-time state.
    [NonCloned] public float Current_LiquidContained;
    [NonCloned] public bool IsFilled;
    [NonCloned] public float liquidShaderFillFactor;
    [NonCloned] public float fillGoal;
    [NonCloned] public Collider? collider;

    /// <summary>The item has poured into this container during the current stage.</summary>
    [NonCloned] public bool HasReceivedPour;

    /// <summary>Poured into, and the liquid has finished rising to the goal (filled or not).</summary>
    public bool HasSettledPour => HasReceivedPour && (IsFilled || Current_LiquidContained >= fillGoal);

    /// <summary>The far side of the container along the course, for telling that the probe went past it.</summary>
    public float FarEdgeZ => collider != null && collider.IsAlive && collider.Enabled && collider.IsInWorld
        ? collider.Bounds.Max.Z
        : Transform.Position.Z;

    protected override void OnCreate()
    {
        collider = GetComponent<Collider>();
        liquidShaderFillFactor = Max_LiquidContained > 0f ? max_LiquidShaderFill / Max_LiquidContained : 0f;
    }

    protected override void OnBecameActive()
    {
        bottleLiquidControl_ref ??= GetComponentInChildren<BottleLiquidControl>(includeInactive: true);
        Current_LiquidContained = 0f;
        fillGoal = 0f;
        HasReceivedPour = false;
        if (liquid_Mat == null && liquid_MR != null) liquid_Mat = liquid_MR.Material;
        IsFilled = false;
        if (liquid_MR != null) liquid_MR.Visible = false;
        if (collider != null && collider.IsAlive) collider.Enabled = true;
        SetLevel();
    }

    /// <summary>The item pours <paramref name="amount"/> (capped at 100) of liquid of <paramref name="fillColor"/> into the container.</summary>
    public void AddLiquidFillGoal(float amount, Vector4 fillColor)
    {
        if (liquid_MR != null) liquid_MR.Visible = true;
        liquid_Mat?.SetColor(liquidColor_Property, fillColor);
        fillGoal = Math.Min(amount, MaxPour);
        if (collider != null && collider.IsAlive) collider.Enabled = false;
        HasReceivedPour = true;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        // The pour takes about half a second; the last frame may overshoot the goal a little.
        if (Current_LiquidContained < fillGoal) Current_LiquidContained += fillGoal * dt * 2f;
        if (Current_LiquidContained >= Max_LiquidContained && !IsFilled)
        {
            Current_LiquidContained = Max_LiquidContained;
            IsFilled = true;
        }
        bottleLiquidControl_ref?.SetFillAmount(max_LiquidShaderFill - liquidShaderFillFactor * Current_LiquidContained);
        SetLevel();
    }

    private void SetLevel()
    {
        if (liquidLevel == null) return;
        float fraction = Max_LiquidContained > 0f ? Math.Clamp(Current_LiquidContained / Max_LiquidContained, 0f, 1f) : 1f;
        // A sliver stays so a scale of zero never reaches the renderer.
        liquidLevel.LocalScale = new Vector3(1f, Math.Max(fraction, 0.001f), 1f);
    }
}
