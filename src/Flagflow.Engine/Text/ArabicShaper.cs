using System.Buffers;

namespace Flagflow.Engine.Text;

/// <summary>
/// Turns logical-order text into the order and glyph forms a plain left-to-right glyph drawer needs:
/// Arabic letters become their joined Presentation Forms-B (lam-alef as one ligature), right-to-left
/// text is reversed, and runs of Latin and digits keep reading left to right. Combining marks stay
/// right after their letter, so a drawer centres each mark over the glyph drawn just before it.
/// </summary>
/// <remarks>
/// This is a deliberately small bidi: each line is a paragraph whose direction is its first strong
/// letter, and a Latin/digit run inside right-to-left text takes the spaces and punctuation between
/// its letters and digits with it ("Level 3" stays "Level 3"). Our strings are short UI texts; full
/// shaping would need a shaping engine and a font's GSUB tables.
/// </remarks>
public static class ArabicShaper
{
    private const int StackLimit = 256;

    /// <summary>True when the text holds a right-to-left letter (Arabic, Hebrew and their neighbours,
    /// including Arabic presentation forms).</summary>
    public static bool ContainsRtl(string? s) => s is not null && ContainsRtl(s.AsSpan());

    public static bool ContainsRtl(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
        {
            if (SmallBidi.IsRtl(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The visual (left-to-right drawing) form of a logical string. Text without a
    /// right-to-left letter comes back as the same instance. Lines split at '\n' and '\r' are laid out
    /// one by one.</summary>
    public static string ToVisual(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!ContainsRtl(logical))
        {
            return logical;
        }

        int n = logical.Length;
        char[]? rentedChars = null;
        byte[]? rentedBytes = null;
        Span<char> chars = n <= StackLimit
            ? stackalloc char[2 * n]
            : (rentedChars = ArrayPool<char>.Shared.Rent(2 * n));
        Span<byte> bytes = n <= StackLimit
            ? stackalloc byte[2 * n]
            : (rentedBytes = ArrayPool<byte>.Shared.Rent(2 * n));
        try
        {
            Span<char> shaped = chars[..n];
            Span<char> visual = chars.Slice(n, n);
            int length = ArabicJoining.Shape(logical, shaped);
            shaped = shaped[..length];

            int o = 0;
            int start = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && shaped[i] is not ('\n' or '\r'))
                {
                    continue;
                }

                SmallBidi.Reorder(shaped[start..i], bytes[..(i - start)], bytes.Slice(n, i - start), visual, ref o);
                if (i < length)
                {
                    visual[o++] = shaped[i];
                }

                start = i + 1;
            }

            return new string(visual[..o]);
        }
        finally
        {
            if (rentedChars is not null)
            {
                ArrayPool<char>.Shared.Return(rentedChars);
            }

            if (rentedBytes is not null)
            {
                ArrayPool<byte>.Shared.Return(rentedBytes);
            }
        }
    }
}
