/*
 * Enabling schedules StartMove, whose tween calls Reverse on completion; Reverse flips the path
 * and calls StartMove again, so each leg starts the next.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>A mission flyer shuttling along a path of transforms forever, facing where it goes.</summary>
public sealed class drawPath : Behaviour
{
    public SceneObject? helichopter;
    public Transform[] movePath = Array.Empty<Transform>();
    public float travelTime = 25f;

    Vector3[] _points = Array.Empty<Vector3>();
    Action? _again;
    int _tween = -1;

    protected override void OnEnabled() => CallLater(nameof(StartMove), 0.1f);

    protected override void OnDisabled()
    {
        CancelCall(nameof(StartMove));
        if (_tween >= 0) Engine?.Tweens().Stop(_tween);
        _tween = -1;
    }

    public void StartMove()
    {
        // Returning here also ends the shuttling, as no new tween is left to call Reverse.
        if (helichopter == null || movePath.Length == 0) return;
        if (_points.Length != movePath.Length) _points = new Vector3[movePath.Length];
        // Read afresh for each leg, so a path transform that moves mid-leg counts from the next
        // one.
        for (int i = 0; i < movePath.Length; i++) _points[i] = movePath[i].Position;
        _again ??= Reverse;
        // Linear, oriented along the path.
        var t = Engine!.Tweens().MovePath(helichopter, _points, travelTime, orient: true, lookAhead: 0.01f)
            .SetEase(Ease.Linear).OnComplete(_again);
        _tween = t.Id;
    }

    void Reverse()
    {
        // Flips the public array in place: A, B, C becomes C, B, A, and the next leg starts from
        // C.
        Array.Reverse(movePath);
        StartMove();
    }
}
