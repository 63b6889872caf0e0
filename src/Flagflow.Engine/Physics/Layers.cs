namespace Flagflow.Engine.Physics;

/// <summary>
/// Layer names and numbers, one table for the whole game. "Default" 0, "Device" 8 and "DragCheck" 10 are
/// fixed because the level code casts against them by number.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int Device = 8;
    public const int DragCheck = 10;

    private static readonly string?[] _names = new string?[Count];

    static Layers()
    {
        _names[Default] = "Default";
        _names[Device] = "Device";
        _names[DragCheck] = "DragCheck";
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>Names a free layer. Naming it again with the same name does nothing.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers run from 0 to {Count - 1}.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_names[layer] == name) return;
        if (_names[layer] is not null) throw new InvalidOperationException($"Layer {layer} is already '{_names[layer]}'.");
        if (NameToLayer(name) >= 0) throw new InvalidOperationException($"'{name}' is already layer {NameToLayer(name)}.");
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; names no layer has are left out.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;
}
