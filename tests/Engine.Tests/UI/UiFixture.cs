using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.UI;

/// <summary>A headless engine with one canvas and helpers that drive the mouse the way the desktop host does.</summary>
sealed class UiFixture
{
    public readonly GameEngine Engine = new();
    public readonly HeadlessHost Host;
    public readonly SceneObject Canvas;

    public UiFixture(Vector2? screen = null)
    {
        Host = new HeadlessHost(Engine, 0.125f);
        Engine.Input.ScreenSize = screen ?? new Vector2(1280, 720);
        Canvas = Ui.Canvas();
        Engine.Spawn(Canvas);
    }

    public UiSystem System => Engine.GetSystem<UiSystem>()!;
    public DrawList2D Overlay => Engine.GetSystem<RenderWorld>()!.Overlay;

    /// <summary>Window pixel point of a canvas point given with +Y up from the lower-left corner (1280×720 window).</summary>
    public Vector2 Screen(float x, float y) => new(x, Engine.Input.ScreenSize.Y - y);

    public void MoveTo(Vector2 p)
    {
        Engine.Input.Mouse.SetPosition(p);
        Host.Step();
    }

    public void Press(Vector2 p)
    {
        Engine.Input.Mouse.SetPosition(p);
        Engine.Input.Mouse.SetButton(MouseButton.Left, true);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Engine.Input.Mouse.SetPosition(p);
        Engine.Input.Mouse.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }
}
