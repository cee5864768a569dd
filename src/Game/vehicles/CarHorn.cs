using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>Sounds a horn when a car comes into its trigger volume.</summary>
public class CarHorn : Behaviour
{
    public SceneObject? Horn;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Car") return;
        Horn?.GetComponent<AudioSource>()?.Play();
    }
}
