using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Makes the liquid inside an item or a container slosh when it moves and turns, and puts its surface at the
/// fill level the owner reports. Every frame it writes "_WobbleX", "_WobbleZ" (the surface's tilt about the two
/// level axes) and "_FillAmount" (offset from the object to the surface plane) into the liquid's shared material.
/// It knows nothing of health or play; the owner only sets the fill.
/// </summary>
public sealed class BottleLiquidControl : Component
{
    /// <summary>|q.w| above this: the turn since the last frame is too small (about 3.6°) to count.</summary>
    private const float StillRotationW = 1023.5f / 1024f;

    public UpdateMode updateMode = UpdateMode.Normal;
    public float MaxWobble = 0.03f;
    public float WobbleSpeedMove = 1f;
    public float fillAmount = 0.5f;
    public float Recovery = 1f;
    public float Thickness = 1f;
    public float CompensateShapeAmount;

    public Mesh? mesh;
    public Renderer? rend;

    [NonCloned] private Vector3 pos;
    [NonCloned] private Vector3 lastPos;
    [NonCloned] private Vector3 velocity;
    [NonCloned] private Quaternion lastRot = new(0f, 0f, 0f, 0f);
    [NonCloned] private Vector3 angularVelocity;
    [NonCloned] private float wobbleAmountX, wobbleAmountZ;
    [NonCloned] private float wobbleAmountToAddX, wobbleAmountToAddZ;
    [NonCloned] private float pulse;
    [NonCloned] private float sinewave;
    [NonCloned] private float time = 0.5f;
    [NonCloned] private Vector3 comp;

    /// <summary>The fill used for the surface: 0 for a full item up to the owner's empty value.</summary>
    public float currentFillAmount;

    public float WobbleAmountX => wobbleAmountX;
    public float WobbleAmountZ => wobbleAmountZ;
    public float WobbleAmountToAddX => wobbleAmountToAddX;
    public float WobbleAmountToAddZ => wobbleAmountToAddZ;
    public Vector3 Velocity => velocity;
    public Vector3 AngularVelocity => angularVelocity;
    /// <summary>The last value written to "_FillAmount".</summary>
    public Vector3 FillOffset => pos;

    public void SetFillAmount(float fill) => currentFillAmount = fill;

    protected override void OnCreate()
    {
        rend ??= GetComponent<Renderer>();
        mesh ??= rend?.Mesh;
    }

    protected override void OnBecameActive() => currentFillAmount = fillAmount;

    protected override void OnFrame()
    {
        // The slosh and the surface are the liquid's look alone: nobody watching, nothing to work out.
        if (!Runtime.IsWatched) return;
        var clock = Runtime.Time;
        float dt = updateMode switch
        {
            UpdateMode.Normal => clock.FrameDeltaTime,
            UpdateMode.UnscaledTime => clock.UnscaledDeltaTime,
            _ => 0f,
        };
        time += dt;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (dt != 0f)
        {
            float t = Math.Clamp(dt * Recovery, 0f, 1f);
            wobbleAmountToAddX *= 1f - t;
            wobbleAmountToAddZ *= 1f - t;
            pulse = 2f * MathF.PI * WobbleSpeedMove;
            float s = Math.Clamp(velocity.Length() + angularVelocity.Length(), Thickness, 10f);
            sinewave += (MathF.Sin(pulse * time) - sinewave) * Math.Clamp(dt * s, 0f, 1f);
            wobbleAmountX = wobbleAmountToAddX * sinewave;
            wobbleAmountZ = wobbleAmountToAddZ * sinewave;
            velocity = (lastPos - position) / dt;
            angularVelocity = AngularVelocityBetween(lastRot, rotation, clock.FrameDeltaTime);
            var v = velocity;
            var w = angularVelocity;
            wobbleAmountToAddX += Math.Clamp(MaxWobble * (v.X + 0.2f * v.Y + w.Z + w.Y), -MaxWobble, MaxWobble);
            wobbleAmountToAddZ += Math.Clamp(MaxWobble * (v.Z + 0.2f * v.Y + w.X + w.Y), -MaxWobble, MaxWobble);
        }
        var material = rend?.SharedMaterial;
        if (material != null)
        {
            material.SetFloat(ShaderProperty.WobbleX, wobbleAmountX);
            material.SetFloat(ShaderProperty.WobbleZ, wobbleAmountZ);
        }
        UpdateSurface(dt, position, material);
        lastPos = position;
        lastRot = rotation;
    }

    /// <summary>
    /// The turn from <paramref name="a"/> to <paramref name="b"/> as an angular velocity over the game-time step;
    /// a turn too small to measure, or a step of no time, gives zero.
    /// </summary>
    public static Vector3 AngularVelocityBetween(Quaternion a, Quaternion b, float gameDt)
    {
        var q = b * Quaternion.Conjugate(a);
        if (MathF.Abs(q.W) > StillRotationW) return Vector3.Zero;
        float theta = MathF.Acos(Math.Min(MathF.Abs(q.W), 1f));
        float gain = (q.W < 0f ? -2f : 2f) * theta / (MathF.Sin(theta) * gameDt);
        var result = new Vector3(q.X, q.Y, q.Z) * gain;
        return float.IsNaN(result.Z) ? Vector3.Zero : result;
    }

    private void UpdateSurface(float dt, Vector3 position, Material? material)
    {
        var localCentre = mesh?.Bounds.Center ?? Vector3.Zero;
        var c = Transform.TransformPoint(localCentre);
        if (CompensateShapeAmount > 0f)
        {
            float lowest = LowestWorldHeight();
            var target = new Vector3(c.X, c.Y - lowest, c.Z);
            comp = dt == 0f ? target : comp + (target - comp) * Math.Clamp(dt * 10f, 0f, 1f);
            pos = c - position - new Vector3(0f, currentFillAmount - comp.Y * CompensateShapeAmount, 0f);
        }
        else
        {
            pos = c - position - new Vector3(0f, currentFillAmount, 0f);
        }
        material?.SetVector(ShaderProperty.FillAmount, new Vector4(pos, 0f));
    }

    private float LowestWorldHeight()
    {
        if (mesh == null || mesh.VertexCount == 0) return 0f;
        var m = Transform.LocalToWorld;
        float lowest = float.PositiveInfinity;
        foreach (var v in mesh.Vertices)
        {
            float y = Vector3.Transform(v, m).Y;
            if (y < lowest) lowest = y;
        }
        return lowest;
    }
}
