/*
 * Walks the file's chunks in order, taking the layout from the format chunk and returning as soon
 * as the sample data is decoded. Other chunks are skipped, and unsupported layouts or missing data
 * raise InvalidDataException.
 */
namespace Flagflow.SoundSynth;

/// <summary>Reads 16-bit PCM WAV, mono or stereo, for measuring; a mono file is heard in both channels.</summary>
public static class WavReader
{
    public static Stereo Read(string path, out int sampleRate)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (new string(reader.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException($"{path}: not a RIFF file.");
        }

        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException($"{path}: not a WAVE file.");
        }

        // Zero means no format chunk seen yet, so a data chunk that comes first fails the layout
        // check below.
        int channels = 0;
        int bits = 0;
        sampleRate = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            string id = new(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                reader.ReadInt16();
                channels = reader.ReadInt16();
                sampleRate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                // The fields above take 16 bytes; a longer chunk, say 18, has its remaining 2
                // skipped.
                reader.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                if (bits != 16 || channels is < 1 or > 2)
                {
                    throw new InvalidDataException($"{path}: only 16-bit mono or stereo PCM is read.");
                }

                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames.
                int frames = size / (2 * channels);
                var track = new Stereo(frames);
                for (int i = 0; i < frames; i++)
                {
                    // Same scale as WavWriter.ToPcm16, so 32767 reads back as 1.
                    track.Left[i] = reader.ReadInt16() / 32767f;
                    track.Right[i] = channels == 2 ? reader.ReadInt16() / 32767f : track.Left[i];
                }

                return track;
            }
            else
            {
                // RIFF pads odd-sized chunks to an even length: size 5 skips 6 bytes.
                reader.BaseStream.Position += size + (size & 1);
            }
        }

        throw new InvalidDataException($"{path}: no data chunk.");
    }
}
