namespace Flagflow.Engine.Audio;

/// <summary>A sound asset: a WAV or Ogg Vorbis file under the content folder, with its length read from the file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }
    /// <summary>File the output backend plays; null for a silent clip made in code.</summary>
    public string? Path { get; }
    public float Length { get; }

    /// <summary>The sound library reads a short clip whole; the game's tunes are streamed and a few megabytes at most.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Reads a 16-bit PCM WAV file's length; a missing or broken file gives a clear exception.</summary>
    public static AudioClip FromWav(string path)
    {
        CheckOpenable(path);
        using var fs = File.OpenRead(path);
        using var r = new BinaryReader(fs);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path}: not a RIFF file.");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path}: not a WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        while (fs.Position + 8 <= fs.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                fs.Position += size - 16;
            }
            else if (id == "data") { dataBytes = size; break; }
            else fs.Position += size + (size & 1);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) throw new InvalidDataException($"{path}: missing fmt or data chunk.");
        if (bits % 8 != 0) throw new InvalidDataException($"{path}: {bits} bits a sample is not a whole number of bytes.");
        var seconds = dataBytes / (float)(channels * rate * (bits / 8));
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), path, seconds);
    }

    /// <summary>
    /// Reads an Ogg Vorbis file's length: the sample rate from the identification header on the first page,
    /// the sample count from the granule position of the last page. A missing or broken file gives a clear
    /// exception naming the file.
    /// </summary>
    public static AudioClip FromOgg(string path)
    {
        CheckOpenable(path);
        using var fs = File.OpenRead(path);
        var head = new byte[Math.Min(fs.Length, 4096)];
        fs.ReadExactly(head);
        if (head.Length < 27 || !IsPage(head, 0)) throw new InvalidDataException($"{path}: not an Ogg file.");
        int segments = head[26];
        int packet = 27 + segments;
        // The identification header: packet type 1, "vorbis", a 32-bit version, channels, then the rate.
        if (head.Length < packet + 16 || head[packet] != 1 || System.Text.Encoding.ASCII.GetString(head, packet + 1, 6) != "vorbis")
            throw new InvalidDataException($"{path}: not an Ogg Vorbis stream.");
        int channels = head[packet + 11];
        int rate = BitConverter.ToInt32(head, packet + 12);
        if (channels <= 0 || rate <= 0) throw new InvalidDataException($"{path}: bad channel count or sample rate.");

        // The last page sits within the last 64 KB; its granule position is the stream's length in samples.
        long tailStart = Math.Max(0, fs.Length - 65536);
        var tail = new byte[fs.Length - tailStart];
        fs.Position = tailStart;
        fs.ReadExactly(tail);
        for (int at = tail.Length - 27; at >= 0; at--)
        {
            if (!IsPage(tail, at)) continue;
            long samples = BitConverter.ToInt64(tail, at + 6);
            if (samples <= 0) throw new InvalidDataException($"{path}: the last page has no sample position.");
            return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), path, (float)(samples / (double)rate));
        }
        throw new InvalidDataException($"{path}: no Ogg page found at the end of the file.");
    }

    /// <summary>Checked before opening: opening a pipe blocks, and the output would read a link to a device forever.</summary>
    private static void CheckOpenable(string path)
    {
        if (Storage.StoredFile.ProblemForOpening(path, MaxFileBytes) is not { } problem) return;
        if (Storage.StoredFile.KindOf(path) == Storage.FileKind.Missing) throw new FileNotFoundException($"{path}: {problem}.", path);
        throw new InvalidDataException($"{path}: {problem}.");
    }

    private static bool IsPage(byte[] bytes, int at) =>
        bytes[at] == (byte)'O' && bytes[at + 1] == (byte)'g' && bytes[at + 2] == (byte)'g' && bytes[at + 3] == (byte)'S' && bytes[at + 4] == 0;
}
