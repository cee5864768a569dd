using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>A tyre that spins by a fixed step every frame, in the city scene only.</summary>
public class rotatetyre : Behaviour
{
    public float weelspeed = 100f;
    public bool needtorotate;

    /// <summary>The scene in which tyres spin.</summary>
    public const string SpinningScene = "Korvane";

    protected override void OnEnabled()
    {
        if (Engine?.ActiveScene.Name == SpinningScene) needtorotate = true;
    }

    protected override void OnFrame()
    {
        // A step per frame, as designed: not scaled by the frame time.
        if (needtorotate) Transform.Rotate(new Vector3(weelspeed, 0f, 0f));
    }
}
