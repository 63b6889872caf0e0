namespace Flagflow.SoundSynth;

/// <summary>
/// Places notes on a beat grid and mixes them. Recipes write music in beats and note names; the sequencer
/// turns that into sample offsets at its tempo.
/// </summary>
public sealed class NoteSequencer
{
    private readonly List<(IInstrument Instrument, Note Note, double Gain, double Pan)> _events = [];

    // Notes are rendered this many at a time on every core, then mixed in order: the sum stays repeatable.
    private const int RenderBatch = 128;

    public NoteSequencer(double beatsPerMinute, int sampleRate, int beatsPerBar = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        BeatsPerMinute = beatsPerMinute;
        SampleRate = sampleRate;
        BeatsPerBar = beatsPerBar;
    }

    public double BeatsPerMinute { get; }

    public int SampleRate { get; }

    public int BeatsPerBar { get; }

    public double SecondsPerBeat => 60 / BeatsPerMinute;

    public int NoteCount => _events.Count;

    /// <summary>Sample offset of a beat, rounded to the nearest sample.</summary>
    public int SampleAt(double beat) => (int)Math.Round(beat * SecondsPerBeat * SampleRate);

    public int BarsToSamples(int bars) => SampleAt(bars * (double)BeatsPerBar);

    public NoteSequencer Add(IInstrument instrument, Note note, double gain = 1, double pan = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        _events.Add((instrument, note, gain, pan));
        return this;
    }

    /// <summary>Plays every note in <paramref name="pitches"/> (space separated, e.g. "F3 A3 C4") together.</summary>
    public NoteSequencer Play(
        IInstrument instrument, double beat, double beats, string pitches, double velocity = 1, double gain = 1, double pan = 0)
    {
        foreach (string name in pitches.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Add(instrument, new Note(beat, beats, Pitch.Frequency(name), velocity), gain, pan);
        }

        return this;
    }

    public void RenderInto(Mixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        var rendered = new float[RenderBatch][];
        for (int first = 0; first < _events.Count; first += RenderBatch)
        {
            int count = Math.Min(RenderBatch, _events.Count - first);
            Parallel.For(0, count, i =>
            {
                var (instrument, note, _, _) = _events[first + i];
                rendered[i] = instrument.Render(note.Frequency, note.Beats * SecondsPerBeat, note.Velocity, SampleRate);
            });
            for (int i = 0; i < count; i++)
            {
                var (_, note, gain, pan) = _events[first + i];
                mixer.Add(rendered[i], SampleAt(note.Beat), gain, pan);
            }
        }
    }

    /// <summary>Renders as a loop exactly <paramref name="bars"/> bars long; tails past the end wrap to the start.</summary>
    public Stereo RenderLoop(int bars)
    {
        var mixer = Mixer.Looping(BarsToSamples(bars));
        RenderInto(mixer);
        return mixer.ToStereo();
    }

    /// <summary>
    /// Renders a loop <paramref name="bars"/> bars long whose last <paramref name="breathBeats"/> fade to
    /// silence, so the loop ends on a breath: nothing rings across the loop point, and only a reverb run
    /// round the loop afterwards carries over it. A lossy encoder codes the two ends of a file apart, and
    /// the smaller the signal there, the smaller the step it leaves where the ends meet.
    /// </summary>
    public Stereo RenderLoop(int bars, double breathBeats)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(breathBeats);
        var mixer = new Mixer();
        RenderInto(mixer);
        Stereo all = mixer.ToStereo();
        int length = BarsToSamples(bars);
        var loop = new Stereo(length);
        int kept = Math.Min(length, all.Length);
        all.Left.AsSpan(0, kept).CopyTo(loop.Left);
        all.Right.AsSpan(0, kept).CopyTo(loop.Right);
        int fade = Math.Min(length, (int)Math.Round(breathBeats * SecondsPerBeat * SampleRate));
        Signal.FadeEdges(loop.Left, 0, fade);
        Signal.FadeEdges(loop.Right, 0, fade);
        return loop;
    }

    /// <summary>Renders once, as long as the last note's tail.</summary>
    public Stereo RenderOnce()
    {
        var mixer = new Mixer();
        RenderInto(mixer);
        return mixer.ToStereo();
    }
}
