/*
 * Animates a loading panel each time it is enabled, on unscaled tweens so that a changed time
 * scale does not affect them.
 */
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The loading panel's look: its bar grows in, and its icon keeps turning.</summary>
public class Loading : Behaviour
{
    public SceneObject? loadingParent, loadingIcon;
    int _spin = -1;

    protected override void OnEnabled()
    {
        var tweens = Engine!.Tweens();
        if (loadingParent != null)
        {
            var s = loadingParent.Transform.LocalScale;
            // Flattened first, so the bar grows from nothing: 1 s delay plus 0.5 s of growth makes
            // it full after 1.5 s.
            loadingParent.Transform.LocalScale = new System.Numerics.Vector3(s.X, 0f, s.Z);
            tweens.ScaleAxis(loadingParent, 1, 1f, 0.5f).SetEase(Ease.CubicInOut).SetDelay(1f).SetUnscaled();
        }
        if (loadingIcon != null)
            _spin = tweens.RotateBy(loadingIcon, System.Numerics.Vector3.UnitZ, 900f, 1f).SetLoop(LoopMode.PingPong).SetUnscaled().Id;
    }

    protected override void OnDisabled()
    {
        // -1 means no spin was started, so there is nothing to stop.
        if (_spin >= 0) Engine?.Tweens().Stop(_spin);
        _spin = -1;
    }
}
