using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>A pixel rectangle of the immediate-mode interface (origin top-left).</summary>
public readonly record struct GuiRect(float x, float y, float width, float height);

/// <summary>How an immediate-mode label looks. Drawing code may change the text colour between draws.</summary>
public sealed class GuiStyle
{
    public string Name { get; }
    public Color NormalTextColor { get; set; } = Color.White;
    public float FontSize { get; set; } = 20f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }

    public GuiStyle(string name) { Name = name; }
}

/// <summary>The named label styles of the immediate-mode interface; one skin per engine.</summary>
public sealed class GuiSkin
{
    readonly Dictionary<string, GuiStyle> _styles = new(StringComparer.Ordinal);
    /// <summary>Used for names the skin doesn't have.</summary>
    public GuiStyle Fallback { get; } = new("none");

    public GuiSkin()
    {
        Add(new GuiStyle("label"));
        Add(new GuiStyle("box") { Alignment = TextAnchor.UpperCenter });
        Add(new GuiStyle("button") { Alignment = TextAnchor.MiddleCenter, Bold = true });
    }

    public GuiStyle Add(GuiStyle style)
    {
        _styles[style.Name] = style;
        return style;
    }

    public bool TryGetStyle(string name, out GuiStyle style)
    {
        if (_styles.TryGetValue(name, out var s)) { style = s; return true; }
        style = Fallback;
        return false;
    }

    /// <summary>The engine's skin, made on first use.</summary>
    public static GuiSkin Of(GameEngine engine)
    {
        var skin = engine.Services.Get<GuiSkin>();
        if (skin == null) engine.Services.Set(skin = new GuiSkin());
        return skin;
    }
}
