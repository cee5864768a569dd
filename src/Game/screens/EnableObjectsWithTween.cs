using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A panel that springs open sideways each time it is shown.</summary>
public class EnableObjectsWithTween : Behaviour
{
    protected override void OnEnabled()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new System.Numerics.Vector3(0f, s.Y, s.Z);
        Engine!.Tweens().ScaleAxis(SceneObject, 0, 1f, 0.5f).SetEase(Ease.BounceOut).SetUnscaled();
    }
}
