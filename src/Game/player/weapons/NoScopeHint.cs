using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>Says so on the HUD when the scope button is pressed with a gun that has none, instead of nothing.</summary>
public class NoScopeHint : Behaviour
{
    public PlayerBehaviour? hero;
    public UiText? text;
    public float showSeconds = 1.5f;
    float _hideAt = -1f;

    protected override void OnFirstFrame()
    {
        if (hero == null) { Log.Error("NoScopeHint: no hero set."); return; }
        hero.OnScopeUnavailableEvent += Show;
        text?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (hero != null) hero.OnScopeUnavailableEvent -= Show;
    }

    void Show()
    {
        if (text == null) return;
        var gun = hero?.CurrentWeaponBehaviour;
        text.Text = gun == null ? "No scope" : NameOf(gun) + " has no scope";
        text.SceneObject.SetActive(true);
        _hideAt = Time.UnscaledTime + showSeconds;
    }

    // Texts per gun are made once: pressing the button again allocates nothing.
    static readonly Dictionary<string, string> Names = new();
    static string NameOf(PlayerWeapon gun)
    {
        lock (Names)
        {
            if (!Names.TryGetValue(gun.SceneObject.Name, out var s)) Names[gun.SceneObject.Name] = s = "The " + gun.SceneObject.Name;
            return s;
        }
    }

    protected override void OnFrame()
    {
        if (_hideAt >= 0f && Time.UnscaledTime >= _hideAt)
        {
            _hideAt = -1f;
            text?.SceneObject.SetActive(false);
        }
    }
}
