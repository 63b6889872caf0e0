/*
 * Feeds sine tones and noise through the filters sample by sample and judges them by their output
 * alone. One test measures gain on either side of a fixed cutoff, the other moves the cutoff while
 * the filter runs.
 */
namespace Flagflow.SoundSynth.Tests;

public class FilterTests
{
    private const int Rate = 22050;

    public static TheoryData<string, double, bool> Cases => new()
    {
        // filter, tone (Hz), passes (gain > 0.7) or stops (gain < 0.1); cutoff is 1 kHz throughout
        { "svf-low", 100, true },
        { "svf-low", 6000, false },
        { "svf-high", 100, false },
        { "svf-high", 6000, true },
        { "svf-band", 1000, true },
        { "svf-band", 60, false },
        { "svf-band", 9000, false },
        { "one-pole-low", 50, true },
        { "one-pole-high", 5, false },
        { "one-pole-high", 6000, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Passes_and_stops_the_right_side_of_the_cutoff(string filter, double toneHz, bool passes)
    {
        ISampleProcessor processor = filter switch
        {
            "svf-low" => new StateVariableFilter(FilterMode.LowPass, Rate, 1000),
            "svf-high" => new StateVariableFilter(FilterMode.HighPass, Rate, 1000),
            "svf-band" => new StateVariableFilter(FilterMode.BandPass, Rate, 1000, q: 1),
            "one-pole-low" => OnePoleFilter.LowPass(1000, Rate),
            "one-pole-high" => OnePoleFilter.HighPass(1000, Rate),
            _ => throw new ArgumentOutOfRangeException(nameof(filter)),
        };
        var tone = new Oscillator(Waveform.Sine, Rate);
        var output = new float[Rate];
        // One second is rendered and only its second half measured; even the 5 Hz tone completes
        // two and a half cycles there, so its peak is included.
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = processor.Process(tone.Next(toneHz));
        }

        // Measured after the filter has settled; a sine's peak is its gain.
        double gain = Signal.Peak(output.AsSpan(Rate / 2));
        if (passes)
        {
            // The upper bound also refuses a filter that boosts the tone it should pass.
            Assert.InRange(gain, 0.7, 1.05);
        }
        else
        {
            Assert.InRange(gain, 0, 0.1);
        }
    }

    [Fact]
    public void State_variable_filter_stays_stable_while_its_cutoff_sweeps_to_the_top()
    {
        var filter = new StateVariableFilter(FilterMode.LowPass, Rate, 100, q: 4);
        var noise = new NoiseSource(7);
        for (int i = 0; i < Rate; i++)
        {
            // The cutoff changes before every sample while the filter keeps its state. It passes
            // Nyquist, 11025 Hz, a little after halfway and ends just under 20100.
            filter.Cutoff = 100 + 20000.0 * i / Rate; // runs past Nyquist on purpose
            float y = filter.Process(noise.Next());
            Assert.True(float.IsFinite(y) && Math.Abs(y) < 10, $"sample {i}: {y}");
        }
    }
}
