namespace Flagflow.Engine;

/// <summary>
/// The layer names of one runtime. Layer 0 is "Default"; the game names the others it needs when it starts,
/// so two runtimes in one process can never see each other's names.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int Default = 0;

    private readonly string?[] _names = new string?[Count];

    public LayerTable() { _names[Default] = "Default"; }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>Names a free layer. Naming it again with the same name does nothing.</summary>
    public void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers run from 0 to {Count - 1}.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_names[layer] == name) return;
        if (_names[layer] is not null) throw new InvalidOperationException($"Layer {layer} is already '{_names[layer]}'.");
        if (NameToLayer(name) >= 0) throw new InvalidOperationException($"'{name}' is already layer {NameToLayer(name)}.");
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; names no layer has are left out.</summary>
    public int Mask(params string[] names)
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
