using System.Numerics;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Sounds;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// Rolls the player's body down the course. Once per physics step it caps the speed by the ground kind, damps
/// the body's rotation towards rest and adds one acceleration in the body's own frame: the sideways push from
/// the finger's drag, the forward drive, and a vertical pull chosen by state and ground, all laid onto the slope
/// under the body. It also turns the steering pivot towards the direction of travel, lets the rolling sound follow
/// the speed, and keeps the evolution counter on screen over its anchor above the player.
/// <para>
/// The controller's pull is the body's whole gravity and its pushes act in the body's frame: when it first runs it
/// switches the body's own gravity off and holds the body's rotation (the item slides; its looks may spin).
/// It reads the player's state, phase, ground kind and level type from <see cref="Player"/> and never changes them.
/// The forward drive is off until the finger is first held while rolling, goes off on an impact, a glide or a
/// break, and comes back only when the finger is held again in <see cref="PlayerState.Movement"/>.
/// </para>
/// </summary>
public sealed class PlayerMovementController7 : Component
{
    /// <summary>The finger's swipe direction, used by the slope rule.</summary>
    public enum SwipeDirection
    {
        none = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    /// <summary>Logged on every drag while the course half-width is 0.</summary>
    public const string MaxXPositionNotSetError =
        "Player cannot move because SetMaxXPosition has never been called or Level Width is 0. If you are in the LevelEditor scene, ensure a level has been loaded in the LevelEditor Window!";

    /// <summary>Seconds between two steps of the airborne gravity ramp.</summary>
    public const float GravityRampInterval = 0.05f;

    // Speed caps by ground kind.
    /// <summary>Speed cap on <see cref="PlayerGroundType.Downhill"/>.</summary>
    public float maxVelocity = 100f;
    /// <summary>Speed cap on every ground kind without a cap of its own (none, Ground, Slops, Trampoline).</summary>
    public float maxVelocityOnInput = 20f;
    /// <summary>Speed cap on stairs and the stairs camera zone.</summary>
    public float maxVelocityOnStairs = 15f;
    /// <summary>Speed cap on <see cref="PlayerGroundType.Uphill"/>.</summary>
    public float maxVelocityOnUphill = 100f;

    // Drive and steering.
    /// <summary>Forward drive, as an acceleration.</summary>
    public float forwardForce = 25f;
    /// <summary>Forward drive on an uphill.</summary>
    public float forwardForceUphill = 40f;
    /// <summary>Lateral gain.</summary>
    public float sideForce = 25f;
    /// <summary>Lateral gain while gliding.</summary>
    public float sideForceOnGliding = 40f;
    /// <summary>With <see cref="sideForce"/>, bounds how far the lateral step moves in one physics step.</summary>
    public float horizontalSpeedFactor = 0.5f;
    /// <summary>Growth of the drive ramp per physics step, in thousandths.</summary>
    public float accelerationRate;
    /// <summary>Half-width of the course for lateral input; 0 means the level never set it.</summary>
    public float maxXPosition = 5f;
    /// <summary>Turn rate of the steering pivot.</summary>
    public float steeringSpeed = 2.5f;
    /// <summary>Turn rate of the steering pivot on a downhill.</summary>
    public float steeringSpeedOnDownhill = 2.5f;
    /// <summary>Per-step turn limit (degrees) when travelling across or against the facing direction.</summary>
    public float maxRotationAngleForward = 45f;
    /// <summary>Per-step turn limit (degrees) when travelling along the facing direction.</summary>
    public float maxRotationAngleBackward = 10f;

    // Swipe direction.
    /// <summary>Finger travel (pixels) below which no swipe direction is taken.</summary>
    public float minDistanceForSwipe = 20f;
    /// <summary>Evaluate the swipe only when the finger goes up, not on every held frame.</summary>
    public bool detectSwipeOnlyAfterRelease;

    // Slopes.
    /// <summary>Degrees: the boundary between a climbable slope and a too-steep one.</summary>
    public float maxSlopeAngle;
    /// <summary>Degrees: ground flatter than this counts as flat.</summary>
    public float minimumSlopeAngleModifier;
    /// <summary>Uphill slow-down factor on too-steep slopes.</summary>
    public float maxAngleSlipMultiplier;
    /// <summary>Degrees: ground steeper than this makes the body slide.</summary>
    public float minimumSlipAngle;
    /// <summary>Whether a push down a slope is sped up.</summary>
    public DownSlopeMode downSlopeSpeed = DownSlopeMode.NormalSpeed;
    /// <summary>Downhill speed-up factor.</summary>
    public float downHillMultiplier;
    /// <summary>Whether a push up a slope is slowed.</summary>
    public UpSlopeMode upSlopeMode = UpSlopeMode.NormalSpeed;
    /// <summary>Uphill slow-down factor.</summary>
    public float upHillMultiplier;
    /// <summary>Sliding strength per degree of slope.</summary>
    public float slipForce;

    // Ground probe and gravity.
    /// <summary>Ground probe radius as a fraction of the item's radius.</summary>
    public float groundCheckRadiusMultiplier;
    /// <summary>Extra reach of the ground probe below the item.</summary>
    public float groundCheckDistance;
    /// <summary>Vertical acceleration while grounded.</summary>
    public float groundedGravityForce;
    /// <summary>Airborne pull at the moment of leaving the ground.</summary>
    public float initialGravityForce;
    /// <summary>Bound of the airborne gravity ramp.</summary>
    public float maxGravityForce;
    /// <summary>Step of the airborne ramp, every <see cref="GravityRampInterval"/> seconds.</summary>
    public float gravityIncrementAmount;
    /// <summary>Pull while airborne over stairs.</summary>
    public float gravityOnStairs = -300f;
    /// <summary>Pull while gliding.</summary>
    public float gravityOnGliding = -10f;
    /// <summary>Pull while falling over ground.</summary>
    public float gravityOnBigFall = -10f;
    /// <summary>Pull while jumping.</summary>
    public float gravityOnJumping = -10f;

    // Rolling sound.
    public float minRollPitch;
    public float maxRollPitch;
    /// <summary>Volume of the rolling sound at full speed.</summary>
    public float maxRollVolume;
    /// <summary>Turns the speed into the [0, 1] share of the rolling sound's volume and pitch.</summary>
    public float voulmeMultiplie = 0.03f;

    // References.
    /// <summary>The player's own body (found when the controller first runs).</summary>
    public Rigidbody? rb;
    /// <summary>The state hub on the same object (found when needed).</summary>
    public Player? player_ref;
    /// <summary>The scene's main camera, for placing the evolution counter.</summary>
    public CameraBrain? mainCamera;
    /// <summary>The shape the ground probe measures (the current item's capsule; see <see cref="SetCollider"/>).</summary>
    public Collider? collider;
    /// <summary>Pivot turned to face the direction of travel.</summary>
    public Transform? steeringControl;
    /// <summary>3D anchor above the player that the evolution counter follows on screen.</summary>
    public Transform? threeDPlaceHolder;
    /// <summary>The evolution counter's place on the full-screen canvas.</summary>
    public RectTransform? evolutionUI_rect;
    /// <summary>The looping rolling sound; one is made on a child when the scene gives none.</summary>
    public AudioSource? glassRoll_AudioSource;

    [NonCloned] private readonly SlopeDetailsModel _slopeDetail = new();
    [NonCloned] private Vector3 _lastForce;
    [NonCloned] private bool _ownsGravityChecked;
    [NonCloned] private PlayerInput? _touch;

    // Run-time state, readable for the other player components and for tests.
    /// <summary>The forward drive switch: 0 or 1.</summary>
    public int zMovement { get; private set; }
    /// <summary>The drive ramp in [0, 1]; grows once after the game starts and is never reset.</summary>
    public float current_acceleration { get; private set; }
    /// <summary>The forward drive chosen for this step.</summary>
    public float currentForwardForce { get; private set; }
    /// <summary>Lateral input gathered since the last physics step, within ±<see cref="maxXPosition"/>.</summary>
    public float targetX { get; private set; }
    /// <summary>A drag arrived since the last physics step.</summary>
    public bool hasSideInput { get; private set; }
    /// <summary>The lateral step of the current physics step.</summary>
    public float xPos { get; private set; }
    /// <summary>The finger's current swipe direction.</summary>
    public SwipeDirection CurrentSwipeDirection { get; private set; }
    /// <summary>Dominant-axis travel at the last swipe evaluation.</summary>
    public float previousSwipeLength { get; private set; }
    public Vector2 mouseDownPosition { get; private set; }
    public Vector2 mouseUpPosition { get; private set; }
    public Vector2 currentMosuePosition { get; private set; }
    /// <summary>Normal of the last ground the probe hit.</summary>
    public Vector3 GroundNormal { get; private set; }
    /// <summary>The last slope evaluation.</summary>
    public SlopeDetailsModel slopeDetail => _slopeDetail;
    /// <summary>The airborne gravity ramp's value.</summary>
    public float currentGravityForce { get; private set; }
    /// <summary>Countdown to the next step of the gravity ramp.</summary>
    public float playerfallTimer { get; private set; }
    /// <summary>Sliding time; zeroed at the start of every force computation.</summary>
    public float SlipTimer { get; private set; }

    /// <summary>The acceleration added by the last physics step, in the body's own frame.</summary>
    public Vector3 LastForce => _lastForce;

    /// <summary>Runs the ground probe now.</summary>
    public bool playerIsGrounded => CheckGrounded();

    private Player? Hub => player_ref != null && player_ref.IsAlive ? player_ref : player_ref = GetComponent<Player>();

    protected override void OnCreate()
    {
        if (glassRoll_AudioSource == null)
        {
            var sound = new GameObject("Rolling Sound");
            sound.Transform.SetParent(Transform, worldPositionStays: false);
            glassRoll_AudioSource = sound.AddComponent<AudioSource>();
            glassRoll_AudioSource.Clip = AudioSystem.Of(Runtime).Find(FeedbackCues.Get(Runtime, "glassRoll").Sound ?? "") ?? SoundSynth.RollingLoop;
            glassRoll_AudioSource.Loop = true;
            glassRoll_AudioSource.Volume = 0f;
            glassRoll_AudioSource.Enabled = false;
        }
    }

    protected override void OnBecameActive()
    {
        PlayerInput.s_OnSwipeXYInp_event += SetDeltaPosition;
        PlayerInput.s_OnUserReleasedInp_event += PlayerInput_s_OnUserReleasedInp_event;
        Player.s_OnStateChanged_event += Player_s_OnStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += Player_s_OnGamePlayStateChanged_event;
    }

    protected override void OnBecameInactive()
    {
        PlayerInput.s_OnSwipeXYInp_event -= SetDeltaPosition;
        PlayerInput.s_OnUserReleasedInp_event -= PlayerInput_s_OnUserReleasedInp_event;
        Player.s_OnStateChanged_event -= Player_s_OnStateChanged_event;
        Player.s_OnGamePlayStateChanged_event -= Player_s_OnGamePlayStateChanged_event;
    }

    protected override void OnFirstFrame()
    {
        ResolveBody();
        _ = Hub;
        mainCamera ??= CameraBrain.MainOf(Runtime);
        // Until the fragile item hands over its capsule, the body's own round collider is what rolls.
        if (collider == null) collider = (Collider?)GetComponent<CapsuleCollider>() ?? GetComponent<SphereCollider>();
    }

    private Rigidbody? ResolveBody()
    {
        if (rb == null || !rb.IsAlive) { rb = GetComponent<Rigidbody>(); _ownsGravityChecked = false; }
        if (rb != null && !_ownsGravityChecked)
        {
            // The controller's pull is the whole gravity of the item (a glide at −10 is a glide, not −20), and its
            // pushes and slope rule work in the body's frame, which only stays the world's when the body cannot
            // tumble: a rolling sphere would spin its frame far faster than the per-step damping brings it back.
            rb.UseGravity = false;
            rb.FreezeRotation = true;
            _ownsGravityChecked = true;
        }
        return rb;
    }

    /// <summary>The current item's shape for the ground probe (a capsule; a sphere counts as a capsule of its diameter).</summary>
    public void SetCollider(Collider? capsule) => collider = capsule;

    /// <summary>Back to the start: the steering pivot at rest and no swipe or lateral input.</summary>
    public void Reset_()
    {
        if (steeringControl != null) steeringControl.Rotation = Quaternion.Identity;
        PlayerInput_s_OnUserReleasedInp_event();
    }

    /// <summary>Every held frame: the finger's drag since the last frame, as a fraction of the screen.</summary>
    public void SetDeltaPosition(float normalizedDeltaPositionX, float normalizedDeltaPositionY)
    {
        var hub = Hub;
        // Holding the finger while rolling brings the forward drive back after an impact or a fall.
        if (hub != null && hub.State == PlayerState.Movement && zMovement == 0) zMovement = 1;
        // A negative half-width is as unusable as none; its size is what the designer meant.
        float half = MathF.Abs(maxXPosition);
        if (half == 0f) Log.Error(MaxXPositionNotSetError);
        targetX = Math.Clamp(targetX + 2f * half * normalizedDeltaPositionX, -half, half);
        hasSideInput = true;
    }

    /// <summary>
    /// Sideways speed (m/s) that a normalised drag of 1 adds at the next physics step in the current state, while it
    /// stays inside the half-width: the keys' finger uses it to know how far to slide.
    /// </summary>
    public float SidewaysSpeedPerDrag
    {
        get
        {
            float gain = Hub?.State == PlayerState.Gliding ? sideForceOnGliding : sideForce;
            return 2f * MathF.Abs(maxXPosition) * gain * Runtime.Time.FixedDeltaTime;
        }
    }

    /// <summary>Sideways speed (m/s) that the drag gathered since the last physics step will add at the next one.</summary>
    public float PendingSidewaysSpeed
    {
        get
        {
            float gain = Hub?.State == PlayerState.Gliding ? sideForceOnGliding : sideForce;
            return targetX * gain * Runtime.Time.FixedDeltaTime;
        }
    }

    /// <summary>The finger went up: no swipe and no lateral input. The drive keeps rolling without a finger.</summary>
    public void PlayerInput_s_OnUserReleasedInp_event()
    {
        CurrentSwipeDirection = SwipeDirection.none;
        hasSideInput = false;
        xPos = 0f;
        targetX = 0f;
    }

    public void Player_s_OnStateChanged_event(PlayerState playerState)
    {
        switch (playerState)
        {
            case PlayerState.Impacted:
            case PlayerState.Gliding:
            case PlayerState.BrokenCompletely:
                zMovement = 0;
                break;
            case PlayerState.Falling:
                var ground = Hub?.GroundType ?? PlayerGroundType.none;
                zMovement = ground is PlayerGroundType.Stairs or PlayerGroundType.Downhill ? 1 : 0;
                break;
        }
    }

    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState gameplayState)
    {
        if (gameplayState == PlayerGameplayState.GameplayStartIdle && steeringControl != null)
            steeringControl.Rotation = Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        var hub = Hub;
        if (hub == null) return;
        switch (hub.GameplayState)
        {
            case PlayerGameplayState.GameplayStartIdle:
                if (steeringControl != null) steeringControl.Rotation = Quaternion.Identity;
                break;
            case PlayerGameplayState.Gameplay:
            case PlayerGameplayState.LevelEnd:
                DetectSwipe();
                break;
            case PlayerGameplayState.LevelCompleted when hub.Current_LevelType == LevelType.Bonus:
                // A finished bonus level draws the piggy bank back to the middle of the track.
                var p = Transform.Position;
                p.X += (0f - p.X) * MathEx.Clamp01(Runtime.Time.DeltaTime * 5f);
                Transform.Position = p;
                break;
        }
    }

    private void DetectSwipe()
    {
        // The touch input's finger of this frame (it runs first on the player): the pointer, or the keys' finger.
        bool down, held, up;
        Vector2 finger;
        if (_touch == null || !_touch.IsAlive) _touch = GetComponent<PlayerInput>();
        if (_touch is { } touch)
        {
            down = touch.fingerDown;
            held = touch.hasInput;
            up = touch.fingerUp;
            finger = new Vector2(touch.inputPosition.X, touch.inputPosition.Y);
        }
        else
        {
            var input = Runtime.Input;
            (down, held, up, finger) = (input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition);
        }
        if (down)
        {
            mouseDownPosition = finger;
            currentMosuePosition = Vector2.Zero;
            mouseUpPosition = finger;
        }
        if (held && !down && !detectSwipeOnlyAfterRelease)
        {
            currentMosuePosition = finger;
            mouseUpPosition = finger;
            EvaluateSwipe();
        }
        if (up)
        {
            mouseUpPosition = finger;
            EvaluateSwipe();
        }
    }

    private void EvaluateSwipe()
    {
        float v = MathF.Abs(mouseDownPosition.Y - mouseUpPosition.Y);
        float h = MathF.Abs(mouseDownPosition.X - mouseUpPosition.X);
        if (!(v > minDistanceForSwipe) && !(h > minDistanceForSwipe)) return;
        float travel;
        if (v > h)
        {
            if (v > previousSwipeLength)
                CurrentSwipeDirection = mouseDownPosition.Y - mouseUpPosition.Y > 0f ? SwipeDirection.Down : SwipeDirection.Up;
            travel = v;
        }
        else
        {
            if (h > previousSwipeLength)
                CurrentSwipeDirection = mouseDownPosition.X - mouseUpPosition.X > 0f ? SwipeDirection.Left : SwipeDirection.Right;
            travel = h;
        }
        previousSwipeLength = travel;
        mouseUpPosition = mouseDownPosition;
    }

    protected override void OnLateFrame()
    {
        if (threeDPlaceHolder == null || evolutionUI_rect == null) return;
        mainCamera ??= CameraBrain.MainOf(Runtime);
        if (mainCamera == null || !mainCamera.IsAlive) return;
        var screen = CameraProjection.WorldToScreen(mainCamera.State, threeDPlaceHolder.Position);
        // Behind the camera the projection means nothing: the counter stays where it was.
        if (!(screen.Z > 0f)) return;
        // The counter sits on the full-screen canvas, so its place is the screen point less its anchor point.
        var rect = evolutionUI_rect;
        var anchor = new Vector2(rect.AnchorMin.X * CameraProjection.ScreenWidth, rect.AnchorMin.Y * CameraProjection.ScreenHeight);
        var target = new Vector2(screen.X, screen.Y) - anchor;
        rect.AnchoredPosition += (target - rect.AnchoredPosition) * MathEx.Clamp01(Runtime.Time.DeltaTime * 10f);
    }

    protected override void OnFixedStep()
    {
        var body = ResolveBody();
        var hub = Hub;
        if (body == null || hub == null) return;
        var state = hub.State;
        var ground = hub.GroundType;
        float dt = Runtime.Time.FixedDeltaTime;

        if (hub.GameplayState != PlayerGameplayState.PouringStage && state != PlayerState.Jumping)
        {
            CapSpeed(body, ground);
            currentForwardForce = ground == PlayerGroundType.Uphill ? forwardForceUphill : forwardForce;
            if (state == PlayerState.Gliding)
            {
                // Under the parachute the forward run dies away.
                var v = body.Velocity;
                v.Z *= 1f - MathEx.Clamp01(dt * 0.125f);
                body.Velocity = v;
                currentForwardForce = forwardForce;
            }
            ApplyMovement(body, state, ground, dt);
            TurnSteeringPivot(body, state, ground, dt);
        }
        if (state == PlayerState.Jumping) ApplyMovement(body, state, ground, dt);
        UpdateRollingSound(body, state, hub.GameplayState);
    }

    private void CapSpeed(Rigidbody body, PlayerGroundType ground)
    {
        float cap = ground switch
        {
            PlayerGroundType.Stairs or PlayerGroundType.CameraSwitcherStairs => maxVelocityOnStairs,
            PlayerGroundType.Downhill => maxVelocity,
            PlayerGroundType.Uphill => maxVelocityOnUphill,
            _ => maxVelocityOnInput,
        };
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > cap && speed > 0f) body.Velocity = v * (MathF.Max(cap, 0f) / speed);
    }

    private void ApplyMovement(Rigidbody body, PlayerState state, PlayerGroundType ground, float dt)
    {
        var force = MovementForce(body, state);
        force.Y = Gravity(state, ground, dt);
        force = SlopeRule(force, dt);
        body.AddForce(MathEx.Rotate(Transform.Rotation, force), ForceMode.Acceleration);
        _lastForce = force;
        // Lateral input is spent once per physics step.
        xPos = 0f;
        targetX = 0f;
        hasSideInput = false;
    }

    private Vector3 MovementForce(Rigidbody body, PlayerState state)
    {
        var u = body.Velocity;
        SlipTimer = 0f;
        // Keep the body's frame close to the world's, so "forward" stays down the course.
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, Quaternion.Identity, 0.1f));
        current_acceleration = MathEx.Clamp01(current_acceleration + accelerationRate * 0.001f);
        if (hasSideInput)
        {
            float a = sideForce * horizontalSpeedFactor;
            float limit = MathF.Abs(a);
            xPos += Math.Clamp((targetX - xPos) * MathEx.Clamp01(a), -limit, limit);
        }
        float drive = current_acceleration * zMovement;
        return state switch
        {
            PlayerState.Movement or PlayerState.Jumping => new Vector3(xPos * sideForce, 0f, drive * currentForwardForce),
            PlayerState.Gliding => new Vector3(xPos * sideForceOnGliding, 0f, drive * currentForwardForce),
            _ => u,
        };
    }

    private float Gravity(PlayerState state, PlayerGroundType ground, float dt)
    {
        if (CheckGrounded())
        {
            currentGravityForce = initialGravityForce;
            return groundedGravityForce;
        }
        playerfallTimer -= dt;
        if (playerfallTimer <= 0f && state != PlayerState.Gliding && ground != PlayerGroundType.Stairs)
        {
            playerfallTimer = GravityRampInterval;
            if (currentGravityForce > maxGravityForce) currentGravityForce += gravityIncrementAmount;
        }
        if (state == PlayerState.Jumping) currentGravityForce = gravityOnJumping;
        else if (ground == PlayerGroundType.Ground && state == PlayerState.Falling) currentGravityForce = gravityOnBigFall;
        else if (ground == PlayerGroundType.Stairs) currentGravityForce = gravityOnStairs;
        // A glide wins over the stairs' hard pull.
        if (state == PlayerState.Gliding) currentGravityForce = gravityOnGliding;
        return currentGravityForce;
    }

    private bool CheckGrounded()
    {
        var shape = collider;
        var body = rb;
        if (shape == null || !shape.IsAlive || body == null) return false;
        float radius = shape switch
        {
            CapsuleCollider c => c.Radius,
            SphereCollider s => s.Radius,
            _ => MathF.Min(shape.Bounds.Size.X, shape.Bounds.Size.Z) * 0.5f,
        };
        float r = radius * groundCheckRadiusMultiplier;
        float reach = groundCheckDistance + (shape.Bounds.Size.Y * 0.5f - r);
        if (!(r > 0f) || !(reach > 0f)) return false;
        if (!Shardfall.Engine.Physics.Physics.SphereCast(Transform.Position, r, -MathEx.Up, out var hit, reach, ~0, QueryTriggers.Ignore, body))
            return false;
        GroundNormal = hit.Normal;
        return true;
    }

    private void EvaluateSlope(Vector3 w)
    {
        var d = _slopeDetail;
        d.Clear();
        d.LocalSpaceGroundNormal = Transform.InverseTransformDirection(GroundNormal);
        d.SlopeAngle = MathEx.Angle(d.LocalSpaceGroundNormal, MathEx.Up);
        if (d.SlopeAngle < minimumSlopeAngleModifier) return;
        d.IsOnSlope = true;
        if (d.LocalSpaceGroundNormal.LengthSquared() > 1e-12f) d.RequiredPlayerRotation = MathEx.FromToRotation(MathEx.Up, d.LocalSpaceGroundNormal);
        var laid = MathEx.Rotate(d.RequiredPlayerRotation, w);
        d.PlayerMovementDirection = MathEx.Angle(laid, MathEx.Up) > 90f ? SlopeDetailsModel.Direction.Down : SlopeDetailsModel.Direction.Up;
    }

    private Vector3 SlopeRule(Vector3 f, float dt)
    {
        EvaluateSlope(f);
        if (!CheckGrounded()) return f;
        var d = _slopeDetail;
        float angle = d.SlopeAngle;
        if (angle == 0f) return f;
        // Steps are flat treads: a probe catching a step's edge reads a steep slope tilted back at the item, and
        // turning the drive into that plane pushed the item against the riser and wedged it there for good.
        if (Hub?.GroundType is PlayerGroundType.Stairs or PlayerGroundType.CameraSwitcherStairs) return f;
        f = MathEx.Rotate(d.RequiredPlayerRotation, f);
        if (angle <= minimumSlopeAngleModifier) return f;

        float k = angle / 90f;
        bool up = d.PlayerMovementDirection == SlopeDetailsModel.Direction.Up;
        if (up && angle > maxSlopeAngle) f *= 1f - k * maxAngleSlipMultiplier;
        else if (up && upSlopeMode == UpSlopeMode.SlowerSpeed) f *= 1f - k * upHillMultiplier;
        else if (!up && downSlopeSpeed == DownSlopeMode.FasterSpeed) f *= 1f + k * downHillMultiplier;

        if (angle > minimumSlipAngle)
        {
            SlipTimer += dt;
            float s = angle * slipForce;
            if (s < f.Y) f.Y = SlipTimer * s;
            return f;
        }
        if (angle < maxSlopeAngle && CurrentSwipeDirection is SwipeDirection.Left or SwipeDirection.Right) f.Y += groundedGravityForce;
        return f;
    }

    private void TurnSteeringPivot(Rigidbody body, PlayerState state, PlayerGroundType ground, float dt)
    {
        var pivot = steeringControl;
        if (pivot == null) return;
        var v = body.Velocity;
        if (v.Length() > 1f && state != PlayerState.Gliding)
        {
            var look = MathEx.LookRotation(v);
            var yaw = new Quaternion(0f, look.Y, 0f, look.W);
            // Straight up or down there is no heading to face.
            if (yaw.LengthSquared() > 1e-12f)
            {
                yaw = Quaternion.Normalize(yaw);
                float t = MathEx.Clamp01(Vector3.Dot(Transform.Forward, v));
                float limit = maxRotationAngleForward + (maxRotationAngleBackward - maxRotationAngleForward) * t;
                var current = pivot.Rotation;
                var step = MathEx.RotateTowards(current, yaw, limit);
                float speed = ground == PlayerGroundType.Downhill ? steeringSpeedOnDownhill : steeringSpeed;
                pivot.Rotation = MathEx.Slerp(current, step, speed * dt);
            }
        }
        if (state == PlayerState.Gliding || (state == PlayerState.Falling && ground != PlayerGroundType.Stairs))
            pivot.Rotation = MathEx.Slerp(pivot.Rotation, Quaternion.Identity, steeringSpeed * dt);
    }

    private void UpdateRollingSound(Rigidbody body, PlayerState state, PlayerGameplayState gameplayState)
    {
        var sound = glassRoll_AudioSource;
        if (sound == null || !sound.IsAlive) return;
        if (state == PlayerState.Movement && gameplayState != PlayerGameplayState.PouringStage)
        {
            if (!sound.Enabled) sound.Enabled = true;
            if (!sound.IsPlaying && sound.IsActiveAndEnabled) sound.Play();
            float speed = body.Velocity.Length();
            sound.Volume = maxRollVolume * MathEx.Clamp01(speed * voulmeMultiplie);
            sound.Pitch = minRollPitch + (maxRollPitch - minRollPitch) * MathEx.Clamp01(speed * voulmeMultiplie * Runtime.Time.TimeScale);
        }
        else
        {
            sound.Volume = 0f;
            sound.Pitch = minRollPitch;
            if (sound.Enabled) sound.Enabled = false;
        }
    }
}
