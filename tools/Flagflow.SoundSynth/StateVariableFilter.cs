namespace Flagflow.SoundSynth;

/// <summary>
/// A 12 dB/octave state-variable filter (trapezoidal form). It stays stable while the cutoff moves every
/// sample, which is what the filter sweeps on pads, plucks and the whoosh rely on.
/// </summary>
public sealed class StateVariableFilter : ISampleProcessor
{
    private readonly FilterMode _mode;
    private readonly int _sampleRate;
    private readonly double _damping;
    private double _g;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _s1;
    private double _s2;
    private double _cutoff;

    public StateVariableFilter(FilterMode mode, int sampleRate, double cutoff, double q = 0.707)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(q);
        _mode = mode;
        _sampleRate = sampleRate;
        _damping = 1 / q;
        Cutoff = cutoff;
    }

    /// <summary>Cutoff (or centre, for band-pass) in Hz; kept below Nyquist where the filter would blow up.</summary>
    public double Cutoff
    {
        get => _cutoff;
        set
        {
            _cutoff = Math.Clamp(value, 10, _sampleRate * 0.45);
            _g = Math.Tan(Math.PI * _cutoff / _sampleRate);
            _a1 = 1 / (1 + _g * (_g + _damping));
            _a2 = _g * _a1;
            _a3 = _g * _a2;
        }
    }

    public float Process(float input)
    {
        double v3 = input - _s2;
        double band = _a1 * _s1 + _a2 * v3;
        double low = _s2 + _a2 * _s1 + _a3 * v3;
        _s1 = 2 * band - _s1;
        _s2 = 2 * low - _s2;
        return (float)(_mode switch
        {
            FilterMode.LowPass => low,
            FilterMode.HighPass => input - _damping * band - low,
            FilterMode.BandPass => band,
            _ => throw new InvalidOperationException($"Unknown filter mode {_mode}"),
        });
    }
}
