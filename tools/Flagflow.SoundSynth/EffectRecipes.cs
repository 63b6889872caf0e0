namespace Flagflow.SoundSynth;

/// <summary>
/// The short effects. All are deliberately soft: sines and filtered noise, fast but not instant attacks,
/// nothing above the upper midrange for long, because the player hears them hundreds of times.
/// </summary>
public static class EffectRecipes
{
    /// <summary>UI button: a short rounded tick that falls slightly in pitch.</summary>
    public static Stereo Click(int sampleRate)
    {
        var mix = new Mixer();
        mix.Add(Blip(sampleRate, 1250, 850, Waveform.Sine, attack: 0.0015, decay: 0.05), 0);
        mix.Add(NoiseBurst(sampleRate, seed: 11, FilterMode.BandPass, 2800, 2200, q: 1.2, attack: 0.0008, decay: 0.012), 0, 0.25);
        return mix.ToStereo();
    }

    /// <summary>A toggle: two quick ticks, the second a fifth up, so it reads as "moved to the other side".</summary>
    public static Stereo Switch(int sampleRate)
    {
        var mix = new Mixer();
        mix.Add(Blip(sampleRate, 700, 640, Waveform.Sine, attack: 0.0015, decay: 0.045), 0, 0.8);
        mix.Add(NoiseBurst(sampleRate, seed: 21, FilterMode.BandPass, 2000, 1800, q: 1.5, attack: 0.0008, decay: 0.01), 0, 0.15);
        int second = (int)(0.055 * sampleRate);
        mix.Add(Blip(sampleRate, 1050, 960, Waveform.Sine, attack: 0.0015, decay: 0.06), second);
        mix.Add(NoiseBurst(sampleRate, seed: 22, FilterMode.BandPass, 3000, 2600, q: 1.5, attack: 0.0008, decay: 0.01), second, 0.15);
        return mix.ToStereo();
    }

    /// <summary>Coins received: a rising major arpeggio on little bells with a sparkle on top.</summary>
    public static Stereo Reward(int sampleRate)
    {
        var bell = new BellInstrument { RingSeconds = 0.42, Brightness = 1.1 };
        var sparkle = new BellInstrument { RingSeconds = 0.3, Brightness = 0.6 };
        var seq = new NoteSequencer(250, sampleRate); // a sixteenth is 60 ms
        // The arpeggio climbs from a little left to a little right, the sparkle answering from both sides.
        seq.Play(bell, 0.00, 0.25, "C6", 0.7, pan: -0.3)
           .Play(bell, 0.25, 0.25, "E6", 0.75, pan: -0.1)
           .Play(bell, 0.50, 0.25, "G6", 0.8, pan: 0.1)
           .Play(bell, 0.75, 0.25, "C7", 0.85, pan: 0.3)
           .Play(sparkle, 1.00, 0.25, "E7", 0.35, pan: -0.4)
           .Play(sparkle, 1.25, 0.25, "G7", 0.25, pan: 0.4);
        Stereo samples = seq.RenderOnce();
        new Reverb(sampleRate, roomSize: 0.3, damping: 0.5, wet: 0.3).Process(samples);
        return samples;
    }

    /// <summary>Level won: a quick rising triplet into a warm held major chord with a bell on top.</summary>
    public static Stereo Victory(int sampleRate)
    {
        var lead = new KeysInstrument { Bite = 1.6, Envelope = new Adsr(0.004, 0.9, 0.45, 0.35) };
        var brass = new PadInstrument
        {
            Envelope = new Adsr(attack: 0.04, decay: 0.4, sustain: 0.7, release: 0.45),
            Brightness = 3.5,
            DetuneCents = 5,
        };
        var bell = new BellInstrument { RingSeconds = 0.9, Brightness = 0.8 };
        var seq = new NoteSequencer(150, sampleRate); // a beat is 0.4 s
        double third = 1.0 / 3;
        seq.Play(lead, 0, third, "G4", 0.65)
           .Play(lead, third, third, "C5", 0.7)
           .Play(lead, 2 * third, third, "E5", 0.75)
           .Play(lead, 1, 1.6, "G5", 0.85)
           .Play(brass, 1, 1.5, "C4 G4 C5 E5", 0.5, gain: 0.55)
           .Play(lead, 1, 1.6, "C5 E5", 0.5, gain: 0.6)
           .Play(bell, 1, 1, "C7", 0.3, pan: -0.35)
           .Play(bell, 1.5, 1, "G6", 0.2, pan: 0.35);
        Stereo samples = seq.RenderOnce();
        new Reverb(sampleRate, roomSize: 0.45, damping: 0.45, wet: 0.3).Process(samples);
        return Trim(samples, 1.5, sampleRate);
    }

    /// <summary>Level lost: a soft descending minor line that settles low, sympathetic rather than buzzing.</summary>
    public static Stereo Failure(int sampleRate)
    {
        var keys = new KeysInstrument { Bite = 0.6, Envelope = new Adsr(0.01, 1.0, 0.4, 0.4) };
        var pad = new PadInstrument
        {
            Envelope = new Adsr(attack: 0.25, decay: 0.5, sustain: 0.6, release: 0.4),
            Brightness = 1.6,
        };
        var seq = new NoteSequencer(120, sampleRate); // a beat is 0.5 s
        seq.Play(keys, 0.0, 0.45, "G4", 0.6)
           .Play(keys, 0.5, 0.45, "Eb4", 0.55)
           .Play(keys, 1.0, 0.6, "C4", 0.5)
           .Play(keys, 1.0, 0.6, "G3", 0.35)
           .Play(pad, 0.5, 1.0, "C3 Eb3 G3", 0.35, gain: 0.5);
        Stereo samples = seq.RenderOnce();
        Signal.Process(samples, () => OnePoleFilter.LowPass(2500, sampleRate));
        new Reverb(sampleRate, roomSize: 0.4, damping: 0.6, wet: 0.25).Process(samples);
        return Trim(samples, 1.2, sampleRate);
    }

    /// <summary>Device picked up: a tiny rising tick, like lifting a wooden piece.</summary>
    public static Stereo Drag(int sampleRate)
    {
        var mix = new Mixer();
        mix.Add(Blip(sampleRate, 620, 900, Waveform.Sine, attack: 0.002, decay: 0.075), 0, 0.9);
        mix.Add(NoiseBurst(sampleRate, seed: 31, FilterMode.BandPass, 1800, 2600, q: 1.0, attack: 0.001, decay: 0.02), 0, 0.3);
        Stereo samples = mix.ToStereo();
        Signal.Process(samples, () => OnePoleFilter.LowPass(4000, sampleRate));
        return SmallRoom(samples, sampleRate);
    }

    /// <summary>Device let go and snapping into place: a low rounded thunk with a short felt-like knock.</summary>
    public static Stereo Let(int sampleRate)
    {
        var mix = new Mixer();
        mix.Add(Blip(sampleRate, 240, 120, Waveform.Sine, attack: 0.002, decay: 0.09), 0);
        mix.Add(Blip(sampleRate, 480, 300, Waveform.Sine, attack: 0.001, decay: 0.03), 0, 0.3);
        mix.Add(NoiseBurst(sampleRate, seed: 41, FilterMode.LowPass, 1400, 500, q: 0.7, attack: 0.001, decay: 0.025), 0, 0.5);
        return SmallRoom(mix.ToStereo(), sampleRate);
    }

    /// <summary>An emitter opens: a soft pop, an airy rising whoosh, then the first few balls tapping out.</summary>
    public static Stereo Emission(int sampleRate)
    {
        var mix = new Mixer();
        mix.Add(Blip(sampleRate, 520, 260, Waveform.Sine, attack: 0.002, decay: 0.06), 0, 0.8);
        mix.Add(NoiseBurst(sampleRate, seed: 51, FilterMode.BandPass, 350, 1700, q: 1.4, attack: 0.16, decay: 0.3), 0, 1.4);

        // The first balls: a few quiet taps at fixed, uneven times so it sounds like a stream, not a metronome.
        var ball = new MalletInstrument { RingSeconds = 0.08, KnockLevel = 0.5 };
        (double Time, string Pitch, double Velocity)[] taps =
        [
            (0.17, "A5", 0.35), (0.23, "D6", 0.3), (0.275, "F#5", 0.3),
            (0.33, "B5", 0.25), (0.37, "E6", 0.22), (0.42, "G5", 0.18),
        ];
        for (int i = 0; i < taps.Length; i++)
        {
            var (time, pitch, velocity) = taps[i];
            double pan = i % 2 == 0 ? -0.25 : 0.25; // the balls scatter a little to either side
            mix.Add(ball.Render(Pitch.Frequency(pitch), 0.08, velocity, sampleRate), (int)(time * sampleRate), pan: pan);
        }

        // Takes the hiss off the top of the noise so the whoosh stays airy rather than sharp.
        Stereo samples = mix.ToStereo();
        Signal.Process(samples, () => OnePoleFilter.LowPass(3500, sampleRate));
        return samples;
    }

    /// <summary>A flag knocked: one clear bell ping with a quiet fifth above for shimmer.</summary>
    public static Stereo Flag(int sampleRate)
    {
        var bell = new BellInstrument { RingSeconds = 0.5, Brightness = 0.9 };
        var mix = new Mixer();
        mix.Add(bell.Render(Pitch.Frequency("E6"), 0.5, 0.9, sampleRate), 0);
        mix.Add(bell.Render(Pitch.Frequency("B6"), 0.4, 0.25, sampleRate), (int)(0.004 * sampleRate), pan: 0.3);
        Stereo samples = mix.ToStereo();
        new Reverb(sampleRate, roomSize: 0.25, damping: 0.5, wet: 0.18).Process(samples);
        return samples;
    }

    // A single tone gliding exponentially from one pitch to another while it decays.
    private static float[] Blip(int sampleRate, double fromHz, double toHz, Waveform shape, double attack, double decay)
    {
        var envelope = Adsr.Percussive(attack, decay);
        float[] output = envelope.Render(envelope.NaturalGate, sampleRate);
        var oscillator = new Oscillator(shape, sampleRate);
        double length = envelope.NaturalGate;
        for (int i = 0; i < output.Length; i++)
        {
            double progress = Math.Min(1, (double)i / sampleRate / length);
            double frequency = fromHz * Math.Pow(toHz / fromHz, progress);
            output[i] *= oscillator.Next(frequency);
        }

        return output;
    }

    // Seeded noise through a filter whose cutoff sweeps while the burst fades in and out.
    private static float[] NoiseBurst(
        int sampleRate, ulong seed, FilterMode mode, double fromHz, double toHz, double q, double attack, double decay)
    {
        var envelope = Adsr.Percussive(attack, decay);
        float[] output = envelope.Render(envelope.NaturalGate, sampleRate);
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter(mode, sampleRate, fromHz, q);
        double length = envelope.NaturalGate;
        for (int i = 0; i < output.Length; i++)
        {
            double progress = Math.Min(1, (double)i / sampleRate / length);
            filter.Cutoff = fromHz * Math.Pow(toHz / fromHz, progress);
            output[i] *= filter.Process(noise.Next());
        }

        return output;
    }

    // The table the pieces sit on: a very short, quiet stereo room and the 50 ms it needs to die away. The
    // interface's ticks (click, switch) stay dry and centred; the pieces' sounds get this much width.
    private static Stereo SmallRoom(Stereo dry, int sampleRate)
    {
        int tail = (int)(0.05 * sampleRate);
        var room = new Stereo(dry.Length + tail);
        dry.Left.CopyTo(room.Left, 0);
        dry.Right.CopyTo(room.Right, 0);
        new Reverb(sampleRate, roomSize: 0.05, damping: 0.6, wet: 0.16).Process(room);
        Signal.FadeEdges(room.Left, 0, tail);
        Signal.FadeEdges(room.Right, 0, tail);
        return room;
    }

    // Cuts a one-shot to its intended length; the closing fade in SoundClip keeps the cut silent.
    private static Stereo Trim(Stereo samples, double seconds, int sampleRate)
    {
        int length = Math.Min(samples.Length, (int)Math.Round(seconds * sampleRate));
        var trimmed = samples.Slice(0, length);
        // A longer fade than the standard guard: the reverb tail is still audible here.
        Signal.FadeEdges(trimmed.Left, 0, (int)(0.15 * sampleRate));
        Signal.FadeEdges(trimmed.Right, 0, (int)(0.15 * sampleRate));
        return trimmed;
    }
}
