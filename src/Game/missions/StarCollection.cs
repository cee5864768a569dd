using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A spinning star that the player collects by walking into it.</summary>
public class StarCollection : Behaviour
{
    protected override void OnFrame() =>
        Transform.Rotation = Transform.FromEuler(0, 100f * Time.Delta, 0) * Transform.Rotation;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == "Player") Destroy(SceneObject);
    }
}
