using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>Marks a scene object built from a template, so the mission can make a fresh copy of it.</summary>
public sealed class CopySource : Component
{
    public ObjectTemplate? template;
}
