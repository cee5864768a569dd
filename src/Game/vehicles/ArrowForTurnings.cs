using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Vehicles;

/// <summary>A turn arrow on the road whose texture scrolls along it.</summary>
public sealed class ArrowForTurnings : Behaviour
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnCreated() => rend ??= GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (rend?.Material is { } m) m.TextureOffset = new Vector2(Time.Time * scrollSpeed, 1f);
    }
}
