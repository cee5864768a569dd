using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>How every pop-up page comes in: from 1000 units above its rest place, with a spring.</summary>
public static class PageSlide
{
    /// <summary>Slides <paramref name="panel"/> to <paramref name="rest"/> (its anchored position). Real time, so a
    /// page opened over a stopped game still arrives.</summary>
    public static void In(SceneObject? panel, Vector2 rest, float seconds)
    {
        if (panel?.Engine is not { } engine) return;
        var tweens = engine.Tweens();
        tweens.StopAll(panel);
        var rect = panel.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = new Vector2(rest.X, rest.Y + 1000f);
        tweens.Move(panel, new Vector3(rest, 0), seconds).From(new Vector3(rest.X, rest.Y + 1000f, 0)).SetEase(Ease.Spring).SetUnscaled();
    }

    /// <summary>A close button that grows from nothing after <paramref name="delay"/> seconds.</summary>
    public static void GrowIn(SceneObject? button, float delay, float seconds)
    {
        if (button?.Engine is not { } engine) return;
        var tweens = engine.Tweens();
        tweens.StopAll(button);
        button.SetActive(true);
        button.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        tweens.Scale(button, Vector3.One, seconds).From(new Vector3(0f, 0f, 1f)).SetDelay(delay).SetEase(Ease.Spring).SetUnscaled();
    }

    /// <summary>A one-shot real-time deadline: true once when <paramref name="now"/> reaches it, which clears it (NaN: none set).</summary>
    internal static bool Due(ref double at, double now)
    {
        if (double.IsNaN(at) || now < at) return false;
        at = double.NaN;
        return true;
    }
}
