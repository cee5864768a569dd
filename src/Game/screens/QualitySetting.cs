using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The graphics quality button of a settings page: each click moves to the next level (low, medium, high), which
/// applies at once and is kept for the next start. Antialiasing, part of high, takes effect when the window opens.
/// </summary>
public class QualitySetting : Behaviour
{
    public UiButton? _button;
    public UiText? _label;
    public AudioSource? _click;

    protected override void OnFirstFrame()
    {
        if (_button != null) _button.Clicked += Next;
        Show();
    }

    public QualityLevel Current => Engine?.GetSystem<RenderWorld>()?.Quality.Level ?? QualityLevel.Medium;

    public void Next()
    {
        var world = Engine?.GetSystem<RenderWorld>();
        if (world == null) return;
        var level = world.Quality.Level switch
        {
            QualityLevel.Low => QualityLevel.Medium,
            QualityLevel.Medium => QualityLevel.High,
            _ => QualityLevel.Low,
        };
        Set(level);
        _click?.Play();
    }

    public void Set(QualityLevel level)
    {
        var world = Engine?.GetSystem<RenderWorld>();
        if (world == null) return;
        world.Quality = RenderQuality.For(level);
        world.QualityChosen = true;
        Preferences.TryCurrent?.SetString(RenderQuality.PreferenceKey, RenderQuality.Name(level));
        Show();
    }

    void Show()
    {
        if (_label == null) return;
        var q = Engine?.GetSystem<RenderWorld>()?.Quality ?? RenderQuality.Medium;
        string name = RenderQuality.Name(q.Level);
        _label.Text = "Graphics: " + char.ToUpperInvariant(name[0]) + name[1..];
    }
}
