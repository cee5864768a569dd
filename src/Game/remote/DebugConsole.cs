/*
 * Copies the newest log lines into a buffer each frame and draws them, coloured by level, on a
 * translucent panel.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Remote;

/// <summary>The testers' on-screen log: the newest lines of the engine's log over the game, errors in red.</summary>
public class DebugConsole : Behaviour
{
    public int lines = 14;
    public float fontSize = 15f;
    LogLine[] _buffer = Array.Empty<LogLine>();

    protected override void OnFrame()
    {
        var engine = Engine!;
        var world = engine.GetSystem<RenderWorld>();
        if (world == null) return;
        if (_buffer.Length != lines) _buffer = new LogLine[Math.Max(lines, 1)];
        int n = engine.Log.CopyLast(_buffer);
        float lineHeight = fontSize + 3f;
        var screen = engine.Input.ScreenSize;
        // With the default 14 lines of height 18 the text takes 252, so on a screen 720 high it
        // starts at 460.
        var origin = new Vector2(8, screen.Y - 8 - lineHeight * _buffer.Length);
        world.DrawRect(origin - new Vector2(4, 4), new Vector2(Math.Min(screen.X - 8, 900), lineHeight * _buffer.Length + 8), new Color(0, 0, 0, 0.6f));
        // Rows stop at the count CopyLast returned, but the panel is sized by the whole buffer, so
        // a short log does not shrink it.
        for (int i = 0; i < n; i++)
        {
            var l = _buffer[i];
            var color = l.Level == LogLevel.Error ? new Color(1f, 0.45f, 0.4f) : l.Level == LogLevel.Warning ? Color.Yellow : new Color(0.85f, 0.9f, 0.85f);
            world.DrawText(l.Text, origin + new Vector2(0, i * lineHeight), fontSize, color, shadow: false);
        }
    }
}
