using System.Collections;
using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Types a text into the text element it sits on, one more character per step.</summary>
public class TypeWriterEffect : Behaviour
{
    public float delay = 0.0001f;
    public string fullText = "";
    public string currentText = "";

    UiText? _text;
    Routine? _running;

    protected override void OnCreated() => _text = GetComponent<UiText>();

    /// <summary>Starts typing <see cref="fullText"/> from the beginning.</summary>
    public void Play()
    {
        if (_running != null) StopRoutine(_running);
        _running = StartRoutine(ShowText());
    }

    public IEnumerator ShowText()
    {
        var wait = new WaitSeconds(delay);
        string full = fullText ?? "";
        for (int i = 0; i <= full.Length; i++)
        {
            currentText = full.Substring(0, i);
            if (_text != null) _text.Text = currentText;
            // A delay below one frame still shows one more character each frame.
            yield return wait;
        }
        _running = null;
    }
}
