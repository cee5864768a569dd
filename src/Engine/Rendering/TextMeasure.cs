using System.Numerics;

namespace Korvane.Engine;

/// <summary>Measures text for layout in pixels at a font size. A window host registers the real font metrics with
/// its engine (<see cref="Install"/>); an engine without one uses an estimate from the character count.</summary>
public interface ITextMeasure
{
    Vector2 Measure(string text, float size, bool bold);
}

public static class TextMeasure
{
    sealed class Estimate : ITextMeasure
    {
        public Vector2 Measure(string text, float size, bool bold) => new(text.Length * size * (bold ? 0.6f : 0.56f), size);
    }

    /// <summary>The character-count estimate used headless.</summary>
    public static readonly ITextMeasure Estimated = new Estimate();

    public static void Install(GameEngine engine, ITextMeasure measure) => engine.Services.Set(measure);

    /// <summary>The engine's measure, or the estimate when it has none (or there is no engine).</summary>
    public static ITextMeasure Of(GameEngine? engine) => engine?.Services.Get<ITextMeasure>() ?? Estimated;
}
