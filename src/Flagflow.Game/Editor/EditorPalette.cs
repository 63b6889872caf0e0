using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Editor;

/// <summary>One entry of the editor's palette: a piece shape, an emitter, a flag, a wall or border shape.</summary>
public sealed record EditorPaletteItem(EditorKind Kind, Device.DeviceType? DeviceType, WallShape? Shape, string Label);

/// <summary>Everything a level can hold, in the order the palette shows it, with the sizes a new one starts at.</summary>
public static class EditorPalette
{
    public static readonly IReadOnlyList<EditorPaletteItem> Items = [.. Build()];

    private static List<EditorPaletteItem> Build()
    {
        var list = new List<EditorPaletteItem>();
        foreach (var t in Enum.GetValues<Device.DeviceType>()) list.Add(new EditorPaletteItem(EditorKind.Device, t, null, t.ToString()));
        list.Add(new EditorPaletteItem(EditorKind.Emitter, null, null, "Emitter"));
        list.Add(new EditorPaletteItem(EditorKind.Flag, null, null, "Flag"));
        foreach (var s in Enum.GetValues<WallShape>()) list.Add(new EditorPaletteItem(EditorKind.Wall, null, s, "Wall" + s));
        foreach (var s in Enum.GetValues<WallShape>()) list.Add(new EditorPaletteItem(EditorKind.Border, null, s, "Border" + s));
        return list;
    }

    /// <summary>A new device turns in steps of 45 degrees until it is given another move.</summary>
    public const float DefaultTurnStep = 45f;
    public const float DefaultSlideStep = 0.5f;

    public static WallData NewWall(WallShape shape, float x, float z) => shape switch
    {
        WallShape.Box => new WallData(shape, x, z, 0f, 1.5f, 0.2f, 0.5f, Array.Empty<(float, float)>(), 180f),
        WallShape.Circle => new WallData(shape, x, z, 0f, 1f, 0.2f, 0.3f, Array.Empty<(float, float)>(), 180f),
        WallShape.Polygon => new WallData(shape, x, z, 0f, 1f, 0.2f, 0.5f, new[] { (-0.4f, -0.3f), (0.4f, -0.3f), (0f, 0.4f) }, 180f),
        _ => new WallData(shape, x, z, 0f, 1f, 0.2f, 0.8f, Array.Empty<(float, float)>(), 180f),
    };
}
