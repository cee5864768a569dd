/*
 * Keeps the hero's health: damage and bonuses both go through AddDeltaHP, which also redraws the
 * bar, and damage that leaves none calls Die on the hero.
 */
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>The hero's health: pain sound, health bar, death.</summary>
public class PlayerHP : Behaviour
{
    public UiImage? healthBarImage;
    public AudioSource? painSource;
    public List<SceneObject> disappearingUI = new();
    PlayerBehaviour? _playerBehaviour;
    public float _hp = 100f;

    public float HP => _hp;

    protected override void OnFirstFrame() => _playerBehaviour = SceneObject.GetComponent<PlayerBehaviour>();

    public void ApplyDamage(float damage)
    {
        // A sound still playing is not restarted, so rapid hits do not cut it off.
        if (painSource != null && !painSource.IsPlaying) painSource.Play();
        AddDeltaHP(-damage);
        if (_hp <= 0f)
        {
            (_playerBehaviour ?? SceneObject.GetComponent<PlayerBehaviour>())?.Die();
            foreach (var o in disappearingUI) o.SetActive(false);
        }
    }

    public void IncreaseHP(float bonusHP) => AddDeltaHP(bonusHP);

    public void AddDeltaHP(float deltaHP)
    {
        // Caps health at 100: 90 plus a bonus of 25 gives 100.
        _hp = MathF.Min(_hp + deltaHP, 100f);
        if (healthBarImage != null) healthBarImage.FillAmount = _hp / 100f;
    }
}
