namespace Quenby.ContentGen.Audio;

/// <summary>
/// A phase accumulator with band-limited (PolyBLEP) saw and pulse shapes, so bright notes do
/// not fold back into harsh aliases at the low sample rate of the music.
/// </summary>
public struct Oscillator
{
    private double _phase;

    public Oscillator(double phase)
    {
        _phase = phase - Math.Floor(phase);
    }

    /// <summary>The phase in turns, [0, 1).</summary>
    public readonly double Phase => _phase;

    public double Sine(double hz, double sampleRate)
    {
        double v = Math.Sin(2 * Math.PI * _phase);
        Advance(hz / sampleRate);
        return v;
    }

    public double Triangle(double hz, double sampleRate)
    {
        double v = 4 * Math.Abs(_phase - 0.5) - 1;
        Advance(hz / sampleRate);
        return v;
    }

    public double Saw(double hz, double sampleRate)
    {
        double dt = hz / sampleRate;
        double v = 2 * _phase - 1 - PolyBlep(_phase, dt);
        Advance(dt);
        return v;
    }

    /// <param name="hz">Frequency.</param>
    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="duty">Fraction of the period spent high.</param>
    public double Pulse(double hz, double sampleRate, double duty = 0.5)
    {
        double dt = hz / sampleRate;
        double v = _phase < duty ? 1 : -1;
        v += PolyBlep(_phase, dt);
        double shifted = _phase + 1 - duty;
        v -= PolyBlep(shifted - Math.Floor(shifted), dt);
        Advance(dt);
        return v - (2 * duty - 1);
    }

    public void Advance(double turns)
    {
        _phase += turns;
        _phase -= Math.Floor(_phase);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
