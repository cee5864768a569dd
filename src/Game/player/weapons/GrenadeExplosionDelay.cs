using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>"Explode in N" for the grenade in hand and in flight.</summary>
public class GrenadeExplosionDelay : Behaviour
{
    public UiText? _delayText;
    PlayerGrenade? _playerGrenade;
    int _shown = int.MinValue;

    protected override void OnFirstFrame() => _playerGrenade = SceneObject.GetComponent<PlayerGrenade>();

    protected override void OnFrame()
    {
        if (_delayText == null || _playerGrenade == null) return;
        int seconds = (int)_playerGrenade.Delay;
        // The text only changes once a second; don't build a new string every frame.
        if (seconds == _shown) return;
        _shown = seconds;
        _delayText.Text = "Explode in " + seconds;
    }
}
