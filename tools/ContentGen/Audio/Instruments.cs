/*
 * Synthesises single notes and drum hits sample by sample into fresh mono buffers. A voice sizes
 * its buffer with Signal.Silence, then loops over it, stepping its oscillators and filters by one
 * sample and scaling the result by velocity and a decaying envelope. Oscillators and filters are
 * local to a call, so notes can overlap in the mix without disturbing each other. The one piece of
 * state that changes between calls is the random generator, which Snare, Clap, HiHat and Crash
 * advance once per sample, so their sound depends on the order and length of earlier noise calls.
 */
using Quenby.ContentGen.Procedural;

namespace Quenby.ContentGen.Audio;

/// <summary>
/// The voices of the synthesiser. Each call renders one note (with its release tail) into a new
/// buffer at the instruments' sample rate; the caller mixes it where the note starts.
/// Noise comes from the instruments' own seeded generator, so a run is repeatable.
/// </summary>
public sealed class Instruments
{
    /// <summary>
    /// Shared by the noise drums, NextNoise and NextRange. Adding, removing or reordering any of
    /// those calls shifts the sequence for everything rendered afterwards, while the pitched voices
    /// and Kick draw nothing from it.
    /// </summary>
    private readonly Rng _rng;

    public Instruments(int sampleRate, ulong seed)
    {
        SampleRate = sampleRate;
        _rng = new Rng(seed);
    }

    /// <summary>
    /// Sets both buffer lengths and pitch, so a target buffer must run at this same rate; Signal's
    /// mixing helpers do not resample.
    /// </summary>
    public int SampleRate { get; }

    /// <summary>A bright, slightly hollow lead: narrow pulse and triangle through an opening filter, with delayed vibrato.</summary>
    public double[] Lead(double hz, double gate, double velocity)
    {
        // The extra 0.35 s is almost four release time constants of 0.09 s, so the note has fallen
        // to about 2% of its level at key-up when the buffer ends.
        double[] output = Signal.Silence(gate + 0.35, SampleRate);
        var pulse = new Oscillator(0);
        // A triangle at phase 0.25 is at its zero crossing (4 * 0.25 - 1 = 0), so it starts
        // without a jump.
        var triangle = new Oscillator(0.25);
        var vibrato = new Oscillator(0);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // Vibrato is absent for the first 0.16 s and reaches full depth at 0.36 s, so short
            // notes stay steady. Full depth is 0.45% of the frequency, close to 8 cents either
            // way.
            double depth = 0.0045 * Math.Clamp((t - 0.16) / 0.2, 0, 1);
            double f = hz * (1 + depth * vibrato.Sine(5.6, SampleRate));
            double raw = 0.55 * pulse.Pulse(f, SampleRate, 0.3) + 0.45 * triangle.Triangle(f, SampleRate);
            // The cutoff falls from 3700 Hz to 1100 Hz, plus 1.5 times the pitch so that high
            // notes keep their brightness. At 440 Hz it runs from 4360 down towards 1760.
            double cutoff = 1100 + 2600 * Math.Exp(-t / 0.12) + 1.5 * hz;
            filter.Process(raw, cutoff, 0.9, SampleRate);
            output[i] = filter.Low * velocity * Envelope.Adsr(t, gate, 0.008, 0.14, 0.62, 0.09);
        }
        return output;
    }

    /// <summary>A mallet (marimba-like) tone by two-operator FM with a quickly falling index.</summary>
    public double[] Mallet(double hz, double velocity, double decay = 0.32)
    {
        double[] output = Signal.Silence(decay * 6, SampleRate);
        var carrier = new Oscillator(0);
        var modulator = new Oscillator(0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The index sets how strong the sidebands are. It drops from 2.55 towards 0.15 with a
            // 25 ms time constant, giving a bright strike and then a nearly pure tone.
            double index = 2.4 * Math.Exp(-t / 0.025) + 0.15;
            double m = modulator.Sine(hz * 4, SampleRate);
            // The phase is read before advancing, and the sine is computed here rather than by
            // Oscillator.Sine, because the modulator's offset has to be added inside the sine. The
            // carrier's own phase stays unmodulated, so the pitch does not drift.
            double phase = carrier.Phase;
            carrier.Advance(hz / SampleRate);
            double v = Math.Sin(2 * Math.PI * phase + index * m);
            output[i] = v * velocity * Envelope.Percussive(t, 0.002, decay);
        }
        return output;
    }

    /// <summary>A shimmering bell: FM with an inharmonic ratio and a long ring.</summary>
    public double[] Bell(double hz, double velocity, double decay = 0.9, double ratio = 3.5)
    {
        double[] output = Signal.Silence(decay * 5, SampleRate);
        var carrier = new Oscillator(0);
        var modulator = new Oscillator(0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The brightness fades in proportion to the ring: with the default decay of 0.9 the
            // time constant is 0.315 s. The modulator at 3.5 times the pitch puts sidebands
            // between the harmonics, which gives the metallic colour.
            double index = 1.6 * Math.Exp(-t / (decay * 0.35)) + 0.1;
            double m = modulator.Sine(hz * ratio, SampleRate);
            double phase = carrier.Phase;
            carrier.Advance(hz / SampleRate);
            double v = Math.Sin(2 * Math.PI * phase + index * m);
            output[i] = v * velocity * Envelope.Percussive(t, 0.0015, decay);
        }
        return output;
    }

    /// <summary>A soft pad: three detuned saws under a slowly breathing low-pass filter.</summary>
    public double[] Pad(double hz, double gate, double velocity, double cutoff = 1400)
    {
        double[] output = Signal.Silence(gate + 1.2, SampleRate);
        // Spread starting phases keep the three saw edges from lining up at the onset, which would
        // sound like one loud saw.
        var a = new Oscillator(0.0);
        var b = new Oscillator(0.33);
        var c = new Oscillator(0.67);
        var filter = new StateVariableFilter();
        // Eight cents, a factor of about 1.0046, applied upwards to one saw and downwards to
        // another so that the chord stays centred on hz.
        double detune = Math.Pow(2, 8 / 1200.0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double raw = (a.Saw(hz, SampleRate) + b.Saw(hz * detune, SampleRate) + c.Saw(hz / detune, SampleRate)) / 3;
            // The cutoff swings 15% either way at 0.35 Hz, so the default 1400 moves between 1190
            // and 1610. The sweep restarts with each note because t does.
            filter.Process(raw, cutoff * (1 + 0.15 * Math.Sin(2 * Math.PI * 0.35 * t)), 0.65, SampleRate);
            output[i] = filter.Low * velocity * Envelope.Adsr(t, gate, 0.22, 0.4, 0.8, 0.28);
        }
        return output;
    }

    /// <summary>A round plucked bass: sine and triangle with a touch of filtered saw for definition.</summary>
    public double[] Bass(double hz, double gate, double velocity)
    {
        double[] output = Signal.Silence(gate + 0.3, SampleRate);
        var sine = new Oscillator(0);
        var triangle = new Oscillator(0.25);
        var saw = new Oscillator(0);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // Only the saw is filtered. Its cutoff falls from 1360 Hz towards 260 Hz within a few
            // 50 ms time constants, leaving the pluck at the front while the sine and triangle
            // carry the body.
            filter.Process(saw.Saw(hz, SampleRate), 260 + 1100 * Math.Exp(-t / 0.05), 0.8, SampleRate);
            double raw = 0.6 * sine.Sine(hz, SampleRate) + 0.35 * triangle.Triangle(hz, SampleRate) + 0.35 * filter.Low;
            output[i] = raw * velocity * Envelope.Adsr(t, gate, 0.004, 0.16, 0.55, 0.05);
        }
        return output;
    }

    /// <summary>
    /// A sine whose pitch drops from 166 Hz towards 46 Hz, with a very short 1100 Hz click on top.
    /// </summary>
    public double[] Kick(double velocity)
    {
        double[] output = Signal.Silence(0.45, SampleRate);
        var body = new Oscillator(0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double f = 46 + 120 * Math.Exp(-t / 0.03);
            // The falling pitch needs an oscillator that accumulates phase; sin(2πft) with a
            // changing f would bend the pitch wrongly. The fixed-pitch click below can use t
            // directly.
            double v = body.Sine(f, SampleRate) * Envelope.Percussive(t, 0.001, 0.16);
            v += 0.25 * Math.Sin(2 * Math.PI * 1100 * t) * Math.Exp(-t / 0.003);
            output[i] = v * velocity;
        }
        return output;
    }

    /// <summary>
    /// Two decaying tones at 185 and 330 Hz for the drum head, plus filtered noise for the wires.
    /// </summary>
    public double[] Snare(double velocity)
    {
        double[] output = Signal.Silence(0.32, SampleRate);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double tone = 0.5 * Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t / 0.045)
                + 0.3 * Math.Sin(2 * Math.PI * 330 * t) * Math.Exp(-t / 0.03);
            filter.Process(_rng.NextSigned(), 3200, 0.6, SampleRate);
            double noise = (filter.Band + 0.4 * filter.High) * Envelope.Percussive(t, 0.001, 0.08);
            // The tones have no attack of their own, so they are ramped over the first
            // millisecond; the noise already gets that from its envelope.
            output[i] = (tone * Math.Min(1, t / 0.001) + 0.9 * noise) * velocity;
        }
        return output;
    }

    /// <summary>A hand clap: three quick bursts of band-passed noise and a short room tail.</summary>
    public double[] Clap(double velocity)
    {
        double[] output = Signal.Silence(0.35, SampleRate);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double bursts = 0;
            for (int b = 0; b < 3; b++)
            {
                // The bursts start at 0, 11 and 22 ms. Percussive returns 0 for negative time, so
                // a later burst adds nothing until its turn.
                bursts += Envelope.Percussive(t - b * 0.011, 0.0005, 0.005);
            }
            // The room tail starts together with the third burst, at 22 ms.
            double env = bursts + 0.6 * Envelope.Percussive(t - 0.022, 0.001, 0.09);
            filter.Process(_rng.NextSigned(), 1300, 1.3, SampleRate);
            output[i] = filter.Band * env * velocity * 1.6;
        }
        return output;
    }

    /// <summary>A hi-hat from six detuned square partials plus noise, high-passed.</summary>
    public double[] HiHat(double velocity, bool open)
    {
        double[] partials = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];
        // Default-initialised oscillators start at phase 0. Oscillator is a mutable struct, so it
        // must be stepped through the array element; stepping a copy would leave the stored phase
        // unchanged.
        var oscillators = new Oscillator[partials.Length];
        double decay = open ? 0.2 : 0.03;
        // Five time constants plus a margin: 1.01 s when open and 0.16 s when closed.
        double[] output = Signal.Silence(decay * 5 + 0.01, SampleRate);
        var filter = new StateVariableFilter();
        var second = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double metal = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                metal += oscillators[p].Pulse(partials[p] * 2.1, SampleRate);
            }
            double raw = 0.08 * metal + 0.7 * _rng.NextSigned();
            filter.Process(raw, 6500, 0.7, SampleRate);
            // The second high-pass takes the first one's output, which steepens the cut below 6500
            // Hz.
            second.Process(filter.High, 6500, 0.7, SampleRate);
            output[i] = second.High * velocity * Envelope.Percussive(t, 0.0008, decay);
        }
        return output;
    }

    /// <summary>
    /// High-passed noise with a 0.55 s decay; the 3.3 s buffer holds about six time constants.
    /// </summary>
    public double[] Crash(double velocity)
    {
        double[] output = Signal.Silence(3.3, SampleRate);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            filter.Process(_rng.NextSigned(), 4200, 0.6, SampleRate);
            output[i] = filter.High * velocity * Envelope.Percussive(t, 0.002, 0.55);
        }
        return output;
    }

    /// <summary>A short high sine "ting" for sparkles, with a slight downward glint.</summary>
    public double[] Ping(double hz, double velocity, double decay)
    {
        double[] output = Signal.Silence(decay * 6, SampleRate);
        var osc = new Oscillator(0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The pitch starts 1% sharp and settles on hz with a 10 ms time constant.
            double f = hz * (1 + 0.01 * Math.Exp(-t / 0.01));
            output[i] = osc.Sine(f, SampleRate) * velocity * Envelope.Percussive(t, 0.001, decay);
        }
        return output;
    }

    /// <summary>White noise from the instruments' generator.</summary>
    public double NextNoise() => _rng.NextSigned();

    /// <summary>A value in [min, max) from the instruments' generator, for scattering sparkles.</summary>
    public double NextRange(double min, double max) => _rng.Range(min, max);
}
