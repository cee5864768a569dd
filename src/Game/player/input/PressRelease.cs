using Korvane.Engine;

namespace Korvane.Game.Player.Input;

/// <summary>An on-screen control that calls one operation when pressed and, optionally, another when released.</summary>
public sealed class PressRelease : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down;
    public Action? Up;

    public void OnPointerDown(PointerEvent e) => Down?.Invoke();
    public void OnPointerUp(PointerEvent e) => Up?.Invoke();
}
