/*
 * Runs the hero's frame: OnCreated finds the components, fills the weapon slots and hooks up root
 * motion and vehicle events, and OnFrame then goes through numbered steps from the ground test to
 * the weapon actions. The order matters, because jump, air control and gravity read the IsGrounded
 * value found first. OnAfterFrame uses the resulting flags to aim the spine and place the left
 * hand. Root motion moves the capsule on the ground, while air control and gravity move it from
 * OnFrame. Death and driving both stop OnFrame at its first line.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>
/// The hero: turns the shared input state into animation parameters, jumps, gravity, stance and weapon
/// actions. Walking and running are carried by the animation's root motion; the behaviour moves the capsule
/// itself only for jumps, gravity and air control.
/// </summary>
public partial class PlayerBehaviour : Behaviour
{
    public GameManager? gameManager;
    public AnimationParameters animationsParameters = new();
    public PlayerWeaponSettings weaponSettings = new();
    public PlayerSounds sounds = new();
    public PlayerIKSettings IkSettings = new();
    public PlayerCrouchSettings crouchSettings = new();
    public PlayerMovementSettings movementSettings = new();

    InputController? _inputController;
    CapsuleMover? _characterController;
    AnimationController? _animator;
    /// <summary>
    /// Standing capsule size, taken once at creation and put back by Stand.
    /// </summary>
    float _characterControllerInitialHeight;
    Vector3 _characterControllerInitialCenter;

    public bool IsRunning { get; set; }
    public bool IsJumping { get; set; }
    public bool IsCrouching { get; set; }
    public bool IsThrowingGrenade { get; set; }
    public bool IsScoping { get; set; }
    public bool IsDrivingVehicle { get; set; }
    public bool IsGrounded { get; set; }
    public bool IsAiming { get; set; }
    public bool IsReloading { get; set; }
    public bool IsUnarmedMode { get; set; }
    public bool IsChangingWeapon { get; set; }

    /// <summary>
    /// Setting this flag alone stops the updates; Die also disables the capsule, plays the death
    /// clip and raises OnDiedEvent.
    /// </summary>
    bool _isAlive = true;
    /// <summary>Set false by the game manager when the save-me ring ran out: the mission ends as a death.</summary>
    public bool IsAlive { get => _isAlive; set => _isAlive = value; }

    public PlayerWeapon? CurrentWeaponBehaviour;
    /// <summary>
    /// Slot of the current gun, or -1 for none. During a change it is already the new slot while
    /// CurrentWeaponBehaviour is still the old gun.
    /// </summary>
    public int CurrentWeaponIndex;

    public event Action? OnScopeActivatedEvent;
    public event Action? OnScopeDeactivatedEvent;
    /// <summary>The scope button was pressed with a gun that has no scope.</summary>
    public event Action? OnScopeUnavailableEvent;
    internal void RaiseScopeUnavailable() => OnScopeUnavailableEvent?.Invoke();
    public event Action<PlayerWeapon>? OnWeaponPickedUpEvent;
    public event Action<PlayerWeapon>? OnWeaponDroppedEvent;
    public event Action? OnHideWeaponEvent;
    public event Action? OnShowWeaponEvent;
    public event Action? OnStandEvent;
    public event Action? OnCrouchEvent;
    public event Action? OnGunFireEvent;
    public event Action? OnDiedEvent;

    public MeshRenderer? mySkin;

    /// <summary>
    /// Smoothed input, which drives the animator and the air control.
    /// </summary>
    float _forward, _strafe;
    /// <summary>
    /// Change per second: at 15 and 60 frames a second the input moves 0.25 a frame, so 0 to 1
    /// takes four frames.
    /// </summary>
    public float _movementLerpSpeed = 15f;
    /// <summary>
    /// True while the upward push of a jump lasts. IsJumping is separate and follows the clip's
    /// events.
    /// </summary>
    bool _jumpingTriggered;
    /// <summary>
    /// Set once the start-up put-away for an empty or invalid slot has been used.
    /// </summary>
    bool _hideFirstTime;
    /// <summary>
    /// True once the fall speed has been restarted for the present time in the air; landing clears
    /// it.
    /// </summary>
    bool _resetGravity;
    float _gravity;
    /// <summary>
    /// Downward speed gained per second in the air.
    /// </summary>
    public float _gravityModifier = 9.81f;
    /// <summary>
    /// Downward speed while grounded, which presses the capsule onto the ground.
    /// </summary>
    public float _baseGravity = 50f;
    /// <summary>
    /// Downward speed at which a fall starts.
    /// </summary>
    public float _resetGravityValue = 1.2f;
    Vector3 _movementControl;

    public InputController? InputController => _inputController;
    public CapsuleMover? CharacterController => _characterController;
    public AnimationController? Animator => _animator;
    /// <summary>Current downward speed (units per second); positive is down.</summary>
    public float Gravity => _gravity;
    public bool JumpingTriggered => _jumpingTriggered;
    public float ForwardValue => _forward;
    public float StrafeValue => _strafe;

    /// <summary>What enemies hear.</summary>
    public float Noise
    {
        get
        {
            // The loudest case is tested first: driving, or a gun whose CanShoot is false, gives
            // 30. Movement comes before the jump, so jumping on the move gives 5 and jumping from
            // standstill 7.
            if (IsDrivingVehicle || (CurrentWeaponBehaviour != null && !CurrentWeaponBehaviour.CanShoot)) return 30f;
            // The animator's value is preferred; the smoothed input stands in when there is no
            // animator.
            float f = _animator?.GetFloat(animationsParameters.verticalMovementFloat) ?? _forward;
            float s = _animator?.GetFloat(animationsParameters.horizontalMovementFloat) ?? _strafe;
            if (f != 0f || s != 0f) return IsCrouching ? 3f : 5f;
            return _jumpingTriggered ? 7f : 0f;
        }
    }

    public bool CanAim() => IsAlive && !IsUnarmedMode && !IsReloading && !IsThrowingGrenade && !IsRunning;

    protected override void OnCreated()
    {
        // A wrong tag or layer is logged and set-up goes on.
        if (SceneObject.Tag != "Player") Log.Error("PlayerBehaviour: Player has to be tagged as Player.");
        if (Layers.LayerToName(SceneObject.Layer) != "Player") Log.Error("PlayerBehaviour: Player has to be layered as Player.");
        var input = FindWithTag("Input");
        if (input == null) Log.Error("Player: did not find InputController in the game.");
        _inputController = input?.GetComponent<InputController>();
        _characterController = SceneObject.GetComponent<CapsuleMover>();
        _animator = SceneObject.GetComponent<AnimationController>();

        // Needs the animator found above, since choosing the first gun sets animator triggers.
        SetUpWeaponSlots();

        if (_characterController != null)
        {
            _characterControllerInitialHeight = _characterController.Height;
            _characterControllerInitialCenter = _characterController.Center;
        }

        SubscribeToVehicleAbility();

        mySkin = SceneObject.GetComponentInChildren<MeshRenderer>();

        // Walking and running come from the clips: their root motion moves the capsule.
        if (_animator != null && _characterController != null) _animator.RootMotionHandler = MoveByRootMotion;
    }

    /// <summary>
    /// Receives the clips' movement. Height is dropped because ApplyGravity handles it, and the
    /// turn is not used. In the air this does nothing, so the clip's motion does not add to the air
    /// control.
    /// </summary>
    void MoveByRootMotion(Vector3 delta, Quaternion turn)
    {
        if (!_isAlive || IsDrivingVehicle || !IsGrounded || _characterController == null) return;
        delta.Y = 0f;
        if (delta.LengthSquared() > 0f) _characterController.Move(delta);
    }

    protected override void OnEnabled()
    {
        gameManager = FindWithTag("GameManager")?.GetComponent<GameManager>();
    }

    /// <summary>
    /// Kept so that OnDestroyed unsubscribes from the same object.
    /// </summary>
    PlayerVehicleAbility? _vehicleAbility;

    /// <summary>Get-in and get-out of the vehicle ability on the same object.</summary>
    void SubscribeToVehicleAbility()
    {
        _vehicleAbility = SceneObject.GetComponent<PlayerVehicleAbility>();
        if (_vehicleAbility == null) return;
        _vehicleAbility.OnPlayerGetInVehicleEvent += GetInVehicle;
        _vehicleAbility.OnPlayerGetOutVehicleEvent += GetOutVehicle;
    }

    protected override void OnDestroyed()
    {
        if (_vehicleAbility == null) return;
        _vehicleAbility.OnPlayerGetInVehicleEvent -= GetInVehicle;
        _vehicleAbility.OnPlayerGetOutVehicleEvent -= GetOutVehicle;
    }

    protected override void OnFrame()
    {
        if (!_isAlive || IsDrivingVehicle) return;
        var input = _inputController;
        float dt = Time.Delta;
        var p = animationsParameters;

        // 1. Ground test.
        IsGrounded = GroundTest();
        _animator?.SetBool(p.groundedBool, IsGrounded);

        // 2. Jump.
        if (input != null && input.IsJumpPressed) Jump();
        _animator?.SetBool(p.jumpBool, IsJumping);

        // 3. Air control.
        if (!IsGrounded && !IsCrouching)
        {
            // Strafe is local x and forward is local z, turned into world space by the hero's
            // heading.
            var velocity = Transform.TransformDirection(new Vector3(_strafe, 0, _forward)) * movementSettings.AirSpeed;
            _movementControl = velocity;
            _characterController?.Move(velocity * dt);
        }

        // 4. Walk.
        if (gameManager != null && gameManager.IsGameFinished)
        {
            // A finished game stops the walk at once, without smoothing; gravity and the later
            // steps still run. Without a game manager the game counts as unfinished.
            _forward = 0f;
            _strafe = 0f;
        }
        else if (input != null)
        {
            _forward = MoveTowards(_forward, input.VerticalMovementVar, _movementLerpSpeed * dt);
            _strafe = MoveTowards(_strafe, input.HorizontalMovementVar, _movementLerpSpeed * dt);
        }
        _animator?.SetFloat(p.verticalMovementFloat, _forward);
        _animator?.SetFloat(p.horizontalMovementFloat, _strafe);

        // 5. Run: an armed hero runs only forward.
        IsRunning = input != null && input.IsRun && (IsUnarmedMode || _forward > 0.3f)
                    && !IsReloading && !IsThrowingGrenade && !input.IsFirePressed && !IsJumping && !IsCrouching && !IsScoping;
        _animator?.SetBool(p.runBool, IsRunning);

        // 6. Crouch toggle.
        if (input != null && input.IsCrouchPressed)
        {
            if (IsCrouching) Stand();
            else Crouch();
        }

        // 7. Gravity.
        ApplyGravity(dt);

        // 8-13. Weapon actions.
        WeaponActions();
    }

    bool GroundTest()
    {
        var mover = _characterController;
        var physics = Engine?.GetSystem<PhysicsWorld>();
        // Without a capsule or physics world he counts as airborne.
        if (mover == null || physics == null) return false;
        // The sphere starts one unit above the hero's position and travels half the capsule
        // height. Crouched at height 1.2 it travels 0.6, so its centre ends 0.4 above his position
        // and its underside one radius lower. Changing the capsule height therefore changes the
        // reach of this test.
        var up = Transform.Up;
        // The default layers, less the hero's own: the sphere starts inside his capsule.
        return physics.SphereCast(Transform.Position + up, mover.Radius, -up, out _, mover.Height / 2f,
                                  PhysicsWorld.DefaultQueryMask & ~(1 << Layers.Player), TriggerQuery.Ignore);
    }

    void Jump()
    {
        // A crouching hero only stands up; it takes another press to jump.
        if (IsCrouching)
        {
            Stand();
            return;
        }
        if (IsScoping) ScopeOff();
        // The first test stops a second push, and a second timer, while one is running.
        if (!_jumpingTriggered && IsGrounded)
        {
            sounds.PlaySound(sounds.JumpSound, Log);
            _jumpingTriggered = true;
            StartRoutine(EndJumpPush());
        }
    }

    IEnumerator EndJumpPush()
    {
        // With the default settings the push lasts 0.25 seconds at speed 8, a rise of about 2
        // units.
        yield return new WaitSeconds(movementSettings.JumpTime);
        _jumpingTriggered = false;
    }

    /// <summary>
    /// Moves the capsule vertically, up during a jump's push and down otherwise. Fall speed builds
    /// up during the push too: a 0.25 second push with the defaults ends near 1.2 + 0.25 * 9.81,
    /// about 3.65, and the fall goes on from there.
    /// </summary>
    void ApplyGravity(float dt)
    {
        if (IsGrounded)
        {
            _gravity = _baseGravity;
            _resetGravity = false;
        }
        else
        {
            if (!_resetGravity)
            {
                // Without this restart, stepping off an edge would begin at the grounded speed of
                // 50.
                _gravity = _resetGravityValue;
                _resetGravity = true;
            }
            _gravity += dt * _gravityModifier;
        }
        // _gravity is positive downward, so it is negated for the move.
        float vertical = _jumpingTriggered ? movementSettings.JumpSpeed : -_gravity;
        // With collisions off (seated in a car, or the moment of getting out) the grounded push would carry
        // him through the street before collisions come back.
        if (_characterController is { DetectCollisions: false }) return;
        _characterController?.Move(new Vector3(0, vertical * dt, 0));
    }

    /// <summary>
    /// Lowers the capsule along with the pose; Stand undoes both, so the two must change the same
    /// things.
    /// </summary>
    public void Crouch()
    {
        IsCrouching = true;
        _animator?.SetBool(animationsParameters.crouchBool, true);
        if (_characterController != null)
        {
            _characterController.Center = crouchSettings.CharacterCenterCrouching;
            _characterController.Height = crouchSettings.CharacterHeightCrouching;
        }
        OnCrouchEvent?.Invoke();
    }

    public void Stand()
    {
        IsCrouching = false;
        _animator?.SetBool(animationsParameters.crouchBool, false);
        if (_characterController != null)
        {
            _characterController.Center = _characterControllerInitialCenter;
            _characterController.Height = _characterControllerInitialHeight;
        }
        OnStandEvent?.Invoke();
    }

    protected override void OnAfterFrame()
    {
        if (!_isAlive) return;
        // Stored for the frame after OnFrame has settled the flags it depends on.
        IsAiming = !IsUnarmedMode && !IsReloading && !IsThrowingGrenade && !IsRunning;
        _animator?.SetBool(animationsParameters.aimingBool, IsAiming);
        if (IsAiming && IkSettings.Spine != null && IkSettings.LookAt != null)
        {
            // LookAt sets the rotation afresh, so the offset turned in below does not add up from
            // frame to frame; the reverse order would lose the offset.
            IkSettings.Spine.LookAt(IkSettings.LookAt.Position);
            var offset = IsScoping && CurrentWeaponBehaviour != null
                ? CurrentWeaponBehaviour.ScopeSettings.PlayerSpineRotation
                : IkSettings.SpineRotation;
            IkSettings.Spine.Rotate(offset);
        }
        UpdateLeftHand();
    }

    /// <summary>
    /// Ties the left hand to the gun. A scope with its own hand position comes first, then the
    /// gun's normal grip, unless a reload, throw, change or unarmed mode needs the hand free. No
    /// target gives weight 0, which leaves the hand to the clip.
    /// </summary>
    void UpdateLeftHand()
    {
        if (_animator == null) return;
        var w = CurrentWeaponBehaviour;
        Transform? target = null;
        if (IsScoping && w != null && w.ScopeSettings.UseCustomHands) target = w.ScopeSettings.LeftHandIk;
        else if (w != null && !IsReloading && !IsThrowingGrenade && !IsUnarmedMode && !IsChangingWeapon) target = w.LeftHandIk;
        float w8 = target != null ? 1f : 0f;
        _animator.LeftHand.Target = target;
        _animator.LeftHand.PositionWeight = w8;
        _animator.LeftHand.RotationWeight = w8;
    }

    public void Die()
    {
        // Cleared first, so listeners of the scope and death events already see him dead.
        _isAlive = false;
        if (_characterController != null) _characterController.Enabled = false;
        // Skipped in a car, where he is seated.
        if (!IsDrivingVehicle) _animator?.SetTrigger(animationsParameters.dieTrigger);
        IsAiming = false;
        _animator?.SetBool(animationsParameters.aimingBool, false);
        if (IsScoping) ScopeOff();
        OnDiedEvent?.Invoke();
    }

    public void GetInVehicle()
    {
        IsDrivingVehicle = true;
        IsAiming = false;
        _animator?.SetBool(animationsParameters.vehicleBool, true);
        if (IsScoping) ScopeOff();
        // Hides the guns in all slots but keeps CurrentWeapon, from which GetOutVehicle knows
        // which one to show again.
        foreach (var w in weaponSettings.AllWeapons) w?.SceneObject.SetActive(false);
        if (_characterController != null) _characterController.DetectCollisions = false;
    }

    public void GetOutVehicle()
    {
        IsDrivingVehicle = false;
        _animator?.SetBool(animationsParameters.vehicleBool, false);
        weaponSettings.CurrentWeapon?.SceneObject.SetActive(true);
        // Collisions come back a little later, and until then ApplyGravity makes no vertical move.
        StartRoutine(EnableCollisionsSoon());
    }

    IEnumerator EnableCollisionsSoon()
    {
        // Waits at least two physics steps. With a step of 0.02 and frames of about 0.0167
        // seconds, 0.04 falls to 0.023, 0.007 and below zero, so three frames pass.
        float left = 2f * Time.FixedDelta;
        while (left > 0f)
        {
            left -= Time.Delta;
            yield return null;
        }
        if (_characterController != null) _characterController.DetectCollisions = true;
    }

    // Animation-event hooks.
    public void StartJumping() => IsJumping = true;
    public void FinishedJumping() => IsJumping = false;
    public void LandSound() => sounds.PlaySound(sounds.LandSound, Log);

    /// <summary>
    /// Steps toward the target without overshooting: with a step of 0.25, 0 toward 1 gives 0.25,
    /// and 0.9 toward 1 gives exactly 1.
    /// </summary>
    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
