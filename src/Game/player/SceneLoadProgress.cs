using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>
/// The loading page's routine: start a background load with activation held, show its progress in a slider
/// (0 to 100) and a "{0}%" text every frame, and at 0.9 show 100 and let the scene in.
/// </summary>
public static class SceneLoadProgress
{
    /// <summary>Home and menu loads show whole percents; the replay load shows the progress unrounded.</summary>
    public static float Percent(float progress, bool wholePercent) =>
        wholePercent ? MathF.Floor(progress * 100f) : progress * 100f;

    public static string Text(float percent) => string.Format(CultureInfo.InvariantCulture, "{0}%", percent);

    public static IEnumerator Run(GameEngine engine, int buildIndex, bool wholePercent, UiSlider? slider, UiText? text,
                                  Action<SceneLoadOperation>? started = null, Action? ready = null) =>
        Run(() => engine.LoadSceneInBackground(buildIndex), wholePercent, slider, text, started, ready);

    /// <summary>The same by scene name.</summary>
    public static IEnumerator Run(GameEngine engine, string scene, bool wholePercent, UiSlider? slider, UiText? text,
                                  Action<SceneLoadOperation>? started = null, Action? ready = null) =>
        Run(() => engine.LoadSceneInBackground(scene), wholePercent, slider, text, started, ready);

    static IEnumerator Run(Func<SceneLoadOperation?> load, bool wholePercent, UiSlider? slider, UiText? text,
                           Action<SceneLoadOperation>? started, Action? ready)
    {
        if (slider != null) slider.Value = 0f;
        yield return new WaitUnscaledSeconds(0.1f);
        var op = load();
        if (op == null) yield break;
        op.AllowSceneActivation = false;
        started?.Invoke(op);
        while (!op.IsDone)
        {
            Show(Percent(op.Progress, wholePercent));
            if (op.Progress >= 0.9f)
            {
                Show(100f);
                ready?.Invoke();
                op.AllowSceneActivation = true;
            }
            yield return null;
        }

        void Show(float percent)
        {
            if (slider != null) slider.Value = percent;
            if (text != null) text.Text = Text(percent);
        }
    }
}
