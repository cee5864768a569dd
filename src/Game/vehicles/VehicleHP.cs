using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A car that can blow up: once, with a flame, smoke and a bang, the car thrown up a little, braked for good
/// and left burnt out (its paint and glass charred, its lamps dark). An exploded car is never taken again.
/// </summary>
public class VehicleHP : Behaviour
{
    public AudioSource? _explosionSound;
    public ParticleEmitter? _flameEffect;
    public WheelDrive? _wheelDrive;

    /// <summary>Smoke that keeps rising from the wreck, and the burning's crackle.</summary>
    public ParticleEmitter? _smokeEffect;
    public AudioSource? _fireSound;
    /// <summary>Renderers that turn to <see cref="burntMaterial"/>, and lamps that go dark.</summary>
    public List<MeshRenderer> burntRenderers = new();
    public Material? burntMaterial;
    public List<MeshRenderer> lamps = new();
    public Material? deadLampMaterial;
    /// <summary>Newton-seconds of the blast's kick up through the car's floor.</summary>
    public float explosionLift = 7000f;

    bool _wasExplode;
    public bool WasExplode => _wasExplode;

    protected override void OnCreated() => _wheelDrive ??= GetComponent<WheelDrive>();

    public void Explode()
    {
        if (_wasExplode) return;
        _wasExplode = true;
        _flameEffect?.Play();
        _explosionSound?.Play();
        _smokeEffect?.Play();
        _fireSound?.Play();
        _wheelDrive?.Brake();
        GetComponent<Vehicle>()?.IdleSound?.Stop();

        if (burntMaterial != null)
            for (int i = 0; i < burntRenderers.Count; i++) burntRenderers[i].Material = burntMaterial;
        if (deadLampMaterial != null)
            for (int i = 0; i < lamps.Count; i++) lamps[i].Material = deadLampMaterial;

        var body = GetComponent<RigidBody>();
        if (body != null && explosionLift > 0f)
        {
            // Off centre, so the wreck rocks as it lands.
            var at = Transform.TransformPoint(new Vector3(0.4f, -0.2f, 0.6f));
            body.AddForceAtPosition(Vector3.UnitY * explosionLift, at, ForceMode.Impulse);
        }
    }
}
