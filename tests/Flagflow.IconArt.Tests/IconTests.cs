/*
 * Checks the icon drawing and the PNG writer against each other, then the committed icon files
 * against a fresh drawing. Decode turns a PNG back into plain RGBA bytes, so pictures are compared
 * by pixel with what AppIcon.Draw gives for the same size. The ICO and ICNS containers are read by
 * hand at their fixed offsets, little-endian for the first and big-endian for the second.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Flagflow.IconArt.Tests;

public class IconTests
{
    [Fact]
    public void Png_holds_the_pixels_it_was_given()
    {
        var pixels = AppIcon.Draw(32).ToBytes();
        var png = IconFiles.Png(pixels, 32, 32);

        Assert.Equal(0x89, png[0]);
        // The width follows the 8-byte signature and the 4-byte length and 4-byte type of the
        // first chunk, hence offset 16.
        Assert.Equal(32, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.True(Decode(png).AsSpan().SequenceEqual(pixels));
        // Corners stay clear (the icon is a rounded square) and the middle is opaque.
        Assert.Equal(0, pixels[3]);
        // Four bytes a pixel with alpha last: row 16, column 16 is pixel 528, so its alpha is byte
        // 2115.
        Assert.Equal(255, pixels[(16 * 32 + 16) * 4 + 3]);
    }

    [Fact]
    public void Committed_icons_are_what_the_tool_draws()
    {
        // Climbs from the test's output folder to the one holding the solution, so the test has to
        // run from inside the checkout.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Flagflow.slnx"))) root = Path.GetDirectoryName(root)!;
        string Read(string name)
        {
            var path = Path.Combine(root, IconSet.Folder, name);
            Assert.True(File.Exists(path), $"{name} is missing: run dotnet run --project tools/Flagflow.IconArt");
            return path;
        }
        // Pixels, not bytes: another zlib may pack the same picture differently.
        Assert.True(Decode(File.ReadAllBytes(Read("flagflow.png"))).AsSpan().SequenceEqual(AppIcon.Draw(256).ToBytes()),
            "flagflow.png is stale: run dotnet run --project tools/Flagflow.IconArt");

        var ico = File.ReadAllBytes(Read("flagflow.ico"));
        // The number of pictures stands after two 16-bit header fields.
        Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var icns = File.ReadAllBytes(Read("flagflow.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Every size macOS asks for, from the menu bar's 16 px to the Retina Dock's 1024 px, each a PNG of its size.
        var entries = new Dictionary<string, int>();
        // Entries start after the 8-byte file header. Each has a 4-byte type and a length that
        // counts those 8 bytes too, so adding the length alone leads to the next entry.
        for (int at = 8; at < icns.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(0x89, icns[at + 8]);
            entries[Encoding.ASCII.GetString(icns, at, 4)] = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 8 + 16));
            at += len;
        }
        Assert.Equal(IconSet.MacEntries.ToDictionary(e => e.Type, e => e.Pixels), entries);
    }

    /// <summary>Reads back an unfiltered RGBA PNG as this tool writes it, checking every chunk's CRC.</summary>
    private static byte[] Decode(byte[] png)
    {
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The CRC covers the chunk's type and data but not its length field, hence 4 + len
            // bytes from the type on.
            Assert.Equal(IconFiles.Crc(png.AsSpan(at + 4, 4 + len)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len)));
            // The data chunks together form one zlib stream, so they are joined before anything is
            // unpacked.
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        var raw = rows.ToArray();
        // Each row carries one filter byte before its pixels: a 32 by 32 picture unpacks to 32 *
        // 129 = 4128 bytes.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 means the row is stored as it is. Any other would need undoing, which the
            // plain copy below does not do.
            Assert.Equal(0, raw[y * (1 + width * 4)]);
            raw.AsSpan(y * (1 + width * 4) + 1, width * 4).CopyTo(pixels.AsSpan(y * width * 4));
        }
        return pixels;
    }
}
