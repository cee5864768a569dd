using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>The marks a bullet leaves, by surface, and how long they stay.</summary>
[Serializable]
public sealed class BulletDecals
{
    public float defaultDecalDestroyTime = 7.5f;
    public DecalProperty[] decalProperties = Array.Empty<DecalProperty>();
}

/// <summary>Which marks a bullet leaves on which surface.</summary>
[Serializable]
public sealed class DecalProperty
{
    /// <summary>Label only.</summary>
    public string name = "";
    public PhysicsMaterial? surfacePhysicMaterial;
    public ObjectTemplate[] decalTemplates = Array.Empty<ObjectTemplate>();
}
