namespace Flagflow.Engine.Physics;

/// <summary>
/// Named layers 0-31. A few are fixed because code relies on their numbers: the drag surface is cast
/// against with the mask of layer 10, so "DragCheck" is always layer 10.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int Device = 8;
    public const int DragCheck = 10;

    private static readonly string?[] Names = new string?[32];

    static PhysicsLayers()
    {
        Names[Default] = "Default";
        Names[Device] = "Device";
        Names[DragCheck] = "DragCheck";
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : null;

    /// <summary>Names a free layer (or returns the one already named so).</summary>
    public static int Define(string name)
    {
        int found = NameToLayer(name);
        if (found >= 0) return found;
        for (int i = 1; i < Names.Length; i++)
        {
            if (Names[i] is not null) continue;
            Names[i] = name;
            return i;
        }
        throw new InvalidOperationException("all 32 layers are named");
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
