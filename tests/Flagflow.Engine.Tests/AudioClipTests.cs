/*
 * Checks how AudioClip reads the length of an Ogg Vorbis file and how it refuses a broken one. The
 * helpers build the bytes in layers: Identification makes the codec header, Page wraps a payload
 * in an Ogg page, and Stream joins a header page and two audio pages. Each test writes the result
 * to a temporary folder and opens it by path, since the clip's name and the error text both come
 * from that path.
 */
using System.Text;
using Flagflow.Engine.Audio;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests;

public class AudioClipTests
{
    // One Ogg page: capture pattern, version 0, header type, granule position, serial, sequence, CRC (not
    // checked by the reader), then the segment table and the payload.
    private static byte[] Page(long granule, byte[] payload)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("OggS"u8);
        w.Write((byte)0);
        w.Write((byte)0);
        // The argument's type sets the field's width: a long gives eight bytes, the int literals
        // below four each.
        w.Write(granule);
        w.Write(7);
        w.Write(0);
        w.Write(0);
        // Ogg ends a payload with a segment shorter than 255: 60000 bytes take 235 segments of 255
        // and one of 75.
        int segments = payload.Length / 255 + 1;
        w.Write((byte)segments);
        for (int i = 0; i < segments - 1; i++) w.Write((byte)255);
        w.Write((byte)(payload.Length % 255));
        w.Write(payload);
        return ms.ToArray();
    }

    /// <summary>
    /// Both codec names used here have six letters, so the fields after them keep their offsets.
    /// </summary>
    private static byte[] Identification(string codec, byte channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((byte)1);
        w.Write(Encoding.ASCII.GetBytes(codec));
        w.Write(0);
        w.Write(channels);
        w.Write(rate);
        w.Write(new byte[14]);
        return ms.ToArray();
    }

    private static byte[] Stream(string codec, long lastGranule, int audioBytes = 200) =>
    [
        .. Page(0, Identification(codec, 2, 44100)),
        .. Page(1000, new byte[audioBytes]),
        .. Page(lastGranule, new byte[audioBytes]),
    ];

    [Theory]
    [InlineData(88200, 200, 2.0)]
    [InlineData(44100 * 125 + 9555, 200, 125.216667)]
    [InlineData(22050, 60000, 0.5)] // a file longer than the 64 KB read from its end
    public void An_ogg_clip_is_as_long_as_its_last_pages_sample_position(long granule, int audioBytes, double seconds)
    {
        using var dir = new TempDirectory();
        var path = dir.File("theme.ogg");
        File.WriteAllBytes(path, Stream("vorbis", granule, audioBytes));

        var clip = AudioClip.FromOgg(path);

        Assert.Equal(("theme", path), (clip.Name, clip.Path));
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Theory]
    [InlineData("riff", "not an Ogg file")]
    [InlineData("opus", "not an Ogg Vorbis stream")]
    [InlineData("headers only", "no sample position")]
    public void A_broken_ogg_file_is_refused_by_name(string kind, string message)
    {
        using var dir = new TempDirectory();
        var path = dir.File("broken.ogg");
        File.WriteAllBytes(path, kind switch
        {
            "riff" => [.. "RIFF"u8, .. new byte[60]],
            "opus" => Stream("OpusHe", 88200),
            _ => Page(0, Identification("vorbis", 2, 44100)),
        });

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
