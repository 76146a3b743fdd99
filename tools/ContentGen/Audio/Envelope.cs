namespace Quenby.ContentGen.Audio;

/// <summary>Amplitude shapes over time, in seconds from the start of a note.</summary>
public static class Envelope
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Percussive(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }
        return t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Attack, decay to the sustain level, hold while the key is down (<paramref name="gate"/>
    /// seconds), then an exponential release with time constant <paramref name="release"/>.
    /// </summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        if (t < 0)
        {
            return 0;
        }
        double Held(double time) =>
            time < attack ? time / attack : sustain + (1 - sustain) * Math.Exp(-(time - attack) / decay);
        if (t < gate)
        {
            return Held(t);
        }
        return Held(gate) * Math.Exp(-(t - gate) / release);
    }

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}
