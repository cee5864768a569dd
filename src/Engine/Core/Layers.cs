namespace Korvane.Engine;

/// <summary>
/// The named-layer table (32 slots). Layer numbers are what objects carry; masks are bit sets of them.
/// The table is process-wide data: names are fixed at start-up, never per scene.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    static readonly string?[] _names = new string?[Count];

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int EnemyBase = 9;
    public const int EnemyDamagable = 10;
    public const int Vehicle = 11;
    public const int Pedestrian = 12;
    public const int Ragdoll = 13;
    public const int Pickup = 14;
    public const int Ground = 15;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    static Layers()
    {
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
        _names[Player] = "Player";
        _names[EnemyBase] = "EnemyBase";
        _names[EnemyDamagable] = "EnemyDamagable";
        _names[Vehicle] = "Vehicle";
        _names[Pedestrian] = "Pedestrian";
        _names[Ragdoll] = "Ragdoll";
        _names[Pickup] = "Pickup";
        _names[Ground] = "Ground";
    }

    /// <summary>Layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int MaskOf(int layer) => 1 << layer;

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
