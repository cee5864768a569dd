using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// The mission manager of the city scene. Published in <see cref="mee"/> while it exists; bullets take their
/// impact effects from it and skip them when there is none.
/// </summary>
public partial class M_GameManager : Behaviour
{
    public static M_GameManager? mee { get => Published<M_GameManager>.Value; set => Published<M_GameManager>.Value = value; }

    /// <summary>Puff for cars and tarmac.</summary>
    public ObjectTemplate? miscPArticle;
    /// <summary>Dust for walls and trees.</summary>
    public ObjectTemplate? concrete;
    /// <summary>Smoke for cones and poles.</summary>
    public ObjectTemplate? smokePuff;

    /// <summary>The money burst played at credited kills and pickups.</summary>
    public ParticleEmitter? moneyParticleSystem;
    /// <summary>The distance indicator of the mission's target.</summary>
    public SceneObject? distanceObject;

    protected override void OnCreated() => Published<M_GameManager>.Publish(Engine!, this);

    static partial void MoneyBurstAt(System.Numerics.Vector3 position)
    {
        var fx = mee?.moneyParticleSystem;
        if (fx == null) return;
        fx.Transform.Position = position;
        fx.Play();
    }

    static partial void HideDistanceObject() => mee?.distanceObject?.SetActive(false);

    protected override void OnDestroyed()
    {
        if (Engine != null) Published<M_GameManager>.Withdraw(Engine, this);
    }
}
