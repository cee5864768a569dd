using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The HUD's minimap: the city seen from above (north up) around the <see cref="minimap"/> eye that follows the
/// player, with the hero's arrow in the middle and the mission's target marker, held at the rim when far.
/// </summary>
public class MinimapView : Behaviour
{
    /// <summary>Canvas units per metre.</summary>
    public float scale = 1.1f;
    public minimap? eye;
    /// <summary>Holds the city drawing, laid out in metres × scale from the world origin.</summary>
    public UiRect? map;
    public UiRect? heroMarker;
    public UiRect? targetMarker;
    public Transform? hero;

    UiRect? _frame;

    protected override void OnFirstFrame() => _frame = GetComponent<UiRect>();

    protected override void OnAfterFrame()
    {
        if (eye == null || map == null) return;
        var at = eye.Transform.Position;
        map.AnchoredPosition = new Vector2(-at.X * scale, -at.Z * scale);
        if (heroMarker != null && hero != null)
        {
            var f = hero.Forward;
            // UI angles turn counter-clockwise; a hero facing east points right.
            float angle = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            heroMarker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        }
        if (targetMarker == null) return;
        var target = M_GameManager.mee?.target;
        bool show = target != null && M_GameManager.PlayerCharAlive;
        if (targetMarker.SceneObject.ActiveSelf != show) targetMarker.SceneObject.SetActive(show);
        if (!show) return;
        var d = new Vector2(target!.Position.X - at.X, target.Position.Z - at.Z) * scale;
        float rim = _frame != null ? MathF.Min(_frame.Size.X, _frame.Size.Y) * 0.5f - 8f : 80f;
        float len = d.Length();
        if (len > rim) d *= rim / len;
        targetMarker.AnchoredPosition = d;
    }
}
