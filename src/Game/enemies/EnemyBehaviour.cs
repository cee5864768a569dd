/*
 * Runs one soldier from his first frame to his death. OnFirstFrame gathers the components and logs
 * set-up mistakes; OnFrame then turns noise, vision and a look ray into patrol, search or attack.
 * The chosen step writes _forward and _strafe, the animator receives them, and its root motion
 * comes back through MoveByRootMotion, while UpdateEnemyGravity handles the fall. ShootToPlayer
 * and the delayed CantLookAtPlayer share the flag that decides whether the aim follows the player.
 * Death goes through EnemyDie, which takes effect once and raises DiedEvent.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>
/// A soldier: patrols its waypoints, hears the player by noise and sees him in its cone, attacks within its
/// shooting radius, searches where it last noticed him, and dies from damage, a grenade or a car.
/// The body moves horizontally only through the "Forward" and "Strafe" animation floats; the agent plans.
/// </summary>
public class EnemyBehaviour : Behaviour, IGrenadeBlastTarget
{
    public GameManager? gameManager;
    public EnemyAnimationParameters AnimatorParameters = new();
    public EnemyVisionSettings VisionSettings = new();
    public EnemyPatrollingSettings PatrollingSettings = new();
    public EnemyWeaponSettings WeaponSettings = new();
    public EnemyDeathSettings DeathSettings = new();
    public EnemyAIBehaviour AI_Behaviour = new();
    public float ShootRadius = 40f;
    public ParticleEmitter? BloodEffect;

    public EnemyState _state = EnemyState.Patrol;
    public bool _isAlive = true;
    public float _HP = 100f;
    public float _forward, _strafe;
    /// <summary>
    /// Written whenever the player is heard or seen, and used as the goal of a search.
    /// </summary>
    public Vector3 _previousPlayerPosition;
    public int _waypointIndex;
    /// <summary>
    /// Refilled from the waypoint while the soldier is away from it, and counted down once he is
    /// there.
    /// </summary>
    public float _currentWaitTime;
    public bool _canMoveLeft = true;
    public float _shootingStrafeTime, _timeLeft;
    /// <summary>
    /// The point rounds are aimed at; it follows the player while _canLookAtPlayer is set and
    /// otherwise keeps its last value.
    /// </summary>
    public Vector3 _previousFirePlayerPosition;
    public bool _canShoot = true;
    public bool _canLookAtPlayer = true;
    public float _vSpeed;
    public Vector3 _moveDirection;
    public float _gravity = 9.8f;
    /// <summary>
    /// Measured from the forward direction to one side, so 80 means a cone 160 degrees wide.
    /// </summary>
    public float _fieldOfView = 80f;
    /// <summary>How long the player has been in sight and in range without a break.</summary>
    public float _aimedFor;

    public event Action? DiedEvent;

    CapsuleCollider? _capsuleCollider;
    CapsuleMover? _characterController;
    AnimationController? _animator;
    NavAgent? _agent;
    SceneObject? _player;
    PlayerBehaviour? _playerBehaviour;
    readonly List<RigidBody> _bodies = new();

    public EnemyState State => _state;
    public bool IsAlive => _isAlive;
    public float HP => _HP;
    public NavAgent? Agent => _agent;

    protected override void OnEnabled()
    {
        gameManager = FindByName("GameManager")?.GetComponent<GameManager>();
    }

    protected override void OnFirstFrame()
    {
        // Soldiers placed before the game manager in the scene find it here.
        gameManager ??= FindByName("GameManager")?.GetComponent<GameManager>();
        _agent = GetComponent<NavAgent>();
        if (_agent != null)
        {
            // With no speed or acceleration of its own the agent supplies a path without competing
            // with the root motion for the body.
            _agent.Speed = 0f;
            _agent.Acceleration = 0f;
            // MoveToPosition stops at this distance; 1.3 is also what it uses when there is no
            // agent.
            if (_agent.StoppingDistance == 0f) _agent.StoppingDistance = 1.3f;
        }

        // The rag doll is carried frozen while the soldier lives.
        _bodies.Clear();
        SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var rb in _bodies) rb.IsKinematic = true;

        _player = FindWithTag("Player");
        if (_player == null) Log.Error("EnemyBehaviour: no Player found in the game.");
        _playerBehaviour = _player?.GetComponent<PlayerBehaviour>();

        _animator = GetComponent<AnimationController>();
        _characterController = GetComponent<CapsuleMover>();
        _capsuleCollider = GetComponent<CapsuleCollider>();
        // As a trigger the capsule serves OnTriggerEntered, and look rays pass through it because
        // they ignore triggers.
        if (_capsuleCollider != null) _capsuleCollider.IsTrigger = true;
        if (_animator != null && _characterController != null)
        {
            _animator.ApplyRootMotion = true;
            _animator.RootMotionHandler = MoveByRootMotion;
        }

        var gun = WeaponSettings.Weapon;
        if (gun != null && (WeaponSettings.TimeBeforeShot < 0f || WeaponSettings.TimeBeforeShot > gun.ShootFrequency))
            Log.Error("EnemyBehaviour: WeaponSettings.timeBeforeShot has to be more or equal 0 and less than EnemyWeapon.shootFrequency");
        int waypoints = PatrollingSettings.Waypoints?.Length ?? 0;
        if (waypoints is 1 or 2)
            Log.Error("EnemyBehaviour: PatrollingSettings amount of waypoints has to be more than 2 or equal 0");
        if (!SceneObject.Tag.Contains("Enemy", StringComparison.Ordinal))
            Log.Error($"EnemyBehaviour: the tag of '{Name}' has to contain \"Enemy\".");
        if (Layers.LayerToName(SceneObject.Layer) != "EnemyBase")
            Log.Error($"EnemyBehaviour: '{Name}' has to be on the layer \"EnemyBase\".");
        // Without an eye PlayerRayNotice returns false, so such a soldier can still search after a
        // noise but does not attack.
        if (VisionSettings.VisionPosition == null)
            Log.Error($"EnemyBehaviour: '{Name}' has no VisionSettings.VisionPosition; it cannot see.");
    }

    // Horizontal locomotion comes from the clips; gravity is applied on its own.
    void MoveByRootMotion(Vector3 delta, Quaternion turn)
    {
        if (!_isAlive || _characterController == null || !_characterController.IsActiveAndEnabled) return;
        // The vertical part belongs to UpdateEnemyGravity. The clip's turn is not used either,
        // since LookAtPosition sets the facing.
        delta.Y = 0f;
        if (delta.LengthSquared() > 0f) _characterController.Move(delta);
    }

    protected override void OnFrame()
    {
        if (!_isAlive) return;
        if (_playerBehaviour == null || _player == null)
        {
            Patrol();
        }
        else if (!_playerBehaviour.IsAlive)
        {
            Patrol();
        }
        else
        {
            // engage means the player is noticed and the ray reaches him; search means walk to the
            // last noticed position. An engaged player out of range turns into a search further
            // down.
            bool engage = false, search = false;
            // Noise is tested first and needs no view cone. A player heard behind a wall fails the
            // ray, so the soldier goes to where the noise was instead of shooting.
            if (PlayerNoiseNotice())
            {
                _previousPlayerPosition = _player.Transform.Position;
                if (PlayerRayNotice()) engage = true;
                else { _state = EnemyState.Search; search = true; }
            }
            else if (PlayerVisionNotice() && PlayerRayNotice())
            {
                _previousPlayerPosition = _player.Transform.Position;
                engage = true;
            }
            else
            {
                // Losing the player turns an attack into a search within the same frame. No step
                // here sets Patrol again, so while the player lives a soldier who has noticed him
                // stays with the search.
                if (_state == EnemyState.Attack) _state = EnemyState.Search;
                if (_state == EnemyState.Search) search = true;
                else Patrol();
            }

            bool inRange = engage && DistaceToPlayer() < ShootRadius;
            // Runs on each frame without a target in range, so even one blocked frame restarts the
            // reaction time.
            if (!inRange) LoseAim();
            if (engage)
            {
                if (inRange)
                {
                    // Has to grow before ShootToPlayer, which compares it with ReactionTime and
                    // takes the spread from it.
                    _aimedFor += Time.Delta;
                    _state = EnemyState.Attack;
                    if (AI_Behaviour.AttackMotion == AttackMotion.Strafe) ShootingStrafe();
                    else { _forward = 0f; _strafe = 0f; }
                    ShootToPlayer();
                }
                else
                {
                    // The player is visible but too far away, so the soldier walks toward the
                    // position stored this frame until the radius is reached.
                    _state = EnemyState.Search;
                    search = true;
                }
            }

            if (search)
            {
                if (AI_Behaviour.SearchSettings == SearchSettings.Search) MoveToPosition(_previousPlayerPosition);
                else { _forward = 0f; _strafe = 0f; }
            }
        }

        if (_animator != null)
        {
            _animator.SetFloat(AnimatorParameters.ForwardHash, _forward);
            _animator.SetFloat(AnimatorParameters.StrafeHash, _strafe);
        }
        UpdateEnemyGravity();
    }

    // ---- senses ----

    public bool PlayerNoiseNotice() => _playerBehaviour != null && _playerBehaviour.Noise > DistaceToPlayer();

    /// <summary>
    /// Infinity for a missing player makes both the noise test and the range test fail without a
    /// check of their own.
    /// </summary>
    public float DistaceToPlayer() => _player == null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, _player.Transform.Position);

    public bool PlayerVisionNotice()
    {
        if (_player == null) return false;
        var to = _player.Transform.Position - Transform.Position;
        var fwd = Transform.Forward;
        float len = to.Length() * fwd.Length();
        // At the same spot there is no angle to measure and the division would fail, so the player
        // counts as seen.
        if (len < 1e-6f) return true;
        // Rounding can push the quotient just past 1, where Acos gives NaN and the comparison
        // below would be false; the clamp prevents that. Height counts too, as neither vector is
        // flattened.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(to, fwd) / len, -1f, 1f)) * (180f / MathF.PI);
        return angle <= _fieldOfView;
    }

    /// <summary>Where the last look ray went (its origin and hit point), for tests and debugging.</summary>
    public Vector3 LastRayOrigin { get; private set; }
    /// <summary>
    /// The point the ray was aimed at, even when something nearer stopped it.
    /// </summary>
    public Vector3 LastRayTarget { get; private set; }

    public bool PlayerRayNotice()
    {
        var eye = VisionSettings.VisionPosition;
        if (eye == null || _player == null) return false;
        var target = _player.Transform.Position + Vector3.UnitY * 1f;
        // The ray leaves along eye.Forward, so the eye must be turned before the cast; this
        // changes the eye's transform on each look.
        eye.LookAt(target);
        LastRayOrigin = eye.Position;
        LastRayTarget = target;
        var physics = Engine!.GetSystem<PhysicsWorld>();
        if (physics == null || !physics.RayCast(eye.Position, eye.Forward, out var hit, float.PositiveInfinity, VisionSettings.VisionLayers, TriggerQuery.Ignore))
            return false;
        var tag = hit.SceneObject.Tag;
        // Only the first thing hit counts, so cover hides the player. While he drives, a hit on an
        // object tagged "Car" counts as seeing him.
        return tag == _player.Tag || (tag == "Car" && _playerBehaviour != null && _playerBehaviour.IsDrivingVehicle);
    }

    // ---- steps ----

    public float LerpSpeed(float curSpeed, float destSpeed, float time) =>
        curSpeed + (destSpeed - curSpeed) * Math.Clamp(Time.Delta * time, 0f, 1f);

    public void LookAtPosition(Vector3 position)
    {
        var dir = position - Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var look = Transform.LookRotation(dir);
        // Dropping X and Z and normalizing what remains leaves a turn about the vertical axis, so
        // the soldier does not lean toward a higher or lower target.
        look.X = 0f;
        look.Z = 0f;
        if (look.LengthSquared() < 1e-12f) return;
        look = Quaternion.Normalize(look);
        // Covers a share of the remaining turn: at 0.02 s per frame that is 0.02 * 10, a fifth of
        // the way.
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(Time.Delta * 10f, 0f, 1f)));
    }

    public void Patrol()
    {
        var points = PatrollingSettings.Waypoints;
        if (points == null || points.Length == 0) return;
        // The array is public and may have become shorter since the index was last advanced.
        if (_waypointIndex >= points.Length) _waypointIndex = 0;
        var wp = points[_waypointIndex];
        if (wp?.Destination == null) return;
        _strafe = 0f;
        var dest = wp.Destination.Position;
        if (_agent != null)
        {
            _agent.SetDestination(dest);
            // Root motion carries the body where it faces, so he must face the next point of the
            // path rather than the final stop, which may lie behind a wall.
            LookAtPosition(_agent.SteeringTarget);
        }
        else LookAtPosition(dest);

        if (Vector3.Distance(Transform.Position, dest) <= 1.5f)
        {
            // LerpSpeed closes Time.Delta * 5 of the gap: at 0.02 s per frame a speed of 1 falls
            // to 0.9, then 0.81.
            _forward = LerpSpeed(_forward, 0f, 5f);
            _currentWaitTime -= Time.Delta;
            // With a WaitTime of 0 he moves on in the first frame within 1.5 units. The modulo
            // leads from the last stop back to the first.
            if (_currentWaitTime <= 0f) _waypointIndex = (_waypointIndex + 1) % points.Length;
        }
        else
        {
            _forward = LerpSpeed(_forward, 1f, 5f);
            _currentWaitTime = wp.WaitTime;
        }
    }

    public void MoveToPosition(Vector3 position)
    {
        _strafe = 0f;
        float target;
        if (_agent == null)
        {
            target = Vector3.Distance(Transform.Position, position) <= 1.3f ? 0f : 1f;
            if (target > 0f) LookAtPosition(position);
        }
        else
        {
            // A search calls this every frame, so a new path is requested only when the goal has
            // changed.
            if (_agent.Destination != position) _agent.SetDestination(position);
            if (_agent.RemainingDistance <= _agent.StoppingDistance) target = 0f;
            else
            {
                LookAtPosition(_agent.SteeringTarget);
                target = 1f;
            }
        }
        _forward = LerpSpeed(_forward, target, 5f);
    }

    public void ShootingStrafe()
    {
        _timeLeft += Time.Delta;
        // _shootingStrafeTime starts at 0, so the first running frame flips the direction at once
        // and _strafe begins at -1. Later flips come after a random 0.5 to 1.2 seconds.
        if (_timeLeft > _shootingStrafeTime)
        {
            _shootingStrafeTime = Random.Range(0.5f, 1.2f);
            _timeLeft = 0f;
            _canMoveLeft = !_canMoveLeft;
        }
        _forward = 0f;
        _strafe = _canMoveLeft ? 1f : -1f;
    }

    public void ShootToPlayer()
    {
        if (_player == null) return;
        var playerPos = _player.Transform.Position;
        if (_canLookAtPlayer) _previousFirePlayerPosition = playerPos;
        var gun = WeaponSettings.Weapon;
        // The rifle keeps its own interval and burst pause through CanShoot; the reaction time is
        // added here, counted from the start of unbroken sight in range.
        if (_canShoot && gun != null && gun.CanShoot && _aimedFor >= WeaponSettings.ReactionTime)
        {
            // Set after the aim point was chosen above, so this round still goes to the frozen
            // point and tracking resumes on the next frame.
            _canLookAtPlayer = true;
            gun.Fire(_previousFirePlayerPosition + Vector3.UnitY * 1.5f, WeaponSettings.SpreadAfter(_aimedFor, gun.Spread));
            // The aim freezes TimeBeforeShot before the rifle is ready again, after a round or a burst's pause.
            CallLater(nameof(CantLookAtPlayer), MathF.Max(0f, gun.LastWait - WeaponSettings.TimeBeforeShot));
        }
        // The body keeps turning to the player's real position even while the aim point is frozen.
        LookAtPosition(playerPos);
    }

    /// <summary>Out of sight or out of range: the next sighting takes the reaction time again and a fresh burst.</summary>
    void LoseAim()
    {
        // Called on many idle frames; zero means there is no aim to lose, so the work below is
        // done once per lost sighting.
        if (_aimedFor == 0f) return;
        _aimedFor = 0f;
        // A new sighting aims at where the player is then, not where he was when the last burst froze.
        _canLookAtPlayer = true;
        WeaponSettings.Weapon?.ResetBurst();
    }

    /// <summary>
    /// Scheduled after each round. With a wait of 0.14 s and TimeBeforeShot of 0.1 s, the aim
    /// follows the player for 0.04 s and then holds until the next round, so a player who keeps
    /// moving can leave the line of fire.
    /// </summary>
    public void CantLookAtPlayer()
    {
        _canLookAtPlayer = false;
        CallLater(nameof(CanShootAvailable), WeaponSettings.TimeBeforeShot);
    }

    public void CanShootAvailable() => _canShoot = true;

    public void UpdateEnemyGravity()
    {
        var mover = _characterController;
        if (mover == null || !mover.IsActiveAndEnabled) return;
        // A steady -1 on the ground keeps pressing the body down. In the air the value grows by
        // gravity: half a second after leaving the ground it is about -1 - 4.9 = -5.9.
        _vSpeed = mover.IsGrounded ? -1f : _vSpeed - _gravity * Time.Delta;
        _moveDirection.Y = _vSpeed - MathF.Min(0f, mover.Velocity.Y);
        mover.Move(_moveDirection * Time.Delta);
    }

    // ---- damage and death ----

    public void ApplyDamage(float damage, Vector3 hitPosition)
    {
        // Hits on a body already dead must not reach the kill count below.
        if (!_isAlive) return;
        if (BloodEffect != null)
        {
            BloodEffect.Transform.Position = hitPosition;
            BloodEffect.Stop();
            BloodEffect.Play();
        }
        _HP -= damage;
        if (_HP <= 0f)
        {
            // DiedEvent is raised inside this call, so an EnemyGenerator may already have sent its
            // next wave before the kill is counted.
            EnemyDie();
            LevelBasedGameCompleted();
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // A touching car kills outright, whatever HP is left, but only while the player is
        // driving.
        if (!_isAlive || other.SceneObject.Tag != "Car") return;
        if (_playerBehaviour != null && _playerBehaviour.IsDrivingVehicle) EnemyDie();
    }

    public void CaughtInGrenadeBlast(PlayerGrenade grenade) => EnemyDie();

    public void EnemyDie()
    {
        if (!_isAlive) return;
        // Set before anything else happens, so a DiedEvent listener that calls back into EnemyDie
        // or ApplyDamage is turned away.
        _isAlive = false;
        if (_characterController != null) _characterController.Enabled = false;
        if (_capsuleCollider != null) _capsuleCollider.Enabled = false;
        if (_agent != null) _agent.Enabled = false;

        if (DeathSettings.IsRagdolled)
        {
            // A running animator would keep posing the bones against the physics.
            if (_animator != null) _animator.Enabled = false;
            // Collected afresh, so bodies attached or removed since the first frame are handled
            // correctly.
            _bodies.Clear();
            SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
            foreach (var rb in _bodies) rb.IsKinematic = false;
        }
        else _animator?.SetTrigger(AnimatorParameters.DieHash);

        foreach (var item in DeathSettings.Items)
        {
            if (item == null) continue;
            // Detached first, so the item falls by its own body instead of following the
            // soldier's; it then needs its own Destroy.
            if (item.Parent != null) item.SetParent(null);
            var rb = item.SceneObject.GetComponent<RigidBody>();
            if (rb != null) rb.IsKinematic = false;
            Destroy(item.SceneObject, DeathSettings.EnemyDieTime);
        }

        // EnemyGenerator counts its wave down on this event and EnemyRadarableObject removes the
        // radar marker, both well before the corpse itself goes.
        DiedEvent?.Invoke();

        Destroy(SceneObject, DeathSettings.EnemyDieTime);
        if (BloodEffect != null) Destroy(BloodEffect.SceneObject, BloodEffect.Duration);
    }

    /// <summary>Counts the kill for missions that are won by kills.</summary>
    public void LevelBasedGameCompleted()
    {
        M_GameManager.mee?.MoneyBurstAt(Transform.Position);
        int level = LevelSelection.SelectedLevelTemp;
        int target = KillsToFinish(level);
        if (target > 0)
        {
            // The count is static and shared by all soldiers. On level 1 the target is 4, so the
            // fourth kill finishes the game; on level 6 the target is 0 and nothing is counted.
            M_GameManager.enemiesCount++;
            if (M_GameManager.enemiesCount >= target)
            {
                if (level == 3 && gameManager?.confettiParticle != null)
                    M_GameManager.mee?.MoneyBurstAt(gameManager.confettiParticle.Transform.Position);
                gameManager?.FinishGame();
            }
        }
        M_GameManager.mee?.distanceObject?.SetActive(false);
    }

    /// <summary>Kills that win a mission by level index; 0 where kills are not counted.</summary>
    public static int KillsToFinish(int level) => level switch
    {
        1 => 4,
        2 or 3 or 4 or 5 => 2,
        7 => 3,
        11 => 1,
        _ => 0,
    };
}
