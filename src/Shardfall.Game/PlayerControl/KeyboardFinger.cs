using System.Numerics;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// The keyboard's finger: the drags a player's thumb would make, made from the steering keys, so the touch rules
/// apply unchanged to a keyboard player. While Up, W or Space is held the finger is down and still (the forward
/// drive, no sideways push). While Left / Right (A / D) is held it is down and slides at most
/// <c>slideSpeed</c> reference pixels a second, as far as it takes to roll the item sideways at the key speed.
/// A controller's stick steers it part way: the slide aims at that part of the key speed (see
/// <see cref="ControllerMapping"/>). When the sideways keys are let go it slides back just enough to cancel the item's sideways speed (for at most
/// <see cref="BrakeSeconds"/>), the way a thumb stops a drift, then holds still or lifts when no key is held.
/// <para>
/// The slide is worked out from the item's sideways speed (with the drag not yet spent by a physics step), so the
/// same hold moves the item the same way at any frame rate. Without that measure (no movement controller) it slides
/// at the slide speed for as long as the key is held.
/// </para>
/// </summary>
public sealed class KeyboardFinger
{
    /// <summary>Height of the finger on the reference screen: low, on the band where no button takes a drag.</summary>
    public const float FingerY = 150f;
    /// <summary>The longest a let-go of the sideways keys keeps the finger braking.</summary>
    public const float BrakeSeconds = 0.3f;
    /// <summary>Sideways speed (m/s) below which a brake is done.</summary>
    public const float StoppedSpeed = 0.05f;

    private float _lastSteer;
    private float _brakeLeft;

    /// <summary>The finger is down.</summary>
    public bool Active { get; private set; }
    /// <summary>Where the finger is, in reference pixels (x may leave the screen, as a held mouse pointer does).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// One frame of the finger. <paramref name="steer"/> is -1 (full left) .. 1 (full right): the part of
    /// <paramref name="keySpeed"/> to roll sideways at; <paramref name="hold"/> keeps the finger down without steering
    /// (Up, or Left and Right together). <paramref name="speedPerPixel"/> is the item's sideways speed change for one
    /// pixel of drag (0 when unknown), <paramref name="sidewaysSpeed"/> its sideways speed with the unspent drag.
    /// </summary>
    public void Update(float steer, bool hold, float dt, Vector2 screen, float slideSpeed, float keySpeed,
        float speedPerPixel, float sidewaysSpeed, out bool down, out bool held, out bool up)
    {
        down = held = up = false;
        float direction = float.IsFinite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        bool measured = speedPerPixel > 0f && float.IsFinite(speedPerPixel) && float.IsFinite(sidewaysSpeed);
        if (direction != 0f) _brakeLeft = 0f;
        else if (_lastSteer != 0f && Active && measured) _brakeLeft = BrakeSeconds;
        _lastSteer = direction;

        bool braking = _brakeLeft > 0f;
        if (!(direction != 0f || hold || braking))
        {
            if (Active) up = true;
            Active = false;
            return;
        }
        if (!Active)
        {
            // The first frame of a touch moves nothing: the thumb comes down at the middle.
            Active = true;
            Position = new Vector2(screen.X * 0.5f, FingerY);
            down = held = true;
            return;
        }

        float slide = 0f;
        float max = MathF.Max(slideSpeed, 0f) * dt;
        if (measured && (direction != 0f || braking))
        {
            float missing = direction * keySpeed - sidewaysSpeed;
            if (braking && MathF.Abs(missing) < StoppedSpeed) _brakeLeft = 0f;
            else slide = Math.Clamp(missing / speedPerPixel, -max, max);
        }
        else if (!measured) slide = direction * max;
        if (braking) _brakeLeft -= dt;

        float x = Position.X + slide;
        // A pointer held beyond the window keeps dragging; far beyond it the thumb re-grips in the middle.
        if (x < -screen.X || x > 2f * screen.X)
        {
            Active = false;
            up = true;
            return;
        }
        Position = new Vector2(x, Position.Y);
        held = true;
    }

    /// <summary>A real finger took over: this one is up (the caller lifts it).</summary>
    public void Cancel()
    {
        Active = false;
        _brakeLeft = 0f;
    }
}
