using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using NVorbis;

namespace Flagflow.SoundSynth;

/// <summary>
/// Music ships as Ogg Vorbis, encoded by oggenc (the vorbis-tools package) from the rendered PCM, and is
/// read back here to measure what the player will hear.
/// </summary>
public static class OggVorbis
{
    public const string Encoder = "oggenc";

    /// <summary>
    /// oggenc's quality scale; 3 is about 90 kbit/s for this music. Lower still sounds clean, but the encoder
    /// codes a file's two ends apart, and at 2 the step it leaves where a loop's ends meet grows twice as large.
    /// </summary>
    public const double Quality = 3;

    /// <summary>A fixed stream serial: the same samples always give the same file.</summary>
    public const int Serial = 20270102;

    public static void Encode(Stereo track, int sampleRate, string path)
    {
        ArgumentNullException.ThrowIfNull(track);
        string wav = Path.Combine(Path.GetTempPath(), $"flagflow-{Environment.ProcessId}-{Path.GetFileNameWithoutExtension(path)}.wav");
        try
        {
            WavWriter.Write(wav, track, sampleRate);
            var start = new ProcessStartInfo(Encoder)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string arg in new[]
            {
                "-Q", "-q", Quality.ToString(CultureInfo.InvariantCulture),
                "-s", Serial.ToString(CultureInfo.InvariantCulture), "-o", path, wav,
            })
            {
                start.ArgumentList.Add(arg);
            }

            Process process;
            try
            {
                process = Process.Start(start) ?? throw new InvalidOperationException($"{Encoder} did not start.");
            }
            catch (Win32Exception e)
            {
                throw new InvalidOperationException(
                    $"{Encoder} is needed to encode the music (Debian package vorbis-tools): {e.Message}", e);
            }

            using (process)
            {
                string errors = process.StandardError.ReadToEnd();
                process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    throw new InvalidOperationException($"{Encoder} failed on {path} ({process.ExitCode}): {errors}");
                }
            }
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>Decodes a whole stereo file; <paramref name="sampleRate"/> is the rate it was encoded at.</summary>
    public static Stereo Decode(string path, out int sampleRate)
    {
        using var reader = new VorbisReader(path);
        if (reader.Channels != 2)
        {
            throw new InvalidDataException($"{path}: {reader.Channels} channels, expected 2.");
        }

        sampleRate = reader.SampleRate;
        long frames = reader.TotalSamples;
        var interleaved = new float[checked((int)frames * 2)];
        int read = 0;
        while (read < interleaved.Length)
        {
            int got = reader.ReadSamples(interleaved, read, interleaved.Length - read);
            if (got <= 0)
            {
                break;
            }

            read += got;
        }

        var track = new Stereo(read / 2);
        for (int i = 0; i < track.Length; i++)
        {
            track.Left[i] = interleaved[2 * i];
            track.Right[i] = interleaved[2 * i + 1];
        }

        return track;
    }
}
