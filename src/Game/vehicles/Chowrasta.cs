using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A crossroads zone: when the player (on foot or in the car he drives) enters its trigger, its roads and walker
/// paths become the live ones. Cars already on the road keep the paths they were given.
/// </summary>
public sealed class Chowrasta : Behaviour
{
    public List<Pathway> myAllRoads = new();
    public List<WalkerPath> myAllCharacterPaths = new();

    /// <summary>The live roads; slot indices (<see cref="RealCarDataFixed.PathIndex"/>) point into this list.</summary>
    public static List<Pathway> currentAllRoads
    {
        get => GameSession.Of<ZoneState>().currentAllRoads;
        set => GameSession.Of<ZoneState>().currentAllRoads = value;
    }

    /// <summary>The live walker paths, whose walkers get pedestrians near the player.</summary>
    public static List<WalkerPath> CurrentCharPaths
    {
        get => GameSession.Of<ZoneState>().CurrentCharPaths;
        set => GameSession.Of<ZoneState>().CurrentCharPaths = value;
    }

    public sealed class ZoneState
    {
        public List<Pathway> currentAllRoads = new();
        public List<WalkerPath> CurrentCharPaths = new();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!ContactTags.Is(other, "Player")) return;
        var state = Engine!.Session.Get<ZoneState>();
        state.currentAllRoads = myAllRoads;
        state.CurrentCharPaths = myAllCharacterPaths;
    }
}
