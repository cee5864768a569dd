using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>Marks its own object to survive scene loads when created (run-long objects a scene builds).</summary>
public class SurviveSceneLoads : Behaviour
{
    protected override void OnCreated() => Engine!.KeepAcrossScenes(SceneObject);
}
