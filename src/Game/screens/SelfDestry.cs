using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>Something shown for a moment (a "+100" badge): hidden again two seconds after it appears.</summary>
public class SelfDestry : Behaviour
{
    protected override void OnEnabled() => CallLater(nameof(Destry), 2f);

    public void Destry() => SceneObject.SetActive(false);
}
