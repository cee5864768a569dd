using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A pulse: half a second after it is enabled, its object's scale swings back and forth for ever.</summary>
public class PingPong : Behaviour
{
    public float X = 1.1f;
    public float Y = 1.1f;
    public float time = 0.2f;
    public float startAfter = 0.5f;
    public Ease effectType = Ease.Linear;

    int _tween;
    Vector3 _rest = Vector3.One;

    protected override void OnEnabled()
    {
        _rest = Transform.LocalScale;
        CallLater(nameof(TweenIn), startAfter);
    }

    public void TweenIn()
    {
        var tweens = Engine!.Tweens();
        tweens.Stop(_tween);
        _tween = tweens.ScaleBy(SceneObject, new Vector3(X, Y, 1f), time).SetEase(effectType).SetLoop(LoopMode.PingPong).Id;
    }

    /// <summary>True while the pulse tween runs.</summary>
    public bool IsPulsing => _tween != 0 && Engine != null && Engine.Tweens().IsRunning(_tween);

    protected override void OnDisabled()
    {
        CancelCall(nameof(TweenIn));
        if (Engine == null) return;
        Engine.Tweens().Stop(_tween);
        _tween = 0;
        Transform.LocalScale = _rest;
    }
}
