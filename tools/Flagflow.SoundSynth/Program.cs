/*
 * Renders the catalogue's clips one at a time, writes each as a WAV and prints its length, levels
 * and size, then a total. An exception ends the run and leaves the files already written in place.
 */
using System.Globalization;
using Flagflow.SoundSynth;

// Renders every clip into OUTDIR (default: content/sounds under the repository root).
string outDir = args.Length > 0
    ? Path.GetFullPath(args[0])
    : Path.Combine(RepoRoot.Find(), "content", "sounds");
// File.Create does not make missing folders, so this must come before the first write.
Directory.CreateDirectory(outDir);

var culture = CultureInfo.InvariantCulture;
long totalBytes = 0;
foreach (var clip in ClipCatalog.All)
{
    float[] samples = clip.Render(ClipCatalog.SampleRate);
    string path = Path.Combine(outDir, clip.FileName);
    WavWriter.Write(path, samples, ClipCatalog.SampleRate);
    // Write has closed the file by now, so the length includes all buffered bytes.
    long bytes = new FileInfo(path).Length;
    totalBytes += bytes;
    Console.WriteLine(string.Format(
        culture,
        "{0,-14} {1,6:0.000} s  peak {2,6:0.0} dBFS  rms {3,6:0.0} dBFS  {4,8} bytes{5}",
        clip.FileName,
        (double)samples.Length / ClipCatalog.SampleRate,
        Signal.GainToDecibels(Signal.Peak(samples)),
        Signal.GainToDecibels(Signal.Rms(samples)),
        bytes,
        clip.IsLoop ? "  (loop)" : ""));
}

Console.WriteLine(string.Format(culture, "{0} clips, {1:0.00} MB in {2}", ClipCatalog.All.Count, totalBytes / 1e6, outDir));
