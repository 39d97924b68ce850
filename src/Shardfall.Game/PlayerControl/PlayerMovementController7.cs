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
/// <para>
/// Its jobs stand in files of their own: the designer's values (.Tuning), the swipe detector (.Swipe), the ground
/// probe and slope rule (.Ground), the steering pivot (.Steering), the rolling sound (.RollingSound) and the
/// counter's way round the course's numbers (.Counter).
/// </para>
/// </summary>
public sealed partial class PlayerMovementController7 : Component
{
    /// <summary>Logged on every drag while the course half-width is 0.</summary>
    public const string MaxXPositionNotSetError =
        "Player cannot move because SetMaxXPosition has never been called or Level Width is 0. If you are in the LevelEditor scene, ensure a level has been loaded in the LevelEditor Window!";

    /// <summary>Seconds between two steps of the airborne gravity ramp.</summary>
    public const float GravityRampInterval = 0.05f;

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
    /// <summary>Fades the evolution counter while it would cover a number on the course (see .Counter).</summary>
    public CanvasGroup? evolutionUI_fade;
    /// <summary>The looping rolling sound; one is made on a child when the scene gives none.</summary>
    public AudioSource? glassRoll_AudioSource;

    [NonCloned] private readonly SlopeDetailsModel _slopeDetail = new();
    [NonCloned] private CameraBrain? _placedBy;
    [NonCloned] private Action? _placeCounter;
    [NonCloned] private Vector3 _lastForce;
    [NonCloned] private bool _ownsGravityChecked;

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
        MakeRollingSound();
    }

    // The handlers made once: a method named at each subscription is a new delegate, and so is the one taken
    // away when the player is switched off at every level's end.
    [NonCloned] private Action<float, float>? _onSwipe;
    [NonCloned] private PlayerInput.FingerGesture? _onReleased;
    [NonCloned] private Action<PlayerState>? _onState;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplay;

    protected override void OnBecameActive()
    {
        PlayerInput.s_OnSwipeXYInp_event += _onSwipe ??= SetDeltaPosition;
        PlayerInput.s_OnUserReleasedInp_event += _onReleased ??= PlayerInput_s_OnUserReleasedInp_event;
        Player.s_OnStateChanged_event += _onState ??= Player_s_OnStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplay ??= Player_s_OnGamePlayStateChanged_event;
    }

    protected override void OnBecameInactive()
    {
        PlayerInput.s_OnSwipeXYInp_event -= _onSwipe;
        PlayerInput.s_OnUserReleasedInp_event -= _onReleased;
        Player.s_OnStateChanged_event -= _onState;
        Player.s_OnGamePlayStateChanged_event -= _onGameplay;
        if (_placedBy != null && _placeCounter != null) _placedBy.Moved -= _placeCounter;
        _placedBy = null;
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

    protected override void OnLateFrame()
    {
        mainCamera ??= CameraBrain.MainOf(Runtime);
        if (mainCamera == null || !mainCamera.IsAlive || mainCamera == _placedBy) return;
        // The counter is placed once the camera has moved this frame, so it sits where the frame draws the item.
        _placeCounter ??= PlaceCounter;
        if (_placedBy != null) _placedBy.Moved -= _placeCounter;
        mainCamera.Moved += _placeCounter;
        _placedBy = mainCamera;
    }

    private void PlaceCounter()
    {
        // Where the counter stands and how strongly it is drawn is for the eye alone.
        if (!Runtime.IsWatched) return;
        if (threeDPlaceHolder == null || evolutionUI_rect == null || mainCamera == null || !mainCamera.IsAlive) return;
        var screen = CameraProjection.WorldToScreen(mainCamera.State, threeDPlaceHolder.Position);
        // Behind the camera the projection means nothing: the counter stays where it was.
        if (!(screen.Z > 0f)) return;
        // The counter sits on the full-screen canvas, so its place is the screen point less its anchor point.
        var rect = evolutionUI_rect;
        var anchor = new Vector2(rect.AnchorMin.X * CameraProjection.ScreenWidth, rect.AnchorMin.Y * CameraProjection.ScreenHeight);
        var target = new Vector2(screen.X, screen.Y) - anchor;
        float floor = CounterFloorOverItem(rect, mainCamera.State) - anchor.Y;
        float ceiling = CounterCeilingUnderHud(rect) - anchor.Y;
        target.Y = Math.Clamp(target.Y, floor, MathF.Max(floor, ceiling));
        rect.AnchoredPosition += (target - rect.AnchoredPosition) * MathEx.Clamp01(Runtime.Time.DeltaTime * 10f);
        // The counter follows smoothly, but never lags down across the item (a jump lifts the item fast), nor up
        // under the coin bar.
        float y = Math.Clamp(rect.AnchoredPosition.Y, floor, MathF.Max(floor, ceiling));
        if (y != rect.AnchoredPosition.Y) rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        // With the item up against the bar there is no room between them: the counter steps out.
        KeepCounterClearOfNumbers(rect, mainCamera.State, squeezed: floor > ceiling);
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
        // One ground probe serves both the pull and the slope rule: nothing moves between them.
        bool grounded = CheckGrounded();
        force.Y = Gravity(state, ground, dt, grounded);
        force = SlopeRule(force, dt, grounded);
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

    private float Gravity(PlayerState state, PlayerGroundType ground, float dt, bool grounded)
    {
        if (grounded)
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


}
