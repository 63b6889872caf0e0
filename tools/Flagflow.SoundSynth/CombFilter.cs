namespace Flagflow.SoundSynth;

/// <summary>Feedback comb with a damped loop, so the reverb tail darkens as it fades like a real room.</summary>
public sealed class CombFilter : ISampleProcessor
{
    private readonly float[] _buffer;
    private readonly float _feedback;
    private readonly float _damping;
    private float _stored;
    private int _index;

    public CombFilter(int delaySamples, double feedback, double damping)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(delaySamples);
        _buffer = new float[delaySamples];
        _feedback = (float)feedback;
        _damping = (float)damping;
    }

    public float Process(float input)
    {
        float output = _buffer[_index];
        _stored = output * (1 - _damping) + _stored * _damping;
        _buffer[_index] = input + _stored * _feedback;
        _index = (_index + 1) % _buffer.Length;
        return output;
    }
}
