namespace Flagflow.Engine.Audio;

/// <summary>A sound asset: a WAV file under the content folder, with its length read from the header.</summary>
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

    /// <summary>The sound library reads a short clip whole; the game's longest tune is about a megabyte.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Reads a 16-bit PCM WAV file's length; a missing or broken file gives a clear exception.</summary>
    public static AudioClip FromWav(string path)
    {
        // Checked before opening: opening a pipe blocks, and the output would read a link to a device forever.
        if (Storage.StoredFile.ProblemForOpening(path, MaxFileBytes) is { } problem)
        {
            if (Storage.StoredFile.KindOf(path) == Storage.FileKind.Missing) throw new FileNotFoundException($"{path}: {problem}.", path);
            throw new InvalidDataException($"{path}: {problem}.");
        }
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
}
