namespace Quenby.ContentGen.Audio;

/// <summary>
/// A trapezoidal state-variable filter giving low-, band- and high-pass outputs at once. It
/// stays stable while its cutoff sweeps every sample, which the whooshes and filter envelopes need.
/// </summary>
public struct StateVariableFilter
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <summary>Filters one sample; the three outputs are then read from the properties.</summary>
    public void Process(double input, double cutoff, double q, double sampleRate)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 5, sampleRate * 0.45) / sampleRate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = input - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
