namespace Quenby.Game;

/// <summary>
/// How the ball's forward speed answers a forward drag on the ground, learnt from what happens:
/// a = c·d − k·v, with a the speed gained per second, d the drag in pixels per second, v the
/// speed. c (<see cref="Gain"/>) is what a drag does; k (<see cref="Damping"/>) is what the ball
/// loses on its own as it rolls, which a plain ratio of speed gained to pixels dragged would count
/// against the drag. Both come from a least-squares fit over the frames seen, the old fading with
/// a half-life of a few seconds, pulled a little toward an assumed gain and no damping so that the
/// first frames give sensible figures.
/// </summary>
public sealed class DragResponse
{
    private const float HalfLife = 4f;

    // The assumption weighs as much as a tenth of a second of a 300 px/s drag at 5 units a second.
    private const double AssumedDrag = 0.1 * 300.0 * 300.0;
    private const double AssumedSpeed = 0.1 * 5.0 * 5.0;

    private readonly float _assumedGain;
    private double _dd, _dv, _vv, _ad, _av;

    /// <param name="assumedGain">Speed gained per second per pixel-per-second of drag before anything is seen.</param>
    public DragResponse(float assumedGain) => _assumedGain = assumedGain;

    /// <summary>Forward speed gained per second for each pixel per second of drag up the screen.</summary>
    public float Gain { get; private set; }

    /// <summary>Forward speed lost per second for each unit of speed, with no drag.</summary>
    public float Damping { get; private set; }

    /// <summary>Takes one frame: the drag (pixels per second), the speed it began with, the speed gained, and its length.</summary>
    public void Add(float drag, float speed, float gained, float seconds)
    {
        if (!(seconds > 0f)) return;
        float a = gained / seconds;
        _dd += seconds * drag * drag;
        _dv += seconds * drag * speed;
        _vv += seconds * speed * speed;
        _ad += seconds * a * drag;
        _av += seconds * a * speed;
    }

    /// <summary>Lets what was seen fade over <paramref name="seconds"/>, then solves for the gain and the damping.</summary>
    public void Fade(float seconds)
    {
        double fade = Math.Pow(0.5, Math.Max(0f, seconds) / HalfLife);
        _dd *= fade;
        _dv *= fade;
        _vv *= fade;
        _ad *= fade;
        _av *= fade;
        // a = c·d + m·v, m = −k: the normal equations, with the assumption added to the diagonal.
        double dd = _dd + AssumedDrag, vv = _vv + AssumedSpeed;
        double ad = _ad + AssumedDrag * _assumedGain;
        double det = dd * vv - _dv * _dv;
        double c = (ad * vv - _av * _dv) / det;
        double m = (dd * _av - _dv * ad) / det;
        Gain = (float)Math.Max(c, _assumedGain * 0.1);
        Damping = (float)Math.Max(-m, 0.0);
    }
}
