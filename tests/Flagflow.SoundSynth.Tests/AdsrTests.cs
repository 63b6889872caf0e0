namespace Flagflow.SoundSynth.Tests;

public class AdsrTests
{
    private const int Rate = 22050;
    private static readonly Adsr Envelope = new(attack: 0.01, decay: 0.05, sustain: 0.6, release: 0.08);

    [Theory]
    [InlineData(0.0)] // released before it began
    [InlineData(0.004)] // released mid-attack
    [InlineData(0.03)] // released mid-decay
    [InlineData(0.5)] // held on sustain
    public void Rises_from_and_falls_to_silence_without_a_jump_whatever_the_gate(double gate)
    {
        float[] levels = Envelope.Render(gate, Rate);

        Assert.Equal(0f, levels[0]);
        Assert.Equal(0f, levels[^1]);
        Assert.All(levels, l => Assert.InRange(l, 0f, 1f));
        // The steepest legal slope is the attack ramp (1 / 0.01 s); a jump would be far larger.
        double largestStep = levels.Zip(levels.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        Assert.True(largestStep < 1.2 / (0.01 * Rate), $"step of {largestStep}");
    }

    [Fact]
    public void Peaks_at_the_end_of_the_attack_then_settles_on_the_sustain_level()
    {
        Assert.Equal(0.5, Envelope.LevelAt(0.005, gate: 1), 6);
        Assert.Equal(1.0, Envelope.LevelAt(0.01, gate: 1), 6);
        Assert.Equal(0.6, Envelope.LevelAt(0.5, gate: 1), 6);
        Assert.Equal(0.0, Envelope.LevelAt(1.08, gate: 1), 6);
        Assert.Equal(1.08, Envelope.Length(1), 9);
    }

    [Theory]
    [InlineData(0.0, 0.1, 0.5, 0.1)] // instant attack clicks
    [InlineData(0.01, 0.1, 0.5, 0.0)] // instant release clicks
    [InlineData(0.01, 0.0, 0.5, 0.1)] // instant drop to sustain clicks
    [InlineData(0.01, 0.1, 1.5, 0.1)]
    public void Refuses_shapes_that_would_click_or_overshoot(double attack, double decay, double sustain, double release)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Adsr(attack, decay, sustain, release));
    }
}
