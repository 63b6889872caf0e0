/*
 * Paint owns one RGB byte canvas that the helpers draw into, and writes it out as a PNG at the
 * end. Panels are painted over a background fill and later strokes overwrite earlier ones, so
 * ticks and seam marks come after the panel they sit on. The spectra come from a mono mix:
 * PaintSpectrum windows it, runs Fft for each pixel column, and turns decibels into colour through
 * Heat. For a track that does not loop, the bottom strip stays plain background.
 */
using System.Numerics;
using Flagflow.IconArt;

namespace Flagflow.SoundSynth;

/// <summary>
/// Draws a track as a picture for checking by eye. Top: the waveform of each channel (left above, right
/// below), red where a sample reaches the peak ceiling, with a tick every ten seconds. Middle: the
/// spectrogram of the whole track, 30 Hz to 20 kHz on a log scale, -100 to 0 dB. Bottom left: the
/// spectrogram of the last three seconds joined to the first three, as a loop plays them (the seam is
/// marked at the picture's edges); bottom right: the samples themselves, 300 either side of the seam.
/// </summary>
public static class Spectrogram
{
    public const int Width = 1200;
    private const int WaveHeight = 80;
    private const int SpectrumHeight = 256;
    private const int SeamHeight = 200;
    private const int Gap = 6;
    /// <summary>
    /// Must stay a power of two, since Fft halves and doubles its way through the data. At 44100 Hz
    /// this gives bins about 10.8 Hz apart and a window of about 93 ms.
    /// </summary>
    private const int FftSize = 4096;
    private const double LowHz = 30;
    private const double HighHz = 20000;
    private const int SeamSeconds = 3;
    /// <summary>
    /// The panel is 600 pixels wide, so 300 samples either side give exactly one sample per column.
    /// </summary>
    private const int SeamSamples = 300;

    public static int Height => WaveHeight + Gap + SpectrumHeight + Gap + SeamHeight;

    public static void Paint(Stereo track, int sampleRate, bool looping, string path)
    {
        ArgumentNullException.ThrowIfNull(track);
        var canvas = new byte[Width * Height * 3];
        Fill(canvas, 0, 0, Width, Height, (24, 24, 30));
        float ceiling = (float)Signal.DecibelsToGain(SoundClip.PeakCeiling);

        // The whole track's waveform, one column per slice.
        for (int x = 0; x < Width; x++)
        {
            // Widened to long because the product outgrows an int: 2,000,000 samples times 1200 is
            // 2.4 billion.
            int from = (int)((long)track.Length * x / Width);
            // A track with fewer samples than columns still gets one sample per slice, with
            // neighbouring columns repeating it. The track must hold at least one sample.
            int to = Math.Max(from + 1, (int)((long)track.Length * (x + 1) / Width));
            DrawColumn(canvas, x, 0, WaveHeight / 2, track.Left.AsSpan(from, to - from), ceiling, (150, 200, 230));
            DrawColumn(canvas, x, WaveHeight / 2, WaveHeight / 2, track.Right.AsSpan(from, to - from), ceiling, (150, 230, 190));
        }

        for (int second = 10; second * sampleRate < track.Length; second += 10)
        {
            // In a 60 second track the first tick lands at x = 200. The loop's strict comparison
            // keeps x below Width.
            int x = (int)((long)second * sampleRate * Width / track.Length);
            Fill(canvas, x, 0, 1, 6, (255, 255, 255));
        }

        float[] mono = Mono(track);
        PaintSpectrum(canvas, 0, WaveHeight + Gap, Width, SpectrumHeight, mono, sampleRate, looping, 0, mono.Length);

        int seamTop = WaveHeight + Gap + SpectrumHeight + Gap;
        if (looping)
        {
            // Capped at half the track so the tail and the head shown do not overlap: a 4 second
            // loop shows its last 2 seconds, then its first 2.
            int span = Math.Min(SeamSeconds * sampleRate, mono.Length / 2);
            // The range runs past the end of the buffer on purpose; wrapping carries it on to the
            // start. The seam thus falls in the middle of this half-width panel, at Width / 4.
            PaintSpectrum(canvas, 0, seamTop, Width / 2, SeamHeight, mono, sampleRate, true, mono.Length - span, 2 * span);
            Fill(canvas, Width / 4, seamTop, 1, 6, (255, 255, 255));
            Fill(canvas, Width / 4, seamTop + SeamHeight - 6, 1, 6, (255, 255, 255));
            PaintSamples(canvas, Width / 2, seamTop, Width / 2, SeamHeight, track, ceiling);
        }

        File.WriteAllBytes(path, IconFiles.Png(canvas, Width, Height, channels: 3));
    }

    private static float[] Mono(Stereo track)
    {
        var mono = new float[track.Length];
        for (int i = 0; i < mono.Length; i++)
        {
            // Averaging keeps the mix within the range of the two channels, but sound that is
            // opposite on the two sides cancels and does not show in the spectra.
            mono[i] = 0.5f * (track.Left[i] + track.Right[i]);
        }

        return mono;
    }

    // Columns of magnitude spectra; a looping track wraps its windows round, a one-shot pads with silence.
    private static void PaintSpectrum(
        byte[] canvas, int left, int top, int width, int height, float[] mono, int sampleRate, bool wrap, int start, int length)
    {
        // The window sums to FftSize / 2, and a real sine shares that equally between its positive
        // and negative frequency, hence the reference of 1024 for a 4096 window.
        var window = Enumerable.Range(0, FftSize).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FftSize)).ToArray();
        // A full-scale sine through the Hann window peaks at a quarter of the window length.
        double reference = FftSize / 4.0;
        var columns = new double[width][];
        // Each iteration has its own bins and writes only its own entry in columns, so the threads
        // need no lock. The canvas is painted afterwards, on one thread.
        Parallel.For(0, width, x =>
        {
            var bins = new Complex[FftSize];
            long centre = start + (long)length * x / width;
            for (int i = 0; i < FftSize; i++)
            {
                // The window is centred on the column's moment, so the first column of a whole
                // track reads from -2048 to 2047.
                long at = centre - FftSize / 2 + i;
                // The remainder takes the sign of the dividend in C#, hence the second step: with
                // 1000 samples, -1 becomes 999. This also covers loops shorter than the window.
                float s = wrap ? mono[(int)(((at % mono.Length) + mono.Length) % mono.Length)]
                    : at >= 0 && at < mono.Length ? mono[at] : 0;
                bins[i] = new Complex(s * window[i], 0);
            }

            Fft(bins);
            // The input is real, so the upper half of the spectrum mirrors the lower and is
            // dropped.
            columns[x] = bins.Take(FftSize / 2).Select(b => b.Magnitude / reference).ToArray();
        });

        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                // Row y shows a band of frequencies; the loudest bin in it stands for the band.
                double hzTop = LowHz * Math.Pow(HighHz / LowHz, (double)(height - y) / height);
                // Row 0 ends at HighHz and the last row starts at LowHz; each row spans the same
                // frequency ratio, about 2.6% at 256 rows.
                double hzBottom = LowHz * Math.Pow(HighHz / LowHz, (double)(height - y - 1) / height);
                int binLow = Math.Clamp((int)(hzBottom * FftSize / sampleRate), 0, FftSize / 2 - 1);
                // At least one bin is kept, as low rows are narrower than a bin: at 44100 Hz the
                // bottom row of 256 covers 30 to 30.8 Hz and reads only bin 2. Rows above half the
                // sample rate repeat the last bin.
                int binHigh = Math.Clamp((int)Math.Ceiling(hzTop * FftSize / sampleRate), binLow + 1, FftSize / 2);
                double magnitude = 0;
                for (int b = binLow; b < binHigh; b++)
                {
                    magnitude = Math.Max(magnitude, columns[x][b]);
                }

                double db = Signal.GainToDecibels(magnitude);
                // -100 dB maps to 0, -50 to 0.5 and 0 to 1. Silence arrives as negative infinity
                // and clamps to 0.
                Set(canvas, left + x, top + y, Heat(Math.Clamp((db + 100) / 100, 0, 1)));
            }
        }
    }

    private static void PaintSamples(byte[] canvas, int left, int top, int width, int height, Stereo track, float ceiling)
    {
        int n = track.Length;
        Fill(canvas, left + width / 2, top, 1, height, (70, 70, 80));
        Fill(canvas, left, top + height / 2, width, 1, (50, 50, 60));
        for (int channel = 0; channel < 2; channel++)
        {
            float[] samples = channel == 0 ? track.Left : track.Right;
            (byte, byte, byte) colour = channel == 0 ? ((byte)150, (byte)200, (byte)230) : ((byte)150, (byte)230, (byte)190);
            int previousY = -1;
            for (int x = 0; x < width; x++)
            {
                // Positions run from n - 300 to n + 299. Column 300 gives n, which wraps to sample
                // 0 on the centre line drawn above.
                int at = n - SeamSamples + (int)((long)x * 2 * SeamSamples / width);
                float s = samples[((at % n) + n) % n];
                int y = top + height / 2 - (int)Math.Round(s * (height / 2 - 1));
                y = Math.Clamp(y, top, top + height - 1);
                var c = Math.Abs(s) >= ceiling ? ((byte)255, (byte)60, (byte)60) : colour;
                // Each column is filled from the previous height to the new one, so the trace
                // stays joined and a jump at the seam shows as a tall stroke. The first column has
                // no predecessor and draws one pixel.
                int y0 = previousY < 0 ? y : Math.Min(previousY, y);
                int y1 = previousY < 0 ? y : Math.Max(previousY, y);
                for (int yy = y0; yy <= y1; yy++)
                {
                    Set(canvas, left + x, yy, c);
                }

                previousY = y;
            }
        }
    }

    private static void DrawColumn(
        byte[] canvas, int x, int top, int height, ReadOnlySpan<float> slice, float ceiling, (byte, byte, byte) colour)
    {
        // Starting both at zero ties each bar to the centre line: a slice between 0.2 and 0.5 is
        // drawn from 0 to 0.5, and silence as one pixel.
        float low = 0;
        float high = 0;
        bool over = false;
        foreach (float s in slice)
        {
            low = Math.Min(low, s);
            high = Math.Max(high, s);
            over |= Math.Abs(s) >= ceiling;
        }

        int mid = top + height / 2;
        int y0 = Math.Clamp(mid - (int)Math.Round(high * (height / 2)), top, top + height - 1);
        // Without the clamp a sample of -1 would land one row below the lane, in the next channel
        // or the gap.
        int y1 = Math.Clamp(mid - (int)Math.Round(low * (height / 2)), top, top + height - 1);
        for (int y = y0; y <= y1; y++)
        {
            Set(canvas, x, y, over ? ((byte)255, (byte)60, (byte)60) : colour);
        }
    }

    // Dark blue through purple and orange to pale yellow.
    private static (byte, byte, byte) Heat(double v)
    {
        (double R, double G, double B)[] stops = [(0.04, 0.04, 0.12), (0.35, 0.1, 0.5), (0.85, 0.3, 0.3), (1.0, 0.7, 0.2), (1.0, 1.0, 0.8)];
        double scaled = v * (stops.Length - 1);
        // Expects v in 0..1. The cap keeps i + 1 inside the table: v = 1 scales to 4, takes i = 3
        // with f = 1, and yields the last stop exactly.
        int i = Math.Min((int)scaled, stops.Length - 2);
        double f = scaled - i;
        var a = stops[i];
        var b = stops[i + 1];
        return ((byte)(255 * (a.R + (b.R - a.R) * f)), (byte)(255 * (a.G + (b.G - a.G) * f)), (byte)(255 * (a.B + (b.B - a.B) * f)));
    }

    private static void Set(byte[] canvas, int x, int y, (byte R, byte G, byte B) c)
    {
        // Rows are stored top down, three bytes a pixel. An x outside the picture would land in a
        // neighbouring row, so callers keep their coordinates in range.
        int at = (y * Width + x) * 3;
        canvas[at] = c.R;
        canvas[at + 1] = c.G;
        canvas[at + 2] = c.B;
    }

    private static void Fill(byte[] canvas, int x, int y, int w, int h, (byte, byte, byte) c)
    {
        for (int yy = y; yy < y + h; yy++)
        {
            for (int xx = x; xx < x + w; xx++)
            {
                Set(canvas, xx, yy, c);
            }
        }
    }

    // In-place iterative radix-2 FFT.
    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        // Reorders the data by bit-reversed index, which lets the passes below work in place. j
        // counts with its bits reversed: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping only
        // when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        // Each pass joins pairs of finished transforms of half the size, so sizes must grow from 2
        // upwards. Nothing is scaled by n here; PaintSpectrum divides by its reference instead.
        for (int size = 2; size <= n; size <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / size);
            for (int start = 0; start < n; start += size)
            {
                var w = Complex.One;
                for (int k = 0; k < size / 2; k++)
                {
                    var even = data[start + k];
                    // The rotated odd half must be read before the writes below, which overwrite
                    // both slots.
                    var odd = data[start + k + size / 2] * w;
                    data[start + k] = even + odd;
                    data[start + k + size / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
