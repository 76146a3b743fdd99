namespace Quenby.ContentGen.Audio;

/// <summary>
/// A small mono room reverb: eight damped feedback combs in parallel, then four allpass
/// diffusers in series (the classic Schroeder layout). Step it one sample at a time; for a
/// looping buffer run it through <see cref="Signal.FilterLooped"/>.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTunings = [556, 441, 341, 225];

    private readonly double[][] _combs;
    private readonly double[] _combStore;
    private readonly int[] _combIndex;
    private readonly double[][] _allpasses;
    private readonly int[] _allpassIndex;
    private readonly double _feedback;
    private readonly double _damping;

    /// <param name="sampleRate">Samples per second; the delay lengths scale with it.</param>
    /// <param name="roomSize">0 (small) to 1 (large hall).</param>
    /// <param name="damping">0 (bright) to 1 (dark) tail.</param>
    public Reverb(int sampleRate, double roomSize, double damping)
    {
        double scale = sampleRate / 44100.0;
        _combs = CombTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        _combStore = new double[_combs.Length];
        _combIndex = new int[_combs.Length];
        _allpasses = AllpassTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        _allpassIndex = new int[_allpasses.Length];
        _feedback = 0.7 + 0.28 * roomSize;
        _damping = damping * 0.4;
    }

    public double Step(double input)
    {
        double x = input * 0.015;
        double sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            double[] line = _combs[c];
            double y = line[_combIndex[c]];
            _combStore[c] = y * (1 - _damping) + _combStore[c] * _damping;
            line[_combIndex[c]] = x + _combStore[c] * _feedback;
            if (++_combIndex[c] == line.Length)
            {
                _combIndex[c] = 0;
            }
            sum += y;
        }
        for (int a = 0; a < _allpasses.Length; a++)
        {
            double[] line = _allpasses[a];
            double delayed = line[_allpassIndex[a]];
            double output = delayed - sum;
            line[_allpassIndex[a]] = sum + delayed * 0.5;
            if (++_allpassIndex[a] == line.Length)
            {
                _allpassIndex[a] = 0;
            }
            sum = output;
        }
        return sum;
    }

    /// <summary>The wet signal of a one-shot; the input should end with enough silence for the tail.</summary>
    public static double[] Apply(double[] input, int sampleRate, double roomSize, double damping)
    {
        var reverb = new Reverb(sampleRate, roomSize, damping);
        var output = new double[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            output[i] = reverb.Step(input[i]);
        }
        return output;
    }
}
