using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// Where a level puts a police car that chases the player. The car comes from the game's police car template
/// once the city has one; until then the spot stays empty, quietly.
/// </summary>
public class PoliceCarSpawn : Behaviour
{
    public const string DefaultTemplate = "Vehicles/PoliceCar";

    public string templatePath = DefaultTemplate;
    public SceneObject? spawned;

    protected override void OnFirstFrame()
    {
        var template = Engine!.Resources.Load(templatePath);
        if (template == null) return;
        spawned = Instantiate(template, Transform.Position, Transform.Rotation);
    }
}
