using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>The option panel: it springs open in height when shown and is folded flat when hidden.</summary>
public class Options : Behaviour
{
    protected override void OnEnabled()
    {
        Main_menu_manager.mee?.ShowMusicVolume();
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, 0f, s.Z);
        Engine!.Tweens().ScaleAxis(SceneObject, 1, 1f, 0.5f).SetEase(Ease.BounceOut).SetUnscaled();
    }

    protected override void OnDisabled()
    {
        Engine?.Tweens().StopAll(SceneObject);
        Transform.LocalScale = new Vector3(1f, 0f, 1f);
    }
}
