namespace Flagflow.IconArt;

/// <summary>Every icon file the game and its release archives use, rendered afresh at each size.</summary>
public static class IconSet
{
    public const string Folder = "content/icon";

    /// <summary>
    /// The .icns entries macOS looks for, each with its pixel size: 16 to 512 points, at one and two pixels a
    /// point (the Dock and Finder on a Retina screen draw the 1024 px one; lists and the menu bar the small ones).
    /// </summary>
    public static readonly (string Type, int Pixels)[] MacEntries =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256),
        ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static IReadOnlyDictionary<string, byte[]> Render()
    {
        var png = new Dictionary<int, byte[]>();
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512, 1024 })
        {
            var canvas = AppIcon.Draw(size);
            png[size] = IconFiles.Png(canvas.ToBytes(), size, size);
        }
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["flagflow.png"] = png[256],
            ["flagflow.ico"] = IconFiles.Ico([(16, png[16]), (32, png[32]), (48, png[48]), (256, png[256])]),
            ["flagflow.icns"] = IconFiles.Icns(MacEntries.Select(e => (e.Type, png[e.Pixels])).ToList()),
        };
    }
}
