using Korvane.Engine;

namespace Korvane.Game.Common;

/// <summary>
/// The game's layer table: the engine's own slots and the game's, by number and name. Content registers the
/// names with each engine (<see cref="Register"/>) before any scene builds; game code reads the numbers here.
/// </summary>
public static class Layers
{
    public const int Count = LayerTable.Count;

    public const int Default = LayerTable.Default;
    public const int TransparentFX = LayerTable.TransparentFX;
    public const int IgnoreRaycast = LayerTable.IgnoreRaycast;
    public const int Water = LayerTable.Water;
    public const int UI = LayerTable.UI;
    public const int Player = 8;
    public const int EnemyBase = 9;
    public const int EnemyDamagable = 10;
    public const int Vehicle = 11;
    public const int Pedestrian = 12;
    public const int Ragdoll = 13;
    public const int Pickup = 14;
    public const int Ground = 15;
    /// <summary>What soldiers carry (the rifle): no hit zone, so hero bullets pass it; it drops at death.</summary>
    public const int EnemyWeapon = 16;

    /// <summary>Every layer.</summary>
    public const int AllMask = LayerTable.AllMask;

    static readonly (int layer, string name)[] GameLayers =
    {
        (Player, "Player"), (EnemyBase, "EnemyBase"), (EnemyDamagable, "EnemyDamagable"), (Vehicle, "Vehicle"),
        (Pedestrian, "Pedestrian"), (Ragdoll, "Ragdoll"), (Pickup, "Pickup"), (Ground, "Ground"),
        (EnemyWeapon, "EnemyWeapon"),
    };

    // The same names as every registered engine holds, for static code that has no engine at hand.
    static readonly LayerTable Names = Build();

    static LayerTable Build()
    {
        var t = new LayerTable();
        Register(t);
        return t;
    }

    /// <summary>Names the game's layers in an engine's table.</summary>
    public static void Register(LayerTable table)
    {
        foreach (var (layer, name) in GameLayers) table.Define(layer, name);
    }

    public static int NameToLayer(string name) => Names.NameToLayer(name);
    public static string LayerToName(int layer) => Names.LayerToName(layer);
    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names) => Names.Mask(names);
    public static int MaskOf(int layer) => LayerTable.MaskOf(layer);
    public static bool InMask(int layer, int mask) => LayerTable.InMask(layer, mask);
}
