/*
 * Synthesises the game's sound clips from oscillators, filtered noise and instrument voices. All
 * is the way in: it calls one private renderer per clip, each of which fills a buffer of doubles,
 * and passes the result to OneShot or Looped to be levelled and wrapped as an AudioClip. Renderers
 * that want ambience send their dry mix through WithRoom before returning it. The class holds only
 * constants, and each renderer creates its own voices, oscillators and filters. Within a renderer
 * the random draws follow one another, so an added or reordered draw changes the sounds after it.
 */
using Quenby.ContentGen.Procedural;

namespace Quenby.ContentGen.Audio;

/// <summary>
/// The game's sound effects. One-shots are rendered with their tails and faded at both ends;
/// the two rolling sounds are loops built on a circular buffer (every modulation completes a
/// whole number of cycles over the loop, and filters run round it twice), so they repeat
/// without a seam.
/// </summary>
public static class SoundEffects
{
    /// <summary>
    /// Buffer lengths, filters and the pipe's comb all depend on this rate. StateVariableFilter
    /// holds its cutoff to 45 percent of it, here 9922.5 Hz, which clears the highest cutoff used
    /// below, 6000 Hz; under about 13334 Hz that one would start to be clamped.
    /// </summary>
    public const int SampleRate = 22050;

    // Effects peak a little below full scale; the rolling loops sit lower because the ball
    // controller plays them under everything else.
    private const double EffectPeakDbfs = -1.5;
    /// <summary>
    /// As amplitudes, -6 dBFS is about 0.50 of full scale, against about 0.84 for the -1.5 of the
    /// one-shots.
    /// </summary>
    private const double LoopPeakDbfs = -6;

    /// <summary>Every effect clip, in the order of the game's clip-name table (the music excluded).</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        // Nothing is cached: each call renders all fourteen clips again, so a caller that needs
        // them twice should keep the list.
        return
        [
            OneShot("UI - click 08", "Soft round button click", ButtonClick()),
            OneShot("Gate_2.1", "Bright rising fanfare with a bell chord for reaching the goal", GoalFanfare()),
            OneShot("Respawn", "Rising airy whoosh with a glassy tone as the ball reappears", Respawn()),
            OneShot("Pickup Coin Fane", "Two quick bright notes, the classic coin pickup", CoinPickup()),
            OneShot("Pickup Key", "Jingling three-note bell arpeggio for a key", KeyPickup()),
            OneShot("SpawnPoint", "Warm two-tone chime with a sparkle when a reset point is reached", SpawnPoint()),
            OneShot("Collision Floor", "Low soft thud of the ball landing on the floor", FloorThud()),
            OneShot("Collision Objects Lower", "Hollow knock of the ball striking an obstacle", ObstacleKnock()),
            Looped("Rolling Floor", "Low, even rumble of the ball rolling on a path", RollingFloor()),
            Looped("Rolling Pipe", "Hollow, ringing rumble of the ball rolling inside a pipe", RollingPipe()),
            OneShot("Gift_small", "Glittering upward run of bells for a small reward", SmallGift()),
            OneShot("UI - click 06", "Short bright tick for each coin arriving in the counter", CoinTick()),
            OneShot("Trampoline", "Springy boing of a trampoline", Trampoline()),
            OneShot("zhuanpan", "Ratchet of the prize wheel starting to spin, slowing down", WheelSpin()),
        ];
    }

    /// <summary>
    /// The order matters. The tail is cut first so that the mean and the fades apply to what is
    /// kept; the mean goes before the fades, because subtracting it afterwards would lift the faded
    /// ends off zero; and the level is set last, since each earlier step can change the peak.
    /// RemoveMean and FadeEdges work on the array in place.
    /// </summary>
    private static AudioClip OneShot(string name, string description, double[] rendered)
    {
        double[] signal = Signal.TrimTail(rendered);
        Signal.RemoveMean(signal);
        Signal.FadeEdges(signal, SampleRate);
        return new AudioClip(name, SampleRate, Signal.Normalise(signal, EffectPeakDbfs), false, description);
    }

    /// <summary>
    /// Skips the trim and the fades on purpose: a shorter buffer would break the whole-cycle
    /// modulations, and faded ends would be heard as a dip at each repeat. Removing a constant
    /// offset leaves the seam as it was. The renderer's array is changed in place.
    /// </summary>
    private static AudioClip Looped(string name, string description, double[] loop)
    {
        Signal.RemoveMean(loop);
        return new AudioClip(name, SampleRate, Signal.Normalise(loop, LoopPeakDbfs), true, description);
    }

    /// <summary>
    /// The sine's phase is 1400t - 2500t², whose slope gives a pitch of 1400 - 5000t Hz: 1400 at
    /// the start, 1310 after 18 ms. The noise has a much shorter envelope than the body, so it only
    /// sharpens the attack.
    /// </summary>
    private static double[] ButtonClick()
    {
        var voices = new Instruments(SampleRate, 0xC11C_0008);
        double[] output = Signal.Silence(0.15, SampleRate);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double body = Math.Sin(2 * Math.PI * (1400 * t - 2500 * t * t)) * Envelope.Percussive(t, 0.0008, 0.018);
            filter.Process(voices.NextNoise(), 3000, 0.8, SampleRate);
            output[i] = 0.8 * body + 0.35 * filter.Band * Envelope.Percussive(t, 0.0003, 0.004);
        }
        return output;
    }

    private static double[] CoinTick()
    {
        var voices = new Instruments(SampleRate, 0xC11C_0006);
        double[] output = Signal.Silence(0.3, SampleRate);
        Signal.Add(output, voices.Ping(Envelope.MidiToHz(96), 0.7, 0.035), 0, SampleRate);
        // Seven semitones above the first ping, half as loud and 4 ms late, so the two fuse into
        // one tick instead of sounding as separate notes.
        Signal.Add(output, voices.Ping(Envelope.MidiToHz(103), 0.35, 0.025), 0.004, SampleRate);
        var filter = new StateVariableFilter();
        // Sixty samples last about 2.7 ms. The gain falls in a straight line from 1 to 1/60, so
        // the burst ends without a click of its own.
        for (int i = 0; i < 60; i++)
        {
            filter.Process(voices.NextNoise(), 6000, 0.7, SampleRate);
            output[i] += 0.3 * filter.High * (1 - i / 60.0);
        }
        return output;
    }

    private static double[] GoalFanfare()
    {
        var voices = new Instruments(SampleRate, 0x6A7E_0201);
        double[] dry = Signal.Silence(3.5, SampleRate);
        int[] run = [74, 78, 81, 86];
        for (int k = 0; k < run.Length; k++)
        {
            // The run starts its notes at 0, 0.09, 0.18 and 0.27 s. The chord, pads and crash
            // below enter at 0.36 s, the next step of the same beat, so a new step length or an
            // extra note means moving them too.
            double start = k * 0.09;
            Signal.Add(dry, voices.Lead(Envelope.MidiToHz(run[k]), k == run.Length - 1 ? 0.55 : 0.08, 0.5), start, SampleRate);
            Signal.Add(dry, voices.Mallet(Envelope.MidiToHz(run[k] - 12), 0.35, 0.25), start, SampleRate);
        }
        foreach (int midi in new[] { 74, 78, 81, 86, 90 })
        {
            Signal.Add(dry, voices.Bell(Envelope.MidiToHz(midi), 0.16, 0.8, 3.5), 0.36, SampleRate);
        }
        foreach (int midi in new[] { 62, 66, 69 })
        {
            Signal.Add(dry, voices.Pad(Envelope.MidiToHz(midi), 0.8, 0.12, 2200), 0.36, SampleRate);
        }
        Signal.Add(dry, voices.Crash(0.12), 0.36, SampleRate);
        return WithRoom(dry, 0.6, 0.35);
    }

    /// <summary>
    /// Noise and tone rise together: sweep goes from 0 to 1 in 0.55 s and then holds. Being
    /// squared, it opens the filter slowly at first, from 300 Hz through 1250 at the halfway point
    /// to 4100, while the tone climbs an octave and a half from 330 to about 933 Hz.
    /// </summary>
    private static double[] Respawn()
    {
        var voices = new Instruments(SampleRate, 0x2E5A_0001);
        double[] output = Signal.Silence(1.8, SampleRate);
        var filter = new StateVariableFilter();
        var tone = new Oscillator(0);
        var shimmer = new Oscillator(0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double sweep = Math.Clamp(t / 0.55, 0, 1);
            double cutoff = 300 + 3800 * sweep * sweep;
            filter.Process(voices.NextNoise(), cutoff, 2.2, SampleRate);
            double swell = Envelope.Adsr(t, 0.5, 0.45, 0.2, 0.4, 0.12);
            double hz = 330 * Math.Pow(2, 1.5 * sweep);
            double glass = 0.5 * tone.Sine(hz, SampleRate) + 0.2 * shimmer.Sine(hz * 2.01, SampleRate);
            output[i] = 0.7 * filter.Band * swell + glass * swell * 0.6;
        }
        // Must come after the loop, which assigns to each sample and would wipe out anything mixed
        // in earlier.
        Signal.Add(output, voices.Bell(Envelope.MidiToHz(88), 0.35, 0.3, 2), 0.5, SampleRate);
        return WithRoom(output, 0.4, 0.5);
    }

    private static double[] CoinPickup()
    {
        double[] output = Signal.Silence(0.8, SampleRate);
        // The second note is a fourth above the first and rings out; both are soft squares.
        (double Start, int Midi, double Decay)[] notes = [(0, 83, 0.04), (0.065, 88, 0.16)];
        foreach ((double start, int midi, double decay) in notes)
        {
            var square = new Oscillator(0);
            var sine = new Oscillator(0);
            double hz = Envelope.MidiToHz(midi);
            // Six decay times leave the note room to die away. The second note gets 0.96 s from a
            // start at 0.065 s, so it runs past the 0.8 s output and relies on Signal.Add to
            // accept a voice that overhangs the end.
            double[] note = Signal.Silence(decay * 6, SampleRate);
            for (int i = 0; i < note.Length; i++)
            {
                double t = i / (double)SampleRate;
                double v = 0.45 * square.Pulse(hz, SampleRate, 0.5) + 0.6 * sine.Sine(hz, SampleRate);
                note[i] = v * Envelope.Percussive(t, 0.002, decay);
            }
            Signal.Add(output, note, start, SampleRate);
        }
        return output;
    }

    private static double[] KeyPickup()
    {
        var voices = new Instruments(SampleRate, 0x4E70_0001);
        double[] dry = Signal.Silence(1.8, SampleRate);
        int[] notes = [81, 85, 88, 93];
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes enter 60 ms apart and overlap; the last gets the longer decay so that the
            // arpeggio settles on it.
            Signal.Add(dry, voices.Bell(Envelope.MidiToHz(notes[k]), 0.5, k == notes.Length - 1 ? 0.35 : 0.15, 2.0), k * 0.06, SampleRate);
        }
        // A few tiny metallic jingles, scattered like the rattle of a key ring.
        for (int k = 0; k < 6; k++)
        {
            // The start is drawn before the pitch. Swapping the two draws would give a different
            // rattle from the same seed.
            double start = voices.NextRange(0.0, 0.3);
            Signal.Add(dry, voices.Ping(voices.NextRange(4200, 6800), 0.18, 0.02), start, SampleRate);
        }
        return WithRoom(dry, 0.45, 0.4);
    }

    private static double[] SpawnPoint()
    {
        var voices = new Instruments(SampleRate, 0x5B07_0001);
        double[] dry = Signal.Silence(2.6, SampleRate);
        Signal.Add(dry, voices.Bell(Envelope.MidiToHz(76), 0.55, 0.6, 1.0), 0, SampleRate);
        Signal.Add(dry, voices.Mallet(Envelope.MidiToHz(64), 0.35, 0.3), 0, SampleRate);
        Signal.Add(dry, voices.Bell(Envelope.MidiToHz(83), 0.5, 0.7, 1.0), 0.14, SampleRate);
        Signal.Add(dry, voices.Mallet(Envelope.MidiToHz(71), 0.3, 0.3), 0.14, SampleRate);
        // The pitch steps through 95, 98, 101 and 104 twice while the gain falls from 0.14 to
        // 0.042. The random delay, at most 20 ms, is smaller than the 45 ms spacing, so the pings
        // keep their order.
        for (int k = 0; k < 8; k++)
        {
            double start = 0.16 + k * 0.045 + voices.NextRange(0, 0.02);
            Signal.Add(dry, voices.Ping(Envelope.MidiToHz(95 + (k % 4) * 3), 0.14 * (1 - k / 10.0), 0.05), start, SampleRate);
        }
        return WithRoom(dry, 0.55, 0.45);
    }

    private static double[] FloorThud()
    {
        var voices = new Instruments(SampleRate, 0xF100_0001);
        double[] output = Signal.Silence(0.6, SampleRate);
        var body = new Oscillator(0);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The pitch drops from 152 Hz towards 62 Hz, reaching about 95 after 20 ms. The
            // oscillator is given only the current frequency and carries its phase from sample to
            // sample; computing the sine of hz times t instead would bend the pitch wrongly while
            // hz moves.
            double hz = 62 + 90 * Math.Exp(-t / 0.02);
            double thump = body.Sine(hz, SampleRate) * Envelope.Percussive(t, 0.0015, 0.07);
            filter.Process(voices.NextNoise(), 700, 0.7, SampleRate);
            double scuff = filter.Low * Envelope.Percussive(t, 0.0005, 0.018);
            output[i] = thump + 0.8 * scuff;
        }
        return output;
    }

    /// <summary>
    /// The modes have fixed pitches, so a plain sine of t is enough here. Their ratios to the
    /// lowest, about 2.35, 3.8 and 6.2, are not whole numbers, which keeps the knock from sounding
    /// like a note, and the higher ones fade sooner. A short burst of band-passed noise adds the
    /// contact.
    /// </summary>
    private static double[] ObstacleKnock()
    {
        var voices = new Instruments(SampleRate, 0x0B57_0001);
        double[] output = Signal.Silence(0.35, SampleRate);
        // A handful of inharmonic modes, as of a hollow plastic or wooden block.
        (double Hz, double Gain, double Decay)[] modes = [(240, 0.8, 0.06), (563, 0.5, 0.04), (911, 0.35, 0.03), (1480, 0.2, 0.018)];
        var excitation = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            double v = 0;
            foreach ((double hz, double gain, double decay) in modes)
            {
                v += gain * Math.Sin(2 * Math.PI * hz * t) * Envelope.Percussive(t, 0.0008, decay);
            }
            excitation.Process(voices.NextNoise(), 2000, 0.6, SampleRate);
            output[i] = v + 0.5 * excitation.Band * Envelope.Percussive(t, 0.0003, 0.006);
        }
        return output;
    }

    // Loop lengths are whole numbers of every modulation period used inside them.
    private const double RollingSeconds = 2.0;

    /// <summary>
    /// Filters one noise buffer in two ways, a deep rumble and a faint mid-range grit, and swells
    /// both together.
    /// </summary>
    private static double[] RollingFloor()
    {
        int n = (int)(RollingSeconds * SampleRate);
        double[] noise = Signal.WhiteNoise(n, new Rng(0x2011_F100));
        // The filter is a struct, but the lambda captures the variable itself, so its state lasts
        // from call to call. Handing the lambda a fresh copy each time would lose that state and
        // with it the filtering. Each pass has its own filter, so nothing carries over from one to
        // the other.
        var low = new StateVariableFilter();
        var grit = new StateVariableFilter();
        double[] rumble = Signal.FilterLooped(noise, x =>
        {
            low.Process(x, 180, 0.9, SampleRate);
            return low.Low;
        });
        double[] texture = Signal.FilterLooped(noise, x =>
        {
            grit.Process(x, 1200, 0.5, SampleRate);
            return grit.Band;
        });
        var output = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 up to, but not including, 1, so the sample after the last would equal
            // the first. The rates 5 and 13 below have to stay whole numbers: 5.5 would leave the
            // swell half a cycle out at the seam. The swell stays between 0.75 and 1.25.
            double phase = i / (double)n;
            // The ball turns about five times in the loop; each turn swells the rumble a little.
            double turn = 1 + 0.18 * Math.Sin(2 * Math.PI * 5 * phase) + 0.07 * Math.Sin(2 * Math.PI * 13 * phase + 1.1);
            output[i] = (rumble[i] * 2.6 + texture[i] * 0.18) * turn;
        }
        return output;
    }

    /// <summary>
    /// Mixes a low rumble with a ringing layer made from the same noise. The comb and its index are
    /// captured by the lambda, so the ringing built up in the first trip round the buffer carries
    /// into the second and covers the seam.
    /// </summary>
    private static double[] RollingPipe()
    {
        int n = (int)(RollingSeconds * SampleRate);
        double[] noise = Signal.WhiteNoise(n, new Rng(0x2011_919E));
        var low = new StateVariableFilter();
        double[] rumble = Signal.FilterLooped(noise, x =>
        {
            low.Process(x, 220, 0.9, SampleRate);
            return low.Low;
        });
        // The pipe rings: a feedback comb tuned to its resonance, then a band-pass around it.
        var comb = new double[SampleRate / 310];
        // The integer division gives a comb of 71 samples, which rings at 22050 / 71, about 310.6
        // Hz, and its multiples. The band-pass at 620 Hz therefore picks out the second of them;
        // retune the two together.
        int index = 0;
        var band = new StateVariableFilter();
        double[] ring = Signal.FilterLooped(noise, x =>
        {
            double delayed = comb[index];
            // The old value is read before its slot is overwritten, which makes the delay exactly
            // one comb length. Feedback has to stay below 1 or the ring would grow without end; at
            // 0.93 it falls to a thousandth in about 95 rounds, or 0.3 s, well within one pass of
            // the two-second loop.
            comb[index] = x * 0.3 + delayed * 0.93;
            index = (index + 1) % comb.Length;
            band.Process(delayed, 620, 1.4, SampleRate);
            return band.Band;
        });
        var output = new double[n];
        for (int i = 0; i < n; i++)
        {
            double phase = i / (double)n;
            double turn = 1 + 0.22 * Math.Sin(2 * Math.PI * 6 * phase) + 0.08 * Math.Sin(2 * Math.PI * 17 * phase + 0.4);
            // Applies to the ring alone, so the hollow tone comes and goes against a steadier
            // rumble. Its 3 cycles, like the 6 and 17 of turn, are whole numbers for the sake of
            // the seam.
            double flutter = 1 + 0.3 * Math.Sin(2 * Math.PI * 3 * phase + 2.0);
            output[i] = (rumble[i] * 2.2 + ring[i] * 0.5 * flutter) * turn;
        }
        return output;
    }

    private static double[] SmallGift()
    {
        var voices = new Instruments(SampleRate, 0x61F7_0001);
        double[] dry = Signal.Silence(2.6, SampleRate);
        int[] run = [79, 83, 86, 91, 95, 98];
        for (int k = 0; k < run.Length; k++)
        {
            // The six bells start 55 ms apart, the last at 0.275 s with the longest decay.
            Signal.Add(dry, voices.Bell(Envelope.MidiToHz(run[k]), 0.42, k == run.Length - 1 ? 0.5 : 0.2, 2.0), k * 0.055, SampleRate);
        }
        Signal.Add(dry, voices.Mallet(Envelope.MidiToHz(67), 0.4, 0.35), 0, SampleRate);
        Signal.Add(dry, voices.Mallet(Envelope.MidiToHz(74), 0.3, 0.35), 0.3, SampleRate);
        for (int k = 0; k < 10; k++)
        {
            // Arguments are evaluated from left to right, so the pitch is drawn before the start
            // time. The pings begin between 0.25 and 0.70 s, from the end of the run into its
            // ringing.
            Signal.Add(dry, voices.Ping(voices.NextRange(3000, 7000), 0.12, 0.04), 0.25 + voices.NextRange(0, 0.45), SampleRate);
        }
        return WithRoom(dry, 0.6, 0.4);
    }

    /// <summary>
    /// The pitch starts at 160 Hz and closes in on 420 with a time constant of 50 ms, while an 11
    /// Hz wobble of up to 70 Hz either way dies out over it. At 50 ms the rise has reached about
    /// 324 Hz and the wobble pulls it down to about 308.
    /// </summary>
    private static double[] Trampoline()
    {
        double[] output = Signal.Silence(1.0, SampleRate);
        var body = new Oscillator(0);
        var overtone = new Oscillator(0);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The pitch jumps up with the push of the spring, then wobbles back as it settles.
            double wobble = Math.Sin(2 * Math.PI * 11 * t) * Math.Exp(-t / 0.2);
            double hz = 160 + 260 * (1 - Math.Exp(-t / 0.05)) + 70 * wobble;
            double v = body.Sine(hz, SampleRate) + 0.3 * overtone.Triangle(hz * 2, SampleRate);
            output[i] = v * Envelope.Percussive(t, 0.004, 0.18);
        }
        return output;
    }

    private static double[] WheelSpin()
    {
        var voices = new Instruments(SampleRate, 0x2A09_0001);
        double[] output = Signal.Silence(2.4, SampleRate);
        // Clicks of the pointer over the pegs: fast at first, then further and further apart.
        double time = 0, gap = 0.045;
        // Each gap is 5 percent longer than the last, so click n falls at 0.9 · (1.05ⁿ - 1) s.
        // That makes 25 clicks, the last at about 2.0 s, which leaves it room to finish inside the
        // 2.4 s buffer.
        while (time < 2.1)
        {
            // At 30 ms a click is shorter than the first and smallest gap of 45 ms, so clicks do
            // not overlap. The new filter for each one keeps the ringing of the previous click out
            // of it.
            double[] click = Signal.Silence(0.03, SampleRate);
            var filter = new StateVariableFilter();
            for (int i = 0; i < click.Length; i++)
            {
                double t = i / (double)SampleRate;
                filter.Process(voices.NextNoise(), 2600, 3, SampleRate);
                click[i] = (filter.Band + 0.4 * Math.Sin(2 * Math.PI * 1900 * t)) * Envelope.Percussive(t, 0.0004, 0.006);
            }
            // The gain eases from 0.9 at the start to about 0.61 at the last click, as the wheel
            // loses speed.
            Signal.Add(output, click, time, SampleRate, 0.9 - 0.3 * time / 2.1);
            time += gap;
            gap *= 1.05;
        }
        // A soft layer of air under the clicks, darkening from 1400 Hz towards 500. It is added to
        // the buffer, not assigned, because the clicks are already there.
        var whoosh = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SampleRate;
            whoosh.Process(voices.NextNoise(), 500 + 900 * Math.Exp(-t / 0.6), 1.2, SampleRate);
            output[i] += 0.25 * whoosh.Band * Envelope.Adsr(t, 0.3, 0.08, 0.5, 0.5, 0.5);
        }
        return output;
    }

    /// <summary>
    /// Adds the reverb to the untouched dry signal. The mix is as long as the dry buffer, so any
    /// tail beyond it is cut; callers leave quiet time at the end of their buffer for the room to
    /// ring out. The wet signal must be at least as long as the dry one.
    /// </summary>
    private static double[] WithRoom(double[] dry, double roomSize, double wetGain)
    {
        double[] wet = Reverb.Apply(dry, SampleRate, roomSize, 0.4);
        var mix = new double[dry.Length];
        for (int i = 0; i < dry.Length; i++)
        {
            mix[i] = dry[i] + wetGain * wet[i];
        }
        return mix;
    }
}
