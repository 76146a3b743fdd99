namespace Quenby.ContentGen.Audio;

/// <summary>A generated clip: its name in the clip package, samples and how the game uses it.</summary>
/// <param name="Name">The clip name the game plays it by.</param>
/// <param name="SampleRate">Samples per second (mono).</param>
/// <param name="Samples">The signal in [-1, 1].</param>
/// <param name="Loop">True when the game plays it looping; its end then joins its start.</param>
/// <param name="Description">What it sounds like and what it is for.</param>
public sealed record AudioClip(string Name, int SampleRate, float[] Samples, bool Loop, string Description)
{
    public double Seconds => Samples.Length / (double)SampleRate;

    public float Peak
    {
        get
        {
            float peak = 0;
            foreach (float s in Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            return peak;
        }
    }
}
