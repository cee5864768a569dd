using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// The published instance of a behaviour type (<c>mee</c>, <c>instance</c>), one per engine: two engines in one
/// process never see each other's screens.
/// </summary>
public sealed class Published<T> where T : class
{
    public T? Value;

    public static T? Get() => GameSession.Of<Published<T>>().Value;
    public static void Set(T? value) => GameSession.Of<Published<T>>().Value = value;

    /// <summary>Clears the slot only when it still holds <paramref name="leaving"/> (a newer screen may have replaced it).</summary>
    public static void Clear(T leaving)
    {
        var slot = GameSession.Of<Published<T>>();
        if (ReferenceEquals(slot.Value, leaving)) slot.Value = null;
    }
}
