using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A panel that springs open sideways each time it is shown.</summary>
public class EnableObjectsWithTween : Behaviour
{
    protected override void OnEnabled() => SpringOpenWidth(SceneObject);

    /// <summary>Folds an object flat sideways and springs it back to full width in half a second (real time).</summary>
    public static void SpringOpenWidth(SceneObject o)
    {
        var s = o.Transform.LocalScale;
        o.Transform.LocalScale = new Vector3(0f, s.Y, s.Z);
        o.Engine?.Tweens().ScaleAxis(o, 0, 1f, 0.5f).SetEase(Ease.BounceOut).SetUnscaled();
    }
}
