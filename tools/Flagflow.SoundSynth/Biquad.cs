namespace Flagflow.SoundSynth;

/// <summary>A second-order IIR section in direct form I, with a0 normalised to 1.</summary>
public sealed class Biquad : ISampleProcessor
{
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        B0 = b0;
        B1 = b1;
        B2 = b2;
        A1 = a1;
        A2 = a2;
    }

    public double B0 { get; }

    public double B1 { get; }

    public double B2 { get; }

    public double A1 { get; }

    public double A2 { get; }

    public float Process(float input) => (float)Process((double)input);

    public double Process(double input)
    {
        double output = B0 * input + B1 * _x1 + B2 * _x2 - A1 * _y1 - A2 * _y2;
        _x2 = _x1;
        _x1 = input;
        _y2 = _y1;
        _y1 = output;
        return output;
    }

    /// <summary>
    /// The same filter at another sample rate. The section is read back as a second-order analog prototype in
    /// the bilinear transform's warped frequency K = tan(pi f / fs); its pole frequency and Q come straight out
    /// of the denominator, and the prototype is mapped again with K taken at the new rate. At the rate the
    /// section was designed for this returns it unchanged.
    /// </summary>
    public Biquad AtRate(int fromRate, int toRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fromRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toRate);
        var (n2, n1, n0) = Unwarp(B0, B1, B2);
        var (d2, d1, d0) = Unwarp(1, A1, A2);
        // Denominator d2 s^2 + d1 s + d0 = d2 (s^2 + (K/Q) s + K^2), with s the warped Laplace variable.
        double k = Math.Sqrt(d0 / d2);
        double poleHz = Math.Atan(k) * fromRate / Math.PI;
        double kNew = Math.Tan(Math.PI * poleHz / toRate);
        double ratio = kNew / k;
        return Warp(n2, n1 * ratio, n0 * ratio * ratio, d2, d1 * ratio, d0 * ratio * ratio);
    }

    // z-domain coefficients of p2 s^2 + p1 s + p0 with s = (1 - z^-1) / (1 + z^-1), and back.
    private static (double P2, double P1, double P0) Unwarp(double c0, double c1, double c2) =>
        ((c0 + c2 - c1) / 4, (c0 - c2) / 2, (c0 + c2 + c1) / 4);

    private static Biquad Warp(double n2, double n1, double n0, double d2, double d1, double d0)
    {
        double a0 = d2 + d1 + d0;
        return new Biquad(
            (n2 + n1 + n0) / a0,
            2 * (n0 - n2) / a0,
            (n2 - n1 + n0) / a0,
            2 * (d0 - d2) / a0,
            (d2 - d1 + d0) / a0);
    }
}
