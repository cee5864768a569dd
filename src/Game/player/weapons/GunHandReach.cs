using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>
/// Pins the left hand to the held gun while the arms layer is in a holding state, and lets go smoothly otherwise
/// (reloads, reactions, death). Runs in the controller's reach hook.
/// </summary>
public sealed class GunHandReach : Behaviour
{
    public float BlendSpeed = 6f;
    AnimationController? _anim;
    Action<AnimationController>? _hook;
    float _weight;

    protected override void OnEnabled()
    {
        _anim = GetComponent<AnimationController>();
        if (_anim == null) { Log.Error("GunHandReach: no AnimationController on the object."); return; }
        _hook ??= Reach;
        _anim.Reaching += _hook;
        _weight = Holding(_anim) ? 1f : 0f;
    }

    protected override void OnDisabled()
    {
        if (_anim != null && _hook != null) _anim.Reaching -= _hook;
    }

    static bool Holding(AnimationController a) =>
        a.LeftHand.Target != null && a.Graph != null && a.Graph.Layers.Count > 1 &&
        (a.IsInState("Armed", 1) || a.IsInState("Aim", 1)) && !a.IsInTransition(1);

    void Reach(AnimationController a)
    {
        float goal = Holding(a) ? 1f : 0f;
        float step = BlendSpeed * (Engine?.Clock.FrameDelta ?? 0f);
        _weight = goal > _weight ? MathF.Min(goal, _weight + step) : MathF.Max(goal, _weight - step);
        a.LeftHand.SetWeight(_weight);
    }
}
