/*
 * Turns a font file into the set of code points that have a real glyph, so tests can compare it
 * with the characters the texts need. Read finds the cmap table through the table directory, ranks
 * its subtables and hands the best one to ReadFormat12 or ReadFormat4. Both return a new set and
 * leave out code points mapped to glyph 0, the missing glyph. Numbers are read big-endian through
 * U16 and U32 at positions in the byte array, and a position past its end throws.
 */
using System.Buffers.Binary;

namespace Flagflow.Engine.Tests.Support;

/// <summary>Reads which code points a TrueType/OpenType font maps to a glyph (cmap formats 4 and 12),
/// enough to check the shipped subsets against the texts.</summary>
public static class SfntCmap
{
    public static HashSet<int> Read(string path)
    {
        byte[] font = File.ReadAllBytes(path);
        if (U32(font, 0) == 0x74746366)
        {
            throw new InvalidDataException($"{path} is a font collection; the renderer cannot load those");
        }

        int cmap = -1;
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (16 * i);
            if (U32(font, record) == 0x636D6170)
            {
                cmap = (int)U32(font, record + 8);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException($"{path} has no cmap table");
        }

        int best = -1;
        int bestRank = 0;
        for (int i = 0, count = U16(font, cmap + 2); i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the cmap table, whereas the table record
            // above counts from the start of the file.
            int sub = cmap + (int)U32(font, record + 4);
            int format = U16(font, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, _, 12) => 2,
                (3, 1, 4) or (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater keeps the first of equally ranked subtables, and rank 0 never wins,
            // so a font with no usable subtable reaches the throw below.
            if (rank > bestRank)
            {
                (best, bestRank) = (sub, rank);
            }
        }

        return bestRank switch
        {
            2 => ReadFormat12(font, best),
            1 => ReadFormat4(font, best),
            _ => throw new InvalidDataException($"{path} has no Unicode cmap of format 4 or 12"),
        };
    }

    private static HashSet<int> ReadFormat4(byte[] font, int sub)
    {
        var codes = new HashSet<int>();
        // The field holds twice the segment count. The extra 2 in starts skips a padding word
        // between the end and start arrays.
        int segments = U16(font, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int rangeOffsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (2 * s));
            int start = U16(font, starts + (2 * s));
            int delta = U16(font, deltas + (2 * s));
            int rangeOffset = U16(font, rangeOffsets + (2 * s));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // Masking to 16 bits lets a large delta act as a negative one: 0x41 + 0xFFC2 =
                // 0x10003, which gives glyph 3. A nonzero rangeOffset counts from the address of
                // its own entry, not from the start of the array.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, rangeOffsets + (2 * s) + rangeOffset + (2 * (c - start)));
                if (rangeOffset != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    codes.Add(c);
                }
            }
        }

        return codes;
    }

    private static HashSet<int> ReadFormat12(byte[] font, int sub)
    {
        var codes = new HashSet<int>();
        uint groups = U32(font, sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int group = sub + 16 + (12 * g);
            uint start = U32(font, group);
            uint end = U32(font, group + 4);
            uint glyph = U32(font, group + 8);
            for (uint c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0)
                {
                    codes.Add((int)c);
                }
            }
        }

        return codes;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
