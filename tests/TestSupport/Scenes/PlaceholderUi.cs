/*
 * Builds a small control panel in code and animates it. AddTo creates the widgets and links them
 * through event handlers: the button updates its own label, the slider drives a text and a ring,
 * and the toggle calls PlaceholderUiMotion.SetPulse. That behaviour starts the entrance and star
 * tweens on its first frame, and keeps the id of the pulse tween so that it can be stopped later.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.TestSupport.Scenes;

/// <summary>A small canvas over the placeholder district: a click counter, a slider with its value, a ring that follows it, a tweened panel.</summary>
public static class PlaceholderUi
{
    public static void AddTo(Scene scene)
    {
        var canvas = Ui.Canvas("UI Canvas");

        var panelImg = Ui.Image(canvas, "Panel", new Vector2(-190, -200), new Vector2(340, 330), new Color(0.08f, 0.1f, 0.14f, 0.82f),
            anchor: new Vector2(1, 1));
        var panel = panelImg.SceneObject;
        panel.AddComponent(new UiGroup());

        Ui.Text(panel, "Heading", "Controls", new Vector2(0, 135), new Vector2(300, 36), 26, Color.White).Bold = true;

        var button = Ui.Button(panel, "Counter", "Clicks: 0", new Vector2(0, 80), new Vector2(240, 56), new Color(0.2f, 0.45f, 0.85f));
        var buttonLabel = button.SceneObject.GetComponentInChildren<UiText>()!;
        // Captured by the click handler, which keeps the count alive after AddTo returns; each
        // call to AddTo has its own.
        int clicks = 0;
        button.Clicked += () => buttonLabel.Text = $"Clicks: {++clicks}";

        var slider = Ui.Slider(panel, "Volume", new Vector2(0, 10), new Vector2(260, 18), 0f, 100f, 40f,
            new Color(0.25f, 0.27f, 0.3f), new Color(0.3f, 0.8f, 0.45f), Color.White);
        var valueText = Ui.Text(panel, "Volume Value", "Volume: 40", new Vector2(0, -25), new Vector2(260, 30), 22,
            new Color(0.9f, 0.92f, 0.95f));
        var ring = Ui.Image(panel, "Ring", new Vector2(-80, -95), new Vector2(90, 90), new Color(1f, 0.75f, 0.2f));
        ring.Fill = FillKind.Radial;
        ring.RingInner = 0.62f;
        // This and the text "Volume: 40" repeat the slider's starting value of 40 by hand; change
        // all three together.
        ring.FillAmount = 0.4f;
        ring.PointerTarget = false;
        // The slider runs from 0 to 100 and the fill from 0 to 1, so 75 shows "Volume: 75" and
        // fills 0.75 of the ring.
        slider.ValueChanged += v =>
        {
            valueText.Text = $"Volume: {v:0}";
            ring.FillAmount = v / 100f;
        };

        var toggle = Ui.Toggle(panel, "Pulse", "Pulse", new Vector2(30, -95), 34, true, new Color(0.25f, 0.27f, 0.3f),
            new Color(0.3f, 0.8f, 0.45f));
        var star = Ui.Image(panel, "Star", new Vector2(130, -95), new Vector2(30, 30), new Color(1f, 0.85f, 0.3f));
        star.PointerTarget = false;

        var anim = canvas.AddComponent(new PlaceholderUiMotion { Panel = panel, Star = star.SceneObject, PulseToggle = toggle });
        toggle.Changed += anim.SetPulse;

        scene.Add(canvas);
    }
}

/// <summary>Slides the panel in with a spring, keeps the star turning back and forth and pulsing while the toggle is on.</summary>
public sealed class PlaceholderUiMotion : Behaviour
{
    public SceneObject? Panel;
    public SceneObject? Star;
    public UiToggle? PulseToggle;
    int _pulse;

    protected override void OnFirstFrame()
    {
        var tweens = Engine!.Tweens();
        if (Panel != null)
        {
            var rect = Panel.GetComponent<UiRect>()!;
            // The layout position is the end point, and the start is 400 higher on Y: a panel at
            // (-190, -200) starts from (-190, 200).
            tweens.Move(Panel, rect.AnchoredPosition, 0.6f).From(new Vector3(rect.AnchoredPosition + new Vector2(0, 400), 0))
                .SetEase(Ease.Spring).SetUnscaled();
            tweens.Fade(Panel, 1f, 0.6f).From(0f).SetUnscaled();
        }
        if (Star != null) tweens.RotateBy(Star, Vector3.UnitZ, 180f, 1.2f).SetEase(Ease.CubicInOut).SetLoop(LoopMode.PingPong).SetUnscaled();
        // Applies the toggle's starting state, which was set before the Changed handler was
        // attached.
        SetPulse(PulseToggle?.IsOn ?? false);
    }

    public void SetPulse(bool on)
    {
        // A change that arrives before the engine is set is dropped here; the first frame then
        // reads the toggle itself.
        if (Engine == null || Star == null) return;
        var tweens = Engine.Tweens();
        // Stopping the old pulse before starting another keeps two from scaling the star at once.
        // An id of 0 means that none is running.
        tweens.Stop(_pulse);
        _pulse = 0;
        // A pulse can be stopped halfway, so the size is reset; otherwise the star would stay
        // enlarged while the toggle is off.
        Star.Transform.LocalScale = Vector3.One;
        if (on) _pulse = tweens.ScaleBy(Star, new Vector3(1.3f, 1.3f, 1f), 0.4f).SetEase(Ease.QuadInOut).SetLoop(LoopMode.PingPong).SetUnscaled().Id;
    }
}
