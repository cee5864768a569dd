/*
 * Turns a left press on this object's collider into a call of m_OnMouseClicked, by casting a ray
 * from the main camera through the pointer.
 */
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>Runs its actions when the pointer is pressed on this object's collider in the world.</summary>
public class OnMouseButtonClick_qel : Behaviour
{
    public Action? m_OnMouseClicked;

    protected override void OnFrame()
    {
        var input = Input;
        if (!input.Mouse.WasPressed(MouseButton.Left) || input.PointerLocked) return;
        var ui = Engine!.GetSystem<UiSystem>();
        // A press the UI has taken must not also act on the world behind it.
        if (ui != null && ui.PressTakenByUi) return;
        var cam = Engine.GetSystem<RenderWorld>()?.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(input.Mouse.Position);
        // Reaches 500 units and also hits trigger colliders.
        if (!Engine.Physics().RayCast(ray.Origin, ray.Direction, out var hit, 500f, triggers: TriggerQuery.Collide)) return;
        // Colliders on child objects count as this object.
        if (hit.SceneObject == SceneObject || hit.SceneObject.Transform.IsChildOf(Transform)) m_OnMouseClicked?.Invoke();
    }
}
