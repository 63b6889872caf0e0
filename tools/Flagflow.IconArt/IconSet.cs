/*
 * Draws the icon at six sizes, keeps the PNGs by pixel size and returns three files keyed by name.
 * The containers reuse those PNG bytes, so the 256 image goes into all three.
 */
namespace Flagflow.IconArt;

/// <summary>Every icon file the game and its release archives use, rendered afresh at each size.</summary>
public static class IconSet
{
    public const string Folder = "content/icon";

    public static IReadOnlyDictionary<string, byte[]> Render()
    {
        var png = new Dictionary<int, byte[]>();
        // A size looked up below must be in this list, or the lookup throws.
        foreach (int size in new[] { 16, 32, 48, 128, 256, 512 })
        {
            var canvas = AppIcon.Draw(size);
            png[size] = IconFiles.Png(canvas.ToBytes(), size, size);
        }
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["flagflow.png"] = png[256],
            ["flagflow.ico"] = IconFiles.Ico([(16, png[16]), (32, png[32]), (48, png[48]), (256, png[256])]),
            ["flagflow.icns"] = IconFiles.Icns([("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512])]),
        };
    }
}
