using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>Told when its object leaves or comes back to a <see cref="GamePool"/>.</summary>
public interface IPooledObject
{
    /// <summary>Taken from the pool and placed; it is active and in the scene again.</summary>
    void OnTakenFromPool();
    /// <summary>Put back; it waits for the next use.</summary>
    void OnReturnedToPool();
}
