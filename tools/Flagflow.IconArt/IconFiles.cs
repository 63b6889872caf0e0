/*
 * Encodes finished pixels as PNG bytes and wraps finished PNGs in the two icon containers,
 * building each result in memory. Png assembles its output from chunks, each closed by a checksum
 * that Crc computes from a table filled once at type initialisation. Ico and Icns copy the PNG
 * bytes unchanged without looking inside them, so the caller must pair each picture with its true
 * size or type. PNG and .icns numbers are big-endian, while BinaryWriter gives .ico its
 * little-endian ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Flagflow.IconArt;

/// <summary>Writes the icon as PNG, and packs PNGs into the Windows .ico and macOS .icns containers.</summary>
public static class IconFiles
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>An 8-bit PNG of <paramref name="channels"/> bytes a pixel: 4 for RGBA, 3 for RGB.</summary>
    public static byte[] Png(byte[] rgba, int width, int height, int channels = 4)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "A PNG here is RGB or RGBA.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // The row loop below slices by width * channels, so the length must match exactly: 2 by 2
        // RGBA takes 16 bytes.
        if (rgba.Length != width * height * channels) throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2); // RGBA or truecolour
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last data and checksum into raw, so this block must
        // end before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no row filter
                z.Write(rgba, y * width * channels, width * channels);
            }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An .ico holding each PNG as it is (every Windows since Vista reads PNG entries).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        // Offsets count from the start of the file, past a 6-byte header and 16 bytes per entry:
        // with four images the first PNG starts at 70. The pictures must then follow in entry
        // order.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>An .icns with PNG entries, each under its type (see <see cref="IconSet.MacEntries"/>).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        var icns = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(icns, 0);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
            // The length includes the entry's own 8-byte header, so a 100-byte PNG is recorded as
            // 108.
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(icns, at + 8);
            at += 8 + png.Length;
        }
        return icns;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, hence one joined array.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xffffffff;
        // The low byte picks the entry that stands for eight single-bit steps, so each input byte
        // costs one lookup.
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xffffffff;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the lowest bit up, matching the right shift in Crc.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
