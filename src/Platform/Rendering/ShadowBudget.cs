namespace Quenby.Platform.Rendering;

/// <summary>
/// Watches the frames of a window while the sun's shadow map is drawn. When most frames of a long
/// stretch miss the frame rate the game asks for, the map costs more than this machine can give,
/// and the budget gives it up for the rest of the run: the renderer then draws blob shadows, which
/// cost next to nothing. Short stalls (a level being built, a screen opening) do not count against it.
/// </summary>
internal sealed class ShadowBudget
{
    /// <summary>Frames judged together.</summary>
    public const int Stretch = 240;

    /// <summary>Frames after the map starts (or after each judgement) that are not judged: the first draws upload meshes.</summary>
    public const int Settle = 60;

    /// <summary>A frame is late when it takes this much longer than the frame rate asks.</summary>
    public const float Slack = 1.15f;

    private int _frames;
    private int _late;

    /// <summary>True once the map has been given up.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>
    /// Counts one frame drawn with the map that took <paramref name="seconds"/>, against
    /// <paramref name="framesPerSecond"/> (60 when the game does not cap its frames); true when this frame made it give up.
    /// </summary>
    public bool Frame(float seconds, int framesPerSecond)
    {
        if (GaveUp) return false;
        if (++_frames <= Settle) return false;
        float budget = Slack / (framesPerSecond > 0 ? framesPerSecond : 60);
        if (seconds > budget) _late++;
        if (_frames < Settle + Stretch) return false;
        GaveUp = _late > Stretch / 2;
        _frames = 0;
        _late = 0;
        return GaveUp;
    }
}
