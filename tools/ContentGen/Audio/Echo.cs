namespace Quenby.ContentGen.Audio;

/// <summary>A feedback delay whose repeats get darker, for the lead line of the music.</summary>
public sealed class Echo
{
    private readonly double[] _line;
    private readonly double _feedback;
    private int _index;
    private double _tone;

    public Echo(int delaySamples, double feedback)
    {
        _line = new double[delaySamples];
        _feedback = feedback;
    }

    /// <summary>Returns only the repeats (the wet signal).</summary>
    public double Step(double input)
    {
        double delayed = _line[_index];
        _tone += 0.35 * (delayed - _tone);
        _line[_index] = input + _tone * _feedback;
        if (++_index == _line.Length)
        {
            _index = 0;
        }
        return _tone;
    }
}
