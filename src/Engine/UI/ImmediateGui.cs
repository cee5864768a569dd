using System.Numerics;

namespace Korvane.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Immediate-mode drawing: a label is drawn in the frame it is asked for, and only then.</summary>
public sealed class ImmediateGui : EngineSystem
{
    public override int Order => 1100;

    /// <summary>Draws text aligned inside a pixel rectangle (origin top-left).</summary>
    public void Label(Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false)
    {
        var render = Engine.GetOrAddSystem<RenderWorld>();
        var m = TextMeasure.Of(Engine).Measure(text, fontSize, bold);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = position.X + col * (size.X - m.X) / 2f;
        float y = position.Y + row * (size.Y - m.Y) / 2f;
        render.Overlay.Text(text, new Vector2(x, y), fontSize, color, bold);
    }
}
