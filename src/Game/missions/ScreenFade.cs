using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The full-screen fade: whenever it is shown it fades from black to clear and hides itself.</summary>
public class ScreenFade : Behaviour
{
    public float seconds = 0.5f;
    UiGraphic? _image;
    float _left;

    protected override void OnEnabled()
    {
        _image ??= GetComponent<UiGraphic>();
        _left = seconds;
        if (_image != null) _image.Opacity = 1f;
    }

    protected override void OnFrame()
    {
        // Unscaled: a fade shown while the game is stopped still clears.
        _left -= Time.UnscaledDelta;
        if (_image != null) _image.Opacity = Math.Clamp(_left / seconds, 0f, 1f);
        if (_left <= 0f) SceneObject.SetActive(false);
    }
}
