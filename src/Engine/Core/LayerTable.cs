namespace Korvane.Engine;

/// <summary>
/// One engine's named-layer table (32 slots). Layer numbers are what objects carry; masks are bit sets of them.
/// The engine names only its own slots (Default, TransparentFX, Ignore Raycast, Water, UI); the game registers
/// the rest at start, before its scenes build.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    readonly string?[] _names = new string?[Count];

    public LayerTable()
    {
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
    }

    /// <summary>Names a slot. Renaming a slot that already has another name is a set-up fault and throws.</summary>
    public void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        ArgumentException.ThrowIfNullOrEmpty(name);
        var old = _names[layer];
        if (old != null && old != name)
            throw new InvalidOperationException($"layer {layer} is already \"{old}\", cannot name it \"{name}\"");
        int other = NameToLayer(name);
        if (other >= 0 && other != layer)
            throw new InvalidOperationException($"layer name \"{name}\" is already layer {other}");
        _names[layer] = name;
    }

    /// <summary>Layer number of a name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] names)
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
