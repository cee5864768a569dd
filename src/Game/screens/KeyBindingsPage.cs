using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The key bindings: one row per action showing its key. Pressing a row waits for a key or mouse button and binds
/// it when it is let go (so the key does not also act in the frame it is bound); Escape or a click elsewhere
/// cancels. A key another action holds swaps the two and the warning line names that action. Reset puts every
/// key back. Bindings take effect at once; the file is written with the other settings when the page is left.
/// </summary>
public class KeyBindingsPage : Behaviour
{
    /// <summary>One button per action, in <see cref="GameAction"/> order; the button's label shows the key.</summary>
    public List<UiButton> rows = new();
    public UiText? warning;
    public UiButton? resetButton;
    public AudioSource? click;

    GameAction? _capturing;
    int _captureFrame;
    Binding _held;
    bool _holding;
    int _shownVersion = -1;
    readonly List<UiText?> _labels = new();

    public GameAction? Capturing => _capturing;
    public string Warning => warning?.Text ?? "";

    static KeyBindings Keys => DesktopSettings.Current.Keys;

    protected override void OnCreated()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var action = (GameAction)i;
            rows[i].Clicked += () => BeginCapture(action);
            _labels.Add(rows[i].SceneObject.GetComponentInChildren<UiText>(includeInactive: true));
        }
        if (resetButton != null) resetButton.Clicked += ResetToDefaults;
    }

    protected override void OnEnabled()
    {
        SetCapture(null);
        _holding = false;
        if (warning != null) warning.Text = "";
        Refresh();
    }

    protected override void OnDisabled() => SetCapture(null);

    void SetCapture(GameAction? action)
    {
        bool was = _capturing != null;
        _capturing = action;
        Keys.Capturing = action != null;
        if (was && action == null) Keys.CaptureEndedFrame = Time.FrameCount;
    }

    public void BeginCapture(GameAction action)
    {
        SetCapture(action);
        _captureFrame = Time.FrameCount;
        _holding = false;
        click?.Play();
        if (warning != null) warning.Text = $"Press a key or mouse button for {KeyBindings.Label(action)} (Esc cancels).";
        Refresh();
    }

    public void ResetToDefaults()
    {
        SetCapture(null);
        Keys.Reset();
        click?.Play();
        if (warning != null) warning.Text = "Every key is back to its default.";
        Refresh();
    }

    protected override void OnFrame()
    {
        if (Keys.Version != _shownVersion) Refresh();
        if (_capturing is not { } action || Time.FrameCount <= _captureFrame) return;
        var input = Input;
        if (!_holding)
        {
            if (input.Keyboard.WasPressed(Key.Escape) || input.Gamepad.WasPressed(GamepadButton.East)) { Cancel(); return; }
            if (FirstPressed(input, action, out var b, out bool cancel))
            {
                if (cancel) { Cancel(); return; }
                _held = b;
                _holding = true;
            }
            return;
        }
        if (_held.IsDown(input)) return;
        Bind(action, _held);
    }

    /// <summary>The key or button pressed this frame; a left click away from the row being set cancels.</summary>
    bool FirstPressed(InputDevices input, GameAction action, out Binding binding, out bool cancel)
    {
        cancel = false;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (!input.Keyboard.WasPressed((Key)k)) continue;
            binding = Binding.Of((Key)k);
            return true;
        }
        if (input.Mouse.WasPressed(MouseButton.Right)) { binding = Binding.Of(MouseButton.Right); return true; }
        if (input.Mouse.WasPressed(MouseButton.Middle)) { binding = Binding.Of(MouseButton.Middle); return true; }
        if (input.Mouse.WasPressed(MouseButton.Left))
        {
            binding = Binding.Of(MouseButton.Left);
            var rect = rows[(int)action].GetComponent<UiRect>();
            cancel = rect == null || !rect.ContainsScreenPoint(input.Mouse.Position);
            return true;
        }
        binding = default;
        return false;
    }

    void Cancel()
    {
        SetCapture(null);
        _holding = false;
        if (warning != null) warning.Text = "";
        Refresh();
    }

    /// <summary>Binds and says what moved; the same call the row's capture ends in.</summary>
    public GameAction? Bind(GameAction action, Binding binding)
    {
        SetCapture(null);
        _holding = false;
        var other = Keys.Rebind(action, binding);
        if (warning != null)
            warning.Text = other is { } o
                ? $"{binding.Name} was the key of {KeyBindings.Label(o)}: {KeyBindings.Label(o)} now uses {NameOf(Keys[o])}."
                : "";
        click?.Play();
        Refresh();
        return other;
    }

    static string NameOf(Binding b) => b.IsNone ? "no key" : b.Name;

    void Refresh()
    {
        _shownVersion = Keys.Version;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (label == null) continue;
            var a = (GameAction)i;
            label.Text = KeyBindings.Label(a) + ": " + (_capturing == a ? "press a key…" : NameOf(Keys[a]));
        }
    }
}
