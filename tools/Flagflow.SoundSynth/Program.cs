using System.Globalization;
using Flagflow.SoundSynth;

// With --measure FILE...: prints the loudness and true peak of existing WAV or Ogg Vorbis files and stops.
// Otherwise renders every clip into OUTDIR (default: content/sounds under the repository root): effects as WAV, music
// encoded to Ogg Vorbis, a spectrogram of each music track into OUTDIR/spectrograms, and prints what was
// shipped: loudness and true peak are measured on the files as written (the music decoded again).
var culture = CultureInfo.InvariantCulture;
if (args.Length > 0 && args[0] == "--measure")
{
    foreach (string file in args.Skip(1))
    {
        Stereo track = file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)
            ? OggVorbis.Decode(file, out int oggRate)
            : WavReader.Read(file, out oggRate);
        Console.WriteLine(string.Format(
            culture,
            "{0}: {1:0.00} s at {2} Hz, {3:0.0} LUFS, true peak {4:0.0} dBTP",
            file,
            (double)track.Length / oggRate,
            oggRate,
            LoudnessMeter.IntegratedLoudness(track, oggRate),
            LoudnessMeter.TruePeakDecibels(track)));
    }

    return 0;
}

string outDir = args.Length > 0
    ? Path.GetFullPath(args[0])
    : Path.Combine(RepoRoot.Find(), "content", "sounds");
string pictures = Path.Combine(outDir, "spectrograms");
Directory.CreateDirectory(pictures);

int rate = ClipCatalog.SampleRate;
long totalBytes = 0;
int failures = 0;
Console.WriteLine("| clip | length | format | loudness | true peak | target | seam step | size |");
Console.WriteLine("|---|---:|---|---:|---:|---:|---:|---:|");
foreach (var clip in ClipCatalog.All)
{
    Stereo rendered = clip.Render(rate);
    string path = Path.Combine(outDir, clip.FileName);
    Stereo shipped;
    string format = $"WAV 16-bit, {rate} Hz stereo";
    if (clip.IsLoop)
    {
        var (quality, _) = OggVorbis.EncodeLoop(rendered, rate, path);
        format = string.Format(culture, "Ogg Vorbis q{0:0.0}, {1} Hz stereo, loop", quality, rate);
        shipped = OggVorbis.Decode(path, out _);
        Spectrogram.Paint(shipped, rate, looping: true, Path.Combine(pictures, clip.Name + ".png"));
    }
    else
    {
        WavWriter.Write(path, rendered, rate);
        shipped = rendered;
    }

    double loudness = LoudnessMeter.IntegratedLoudness(shipped, rate);
    double peak = LoudnessMeter.TruePeakDecibels(shipped);
    bool inTarget = Math.Abs(loudness - clip.TargetLoudness) <= SoundClip.LoudnessTolerance && peak < SoundClip.PeakCeiling;
    failures += inTarget ? 0 : 1;
    long bytes = new FileInfo(path).Length;
    totalBytes += bytes;
    Console.WriteLine(string.Format(
        culture,
        "| {0} | {1:0.00} s | {2} | {3:0.0} LUFS | {4:0.0} dBTP | {5:0} LUFS{6} | {7} | {8:0} KB |",
        clip.FileName,
        (double)shipped.Length / rate,
        format,
        loudness,
        peak,
        clip.TargetLoudness,
        inTarget ? "" : " **missed**",
        clip.IsLoop ? Signal.GainToDecibels(OggVorbis.SeamMiss(shipped)).ToString("0.0 dBFS", culture) : "-",
        bytes / 1024.0));
}

Console.WriteLine(string.Format(culture, "{0} clips, {1:0.00} MB in {2}", ClipCatalog.All.Count, totalBytes / 1e6, outDir));
return failures == 0 ? 0 : 1;
