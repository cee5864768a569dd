using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// The per-engine slot behind a published instance (<c>mee</c>): a behaviour publishes itself with its own
/// engine, and static readers get the instance of the engine that is running, so two engines never see each
/// other's managers.
/// </summary>
public static class Published<T> where T : class
{
    sealed class Slot { public T? Value; }

    /// <summary>The instance published in the current engine, or null.</summary>
    public static T? Value
    {
        get => GameSession.Of<Slot>().Value;
        set => GameSession.Of<Slot>().Value = value;
    }

    public static void Publish(GameEngine engine, T instance) => engine.Session.Get<Slot>().Value = instance;

    /// <summary>Takes the instance down, unless another one has been published since.</summary>
    public static void Withdraw(GameEngine engine, T instance)
    {
        var slot = engine.Session.Get<Slot>();
        if (ReferenceEquals(slot.Value, instance)) slot.Value = null;
    }
}
