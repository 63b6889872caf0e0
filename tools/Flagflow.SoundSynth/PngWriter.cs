/*
 * Encodes a packed RGB buffer as a PNG: the signature, then the IHDR, IDAT and IEND chunks, in the
 * order the format requires. Write checks the buffer's size before the file is created and
 * compresses the rows in memory, because a chunk's length must precede its data. Chunk frames each
 * block and seals it with a checksum, which Crc computes from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Flagflow.SoundSynth;

/// <summary>Writes 8-bit RGB PNG files: enough for the tool's pictures, with no imaging library.</summary>
public static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgb.Length != width * height * 3)
        {
            throw new ArgumentException("The pixels do not fill the picture.", nameof(rgb));
        }

        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and trailer, so this scope must end
        // before raw is read for IDAT.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG puts a filter byte before each row, so a 2 by 2 picture compresses 14 bytes,
                // not 12.
                z.WriteByte(0); // no row filter
                z.Write(rgb, y * width * 3, width * 3);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data but not the length. The running value passes through
        // both calls, so it is inverted only at the start and the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }
}
