using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>
/// Lets the hero take a car: when the aim falls on a car within reach the get-in prompt shows, the use input
/// seats him and hands the controls to the car; the use input again puts him back on foot beside it. Each step
/// is announced by an event that the hero, the camera, the touch controls and the prompt listen to.
/// </summary>
public class PlayerVehicleAbility : Behaviour
{
    public bool hideSkinWhileDriving = true;
    public SceneObject? skin;
    public List<SceneObject> disappearingUI = new();
    public TPSCamera? tpsCamera;
    InputController? _inputController;
    bool _isDriving;
    public event Action? OnPlayerGetInVehicleEvent;
    public event Action? OnPlayerGetOutVehicleEvent;
    public event Action? OnVehicleDetectedEvent;
    public event Action? OnVehicleDeselectedEvent;
    bool _isCarDetected;
    public float minVehicleDistance = 3f;
    public Vehicle? currentVechicleBehaviour;

    AnimationController? _animator;
    PlayerBehaviour? _player;

    public bool IsDriving => _isDriving;
    public bool IsCarDetected => _isCarDetected;

    protected override void OnFirstFrame()
    {
        _inputController = FindWithTag("Input")?.GetComponent<InputController>();
        _animator = GetComponent<AnimationController>();
        _player = GetComponent<PlayerBehaviour>();
    }

    protected override void OnFrame()
    {
        var input = _inputController;
        if (input == null) return;
        // The get-in and get-out paths are exclusive within a frame.
        if (_isDriving)
        {
            UpdatePlayerPositionInVehicle();
            if (input.IsUsePressed)
            {
                GetOutVehicle();
                if (_animator != null) _animator.Enabled = true;
            }
        }
        else
        {
            CheckVehicleDetection();
            if (input.IsUsePressed && _isCarDetected && (_player == null || _player.IsAlive))
            {
                if (_animator != null) _animator.Enabled = false;
                GetInVehicle();
            }
        }
    }

    /// <summary>Raises the detected and deselected events when the result of the detection changes.</summary>
    public void CheckVehicleDetection()
    {
        bool near = CheckNearbyVehicles();
        if (near == _isCarDetected) return;
        _isCarDetected = near;
        if (near) OnVehicleDetectedEvent?.Invoke();
        else OnVehicleDeselectedEvent?.Invoke();
    }

    /// <summary>The aim is on a car, closer than the reach, that has not blown up.</summary>
    public bool CheckNearbyVehicles()
    {
        var input = _inputController;
        if (input == null || input.HitObjectTag != "Car") return false;
        var hit = input.HitOjbect;
        if (hit == null) return false;
        if (Vector3.Distance(Transform.Position, hit.Transform.Position) >= minVehicleDistance) return false;
        var hp = hit.GetComponentInParent<VehicleHP>();
        return hp == null || !hp.WasExplode;
    }

    public void GetInVehicle()
    {
        var hit = _inputController?.HitOjbect;
        var vehicle = hit?.GetComponentInParent<Vehicle>();
        if (hit == null || vehicle == null)
        {
            Log.Error("PlayerVehicleAbility: the car under the aim has no Vehicle.");
            if (_animator != null) _animator.Enabled = true;
            return;
        }
        currentVechicleBehaviour = vehicle;
        _isDriving = true;
        // Start fresh when he gets out: the prompt was hidden on the way in.
        _isCarDetected = false;
        for (int i = 0; i < disappearingUI.Count; i++) disappearingUI[i].SetActive(false);
        tpsCamera?.SetVehicleTransform(hit.Transform);
        vehicle.PlayerGetIn();
        if (hideSkinWhileDriving) skin?.SetActive(false);
        OnPlayerGetInVehicleEvent?.Invoke();
    }

    public void GetOutVehicle()
    {
        var vehicle = currentVechicleBehaviour;
        vehicle?.PlayerGetOut();
        _isDriving = false;
        for (int i = 0; i < disappearingUI.Count; i++) disappearingUI[i].SetActive(true);
        var stand = vehicle?.PlayerStand;
        // 1.5 up and 3 toward negative world z of the exit point, whatever way the car faces.
        if (stand != null) Transform.Position = OnTheGround(stand.Position + new Vector3(0f, 1.5f, -3f));
        if (hideSkinWhileDriving) skin?.SetActive(true);
        OnPlayerGetOutVehicleEvent?.Invoke();
        // Upright; the heading comes from the camera this frame.
        Transform.Rotation = Transform.FromEuler(0f, Transform.EulerAngles.Y, 0f);
        if (stand != null) stand.LocalScale = new Vector3(10f, 10f, 10f);
    }

    /// <summary>
    /// The exit point, or the ground under it when the point is below the ground (a car on its side or roof
    /// puts its exit point low): the hero must not be let out under the street to fall forever.
    /// </summary>
    Vector3 OnTheGround(Vector3 at)
    {
        var physics = Engine?.GetSystem<PhysicsWorld>();
        if (physics == null) return at;
        const float above = 6f;
        int mask = PhysicsWorld.DefaultQueryMask & ~(1 << Layers.Vehicle) & ~(1 << Layers.Player)
                   & ~(1 << Layers.Pedestrian) & ~(1 << Layers.Ragdoll) & ~(1 << Layers.EnemyBase) & ~(1 << Layers.EnemyDamagable);
        if (physics.RayCast(at + Vector3.UnitY * above, -Vector3.UnitY, out var hit, above + 1f, mask, TriggerQuery.Ignore)
            && hit.Point.Y > at.Y)
            at.Y = hit.Point.Y + 0.05f;
        return at;
    }

    /// <summary>Seats the hero: he rides at the seat's pose.</summary>
    public void UpdatePlayerPositionInVehicle()
    {
        var seat = currentVechicleBehaviour?.PlayerSit;
        if (seat != null) Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
    }
}
