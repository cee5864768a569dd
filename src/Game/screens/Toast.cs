using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>A short message that shows for four seconds; a second message restarts the four seconds.</summary>
public class Toast : Behaviour
{
    public UiText? toastTxt;
    /// <summary>Seconds left on screen.</summary>
    public float count;

    public static Toast? mee => Published<Toast>.Value;

    protected override void OnCreated()
    {
        Published<Toast>.Publish(Engine!, this);
        toastTxt ??= SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        count = 0f;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => Published<Toast>.Withdraw(Engine!, this);

    public void showToastNow(string _msg)
    {
        if (toastTxt != null) toastTxt.Text = _msg;
        count = 4f;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (count <= 0f) return;
        // Real time: a toast on a stopped screen still goes away.
        count -= Time.UnscaledDelta;
        if (count > 0f) return;
        count = 0f;
        SceneObject.SetActive(false);
    }
}
