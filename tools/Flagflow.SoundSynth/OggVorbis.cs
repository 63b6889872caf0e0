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
    /// oggenc's quality scale; 3 is about 80 kbit/s for this music. Lower still sounds clean, but the encoder
    /// codes a file's two ends apart, and at 2 the step it leaves where a loop's ends meet grows twice as large.
    /// </summary>
    public const double Quality = 3;

    /// <summary>Qualities a loop is encoded at, one apart by a tenth; the one whose seam comes out smoothest ships.</summary>
    public static IReadOnlyList<double> LoopQualities { get; } = [3.0, 3.1, 3.2, 3.3, 3.4, 3.5];

    /// <summary>
    /// Encodes a loop at each of <see cref="LoopQualities"/> and keeps the file whose decoded ends meet with
    /// the smallest step (the encoder's errors at the two ends differ with every setting). Returns the
    /// quality kept and that step, as the largest miss of a straight-line guess across the seam.
    /// </summary>
    public static (double Quality, float Seam) EncodeLoop(Stereo loop, int sampleRate, string path)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var tries = LoopQualities.AsParallel().AsOrdered().Select(q =>
        {
            string attempt = $"{path}.q{q.ToString("0.0", CultureInfo.InvariantCulture)}.tmp";
            Encode(loop, sampleRate, attempt, q);
            return (Quality: q, Path: attempt, Seam: SeamMiss(Decode(attempt, out _)));
        }).ToList();
        var best = tries.MinBy(t => t.Seam);
        File.Move(best.Path, path, overwrite: true);
        foreach (var t in tries.Where(t => t.Path != best.Path))
        {
            File.Delete(t.Path);
        }

        return (best.Quality, best.Seam);
    }

    /// <summary>
    /// How far the samples just after a loop's seam miss where a straight line through the two before them
    /// points, in either channel: a step or a click at the seam shows here.
    /// </summary>
    public static float SeamMiss(Stereo loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        float worst = 0;
        foreach (float[] channel in new[] { loop.Left, loop.Right })
        {
            int n = channel.Length;
            float At(int k) => channel[((k % n) + n) % n];
            for (int i = 0; i < 2; i++)
            {
                worst = Math.Max(worst, Math.Abs(At(i) - (2 * At(i - 1) - At(i - 2))));
            }
        }

        return worst;
    }

    /// <summary>A fixed stream serial: the same samples always give the same file.</summary>
    public const int Serial = 20270102;

    public static void Encode(Stereo track, int sampleRate, string path, double quality = Quality)
    {
        ArgumentNullException.ThrowIfNull(track);
        string wav = Path.Combine(Path.GetTempPath(), $"flagflow-{Environment.ProcessId}-{Path.GetFileName(path)}.wav");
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
                "-Q", "-q", quality.ToString(CultureInfo.InvariantCulture),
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
