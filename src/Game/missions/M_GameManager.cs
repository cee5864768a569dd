using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission manager of the city scene. Published in <see cref="mee"/> while it exists; bullets take their
/// impact effects from it and skip them when there is none.
/// </summary>
public partial class M_GameManager : Behaviour
{
    public static M_GameManager? mee;

    /// <summary>Puff for cars and tarmac.</summary>
    public ObjectTemplate? miscPArticle;
    /// <summary>Dust for walls and trees.</summary>
    public ObjectTemplate? concrete;
    /// <summary>Smoke for cones and poles.</summary>
    public ObjectTemplate? smokePuff;

    protected override void OnCreated() => mee = this;

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }
}
