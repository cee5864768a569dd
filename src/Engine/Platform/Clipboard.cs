namespace Korvane.Engine;

/// <summary>The system clipboard, as far as the game writes to it.</summary>
public interface IClipboard
{
    /// <summary>Puts a text on the clipboard; false (with an error line from the caller) when the system refused it.</summary>
    bool SetText(string text);
}

/// <summary>No window: keeps what it was given, so tests and scripted runs can see it.</summary>
public sealed class HeadlessClipboard : IClipboard
{
    public readonly List<string> Written = new();
    public string? Text => Written.Count > 0 ? Written[^1] : null;

    public bool SetText(string text)
    {
        Written.Add(text);
        return true;
    }
}

public static class Clipboard
{
    /// <summary>The engine's clipboard; a headless one is made on first use when the host installed none.</summary>
    public static IClipboard Of(GameEngine engine)
    {
        var c = engine.Services.Get<IClipboard>();
        if (c != null) return c;
        c = new HeadlessClipboard();
        engine.Services.Set(c);
        return c;
    }
}
