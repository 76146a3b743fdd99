/*
 * Composes and mixes a fixed looping tune from text charts of chords and melody. Render checks the
 * charts, has the Add methods render notes through Instruments and mix them into a dry buffer and
 * two effect sends, then applies echo, reverb, saturation and level. Positions are counted in
 * sixteenths, converted to whole samples and wrapped at the loop end by Signal.AddWrapped. The
 * echo has to be computed before the reverb, because part of it is fed into the reverb send.
 */
namespace Quenby.ContentGen.Audio;

/// <summary>
/// The background tune: a cheerful 32-bar loop in D major at 125 beats per minute (intro, verse,
/// chorus, verse, turnaround) for bass, pad, mallet arpeggio, lead and drums.
/// Every note is mixed into a circular buffer, and the echo and reverb run around the loop twice,
/// so the tails at the end ring on into the beginning and the loop has no seam.
/// </summary>
public static class MusicTrack
{
    public const int SampleRate = 22050;
    public const int BeatsPerMinute = 125;
    public const int Bars = 32;

    // At 125 beats per minute a sixteenth is exactly 2646 samples at 22050 Hz, so every note
    // starts on a whole sample and the loop is a whole number of bars.
    public const int SamplesPerSixteenth = SampleRate * 60 / (BeatsPerMinute * 4);
    /// <summary>
    /// 42336 samples per bar, which makes the whole loop 1354752 samples or 61.44 s.
    /// </summary>
    public const int SamplesPerBar = SamplesPerSixteenth * 16;
    public const int LoopSamples = SamplesPerBar * Bars;

    /// <summary>
    /// Semitones added to each MIDI number from the charts just before it becomes a frequency. A
    /// pitched part that skipped it would play a whole tone below the others.
    /// </summary>
    private const int Transpose = 2;

    // One chord per half bar. Intro 4 bars, verse 8, chorus 8, verse 8, turnaround 4.
    private static readonly string[] Sections =
    [
        "C C Am Am F F G G",
        "C C G G Am Am F F C C G G F G C C",
        "F F G G Em Em Am Am Dm Dm G G C Am Dm G",
        "C C G G Am Am F F C C G G F G C C",
        "F F G G Em Am Dm G",
    ];

    // Lead line, bar by bar, notes with lengths in eighths ("r" rests); written in C, sounding
    // a whole tone higher.
    private static readonly string[] Melody =
    [
        "r/8 | r/8 | r/8 | r/4 G5/1 A5/1 B5/1 D6/1",
        "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2 | D6/2 B5/2 G5/2 r/2 | C6/1 B5/1 A5/2 E5/1 A5/1 C6/2 | A5/3 G5/1 F5/2 r/2 | "
            + "E5/1 G5/1 C6/2 E6/2 D6/1 C6/1 | D6/3 B5/1 G5/4 | A5/1 C6/1 F6/2 D6/1 B5/1 G5/2 | C6/6 r/2",
        "r/1 A5/1 C6/1 F6/1 E6/2 C6/2 | D6/3 B5/1 G5/2 D6/2 | r/1 G5/1 B5/1 E6/1 D6/2 B5/2 | C6/3 B5/1 A5/4 | "
            + "r/1 F5/1 A5/1 D6/1 C6/2 A5/2 | B5/2 D6/2 G6/3 F6/1 | E6/2 G6/2 E6/1 D6/1 C6/2 | D6/3 C6/1 B5/2 G5/2",
        "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2 | D6/2 B5/2 G5/2 r/2 | C6/1 B5/1 A5/2 E5/1 A5/1 C6/2 | A5/3 G5/1 F5/2 r/2 | "
            + "E5/1 G5/1 C6/2 E6/2 D6/1 C6/1 | D6/3 B5/1 G5/4 | A5/1 C6/1 F6/2 D6/1 B5/1 G5/2 | C6/4 r/2 G5/1 A5/1",
        "C6/4 A5/2 F5/2 | D6/4 B5/2 G5/2 | E6/2 B5/2 C6/2 E6/2 | F6/2 E6/2 D6/4",
    ];

    /// <summary>
    /// Indices into the four tones of AddArpeggio (root, third, fifth, octave), one per eighth of a
    /// bar. The chord may change after the fourth entry.
    /// </summary>
    private static readonly int[] ArpeggioPattern = [0, 1, 2, 3, 2, 1, 2, 3];

    /// <summary>The finished loop, normalised to 3 dB below full scale.</summary>
    public static float[] Render()
    {
        // A new generator with a fixed seed on each call makes repeated renders identical. Only
        // AddDrums draws noise, so the order of its hits matters while the order of the Add calls
        // does not affect the noise.
        var instruments = new Instruments(SampleRate, 0x4D55_5349_4301UL);
        string[] chords = string.Join(' ', Sections).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (chords.Length != Bars * 2)
        {
            throw new InvalidOperationException($"The chord chart has {chords.Length} half bars, expected {Bars * 2}.");
        }
        List<(int Bar, double Eighth, double Eighths, int Midi)> melody = ParseMelody();

        // Three parallel buses of one loop each: what is heard directly, what feeds the reverb and
        // what feeds the echo.
        var dry = new double[LoopSamples];
        var reverbSend = new double[LoopSamples];
        var echoSend = new double[LoopSamples];

        AddPad(instruments, chords, dry, reverbSend);
        AddArpeggio(instruments, chords, dry, reverbSend);
        AddBass(instruments, chords, dry);
        AddLead(instruments, melody, dry, reverbSend, echoSend);
        AddDrums(instruments, dry, reverbSend);

        // Three sixteenths are 7938 samples, or 0.36 s, which ties the echo to the tempo.
        var echo = new Echo(SamplesPerSixteenth * 3, 0.32);
        double[] echoes = Signal.FilterLooped(echoSend, echo.Step);
        for (int i = 0; i < LoopSamples; i++)
        {
            dry[i] += 0.22 * echoes[i];
            // Echoes also go into the reverb send, so the repeats sit in the same room as the
            // notes.
            reverbSend[i] += 0.3 * echoes[i];
        }
        var reverb = new Reverb(SampleRate, 0.72, 0.45);
        double[] wet = Signal.FilterLooped(reverbSend, reverb.Step);

        var mix = new double[LoopSamples];
        double peak = 0;
        for (int i = 0; i < LoopSamples; i++)
        {
            mix[i] = dry[i] + 0.9 * wet[i];
            peak = Math.Max(peak, Math.Abs(mix[i]));
        }
        // A gentle saturation rounds off the few drum peaks before the level is set.
        double drive = 1.4, norm = Math.Tanh(drive);
        for (int i = 0; i < LoopSamples; i++)
        {
            // Dividing by the peak bounds the input to ±1.4, and dividing by tanh(1.4), about
            // 0.885, brings the loudest sample back to ±1. Quieter samples are lifted: half the
            // peak becomes about 0.68.
            mix[i] = Math.Tanh(drive * mix[i] / peak) / norm;
        }
        // The mean is removed before normalising, since shifting the signal afterwards would move
        // the peak off its target level.
        Signal.RemoveMean(mix);
        return Signal.Normalise(mix, -3);
    }

    /// <summary>
    /// Plays each chord as three sustained notes. The loop advances by the length of the chord it
    /// has just placed, so the header has no increment.
    /// </summary>
    private static void AddPad(Instruments instruments, string[] chords, double[] dry, double[] send)
    {
        for (int half = 0; half < chords.Length;)
        {
            // A chord held over a whole bar is one long note, not two.
            int length = half % 2 == 0 && chords[half + 1] == chords[half] ? 2 : 1;
            // A full bar gives 1.92 - 0.08 = 1.84 s and a half bar 0.88 s. The short gap lets the
            // release begin before the next chord enters.
            double gate = length * 8 * SamplesPerSixteenth / (double)SampleRate - 0.08;
            foreach (int midi in Voicing(chords[half], 53))
            {
                double[] note = instruments.Pad(Envelope.MidiToHz(midi + Transpose), gate, 0.075);
                Signal.AddWrapped(dry, note, half * 8 * SamplesPerSixteenth);
                Signal.AddWrapped(send, note, half * 8 * SamplesPerSixteenth, 0.6);
            }
            half += length;
        }
    }

    /// <summary>
    /// One mallet note per eighth, stepping through the current chord.
    /// </summary>
    private static void AddArpeggio(Instruments instruments, string[] chords, double[] dry, double[] send)
    {
        for (int eighth = 0; eighth < Bars * 8; eighth++)
        {
            // Four eighths share a half-bar chord. Eighth 13 uses chord 3, Am, and pattern entry
            // 5, which is tone 1: the voicing 69, 72, 76 gives note 72 before transposition.
            string chord = chords[eighth / 4];
            int[] triad = Voicing(chord, 60);
            int[] tones = [.. triad, triad[0] + 12];
            int midi = tones[ArpeggioPattern[eighth % 8]];
            // Eighths on the beat are louder than those between beats.
            double velocity = eighth % 2 == 0 ? 0.2 : 0.14;
            double[] note = instruments.Mallet(Envelope.MidiToHz(midi + Transpose), velocity, 0.22);
            Signal.AddWrapped(dry, note, eighth * 2 * SamplesPerSixteenth);
            Signal.AddWrapped(send, note, eighth * 2 * SamplesPerSixteenth, 0.7);
        }
    }

    /// <summary>
    /// Goes to the dry bus only, which keeps the low end out of the reverb.
    /// </summary>
    private static void AddBass(Instruments instruments, string[] chords, double[] dry)
    {
        // One beat in seconds, 0.48.
        double beat = 4 * SamplesPerSixteenth / (double)SampleRate;
        for (int half = 0; half < chords.Length; half++)
        {
            int root = BassRoot(chords[half]) + Transpose;
            int start = half * 8 * SamplesPerSixteenth;
            // The first eight half bars are the four intro bars, which get one long note per chord
            // instead of the three-note pattern.
            bool intro = half < 8;
            if (intro)
            {
                Signal.AddWrapped(dry, instruments.Bass(Envelope.MidiToHz(root), beat * 1.8, 0.5), start);
                continue;
            }
            Signal.AddWrapped(dry, instruments.Bass(Envelope.MidiToHz(root), beat * 0.75, 0.55), start);
            Signal.AddWrapped(dry, instruments.Bass(Envelope.MidiToHz(root), beat * 0.35, 0.42), start + 4 * SamplesPerSixteenth);
            // The pattern falls on steps 0, 4 and 6 of the half bar's eight sixteenths, with the
            // last note an octave up.
            Signal.AddWrapped(dry, instruments.Bass(Envelope.MidiToHz(root + 12), beat * 0.35, 0.38), start + 6 * SamplesPerSixteenth);
        }
    }

    private static void AddLead(Instruments instruments, List<(int Bar, double Eighth, double Eighths, int Midi)> melody, double[] dry, double[] reverbSend, double[] echoSend)
    {
        double eighthSeconds = 2 * SamplesPerSixteenth / (double)SampleRate;
        foreach ((int bar, double eighth, double eighths, int midi) in melody)
        {
            // The position within the bar is a double, so lengths shorter than an eighth can be
            // placed too. The pickup G5 in bar index 3 at eighth 4 starts at 127008 + 21168 =
            // 148176.
            int start = bar * SamplesPerBar + (int)(eighth * 2 * SamplesPerSixteenth);
            double hz = Envelope.MidiToHz(midi + Transpose);
            // Holding 92% of the written length separates repeated notes: an eighth of 0.24 s is
            // held for about 0.22 s.
            double[] note = instruments.Lead(hz, eighths * eighthSeconds * 0.92, 0.3);
            Signal.AddWrapped(dry, note, start);
            Signal.AddWrapped(reverbSend, note, start, 0.35);
            Signal.AddWrapped(echoSend, note, start, 0.5);
            // In the second verse a bell doubles the tune an octave up.
            if (bar >= 20 && bar < 28)
            {
                Signal.AddWrapped(dry, instruments.Bell(hz * 2, 0.045, 0.35, 3.5), start);
            }
        }
    }

    /// <summary>
    /// Places the hits on a grid of 16 steps per bar. Each hit is rendered afresh, so repeated
    /// noise drums differ slightly; reusing a buffer would also change the noise of later hits.
    /// </summary>
    private static void AddDrums(Instruments instruments, double[] dry, double[] send)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * SamplesPerBar;
            bool intro = bar < 4;
            bool chorus = bar >= 12 && bar < 20;
            // Zero-based indices of the last bar of each section. The crashes below fall on the
            // first bar of each section after the intro.
            bool fill = bar is 3 or 11 or 19 or 27 or 31;
            // Mixes one sound at a sixteenth of the current bar. The reverb amount is relative to
            // gain, so a quieter hit also sends less.
            void Hit(double[] sound, int step, double gain, double reverb = 0)
            {
                Signal.AddWrapped(dry, sound, barStart + step * SamplesPerSixteenth, gain);
                if (reverb > 0)
                {
                    Signal.AddWrapped(send, sound, barStart + step * SamplesPerSixteenth, gain * reverb);
                }
            }

            if (bar is 4 or 12 or 20 or 28)
            {
                Hit(instruments.Crash(1), 0, 0.16, 0.3);
            }
            Hit(instruments.Kick(1), 0, 0.95);
            Hit(instruments.Kick(1), 8, 0.9);
            // An extra kick on step 11 in odd bars varies the two-bar pattern; fill bars leave it
            // out.
            if (!intro && bar % 2 == 1 && !fill)
            {
                Hit(instruments.Kick(1), 11, 0.7);
            }
            if (!intro)
            {
                Hit(instruments.Snare(1), 4, 0.5, 0.25);
                Hit(instruments.Clap(1), 4, 0.3, 0.3);
                // The backbeat on step 12 is dropped in a fill, because the snare roll below
                // starts there.
                if (!fill)
                {
                    Hit(instruments.Snare(1), 12, 0.5, 0.25);
                    Hit(instruments.Clap(1), 12, 0.3, 0.3);
                }
            }
            // Four snares of rising level on the last four sixteenths. This is outside the intro
            // test, so bar 3 gets a fill although it has no backbeat.
            if (fill)
            {
                double[] levels = [0.3, 0.38, 0.46, 0.56];
                for (int k = 0; k < 4; k++)
                {
                    Hit(instruments.Snare(1), 12 + k, levels[k], 0.25);
                }
            }
            for (int step = 0; step < 16; step++)
            {
                // The hats stop where the roll begins, which also means that fill bars have no
                // open hat on step 14.
                if (fill && step >= 12)
                {
                    break;
                }
                bool eighth = step % 2 == 0;
                bool offbeat = step % 4 == 2;
                // Hats play eighths, with the sixteenths between them added only in the chorus.
                if (!eighth && !chorus)
                {
                    continue;
                }
                bool open = !intro && step == 14 && bar % 2 == 1;
                // Steps 2, 6, 10 and 14 are the loudest, the beats softer and the in-between
                // sixteenths softest. An open hat uses its own level instead.
                double gain = offbeat ? 0.16 : eighth ? 0.09 : 0.05;
                Hit(instruments.HiHat(1, open), step, open ? 0.12 : gain);
            }
        }
    }

    /// <summary>Root, third and fifth of a chord, the root the first one at or above <paramref name="lowest"/>.</summary>
    private static int[] Voicing(string chord, int lowest)
    {
        (int pc, bool minor) = Parse(chord);
        // The remainder in C# can be negative, so 12 is added and the remainder taken again. For C
        // with lowest 53, -53 % 12 is -5, which becomes 7 and gives root 60; F gives 53 itself.
        int root = lowest + ((pc - lowest) % 12 + 12) % 12;
        return [root, root + (minor ? 3 : 4), root + 7];
    }

    /// <summary>
    /// Keeps bass roots between 35 and 45: C is 36, A is 45, and B drops an octave from 47 to 35.
    /// </summary>
    private static int BassRoot(string chord)
    {
        (int pc, _) = Parse(chord);
        return 36 + pc + (pc > 9 ? -12 : 0);
    }

    /// <summary>
    /// Reads the first letter as a natural note, counted in semitones above C, and a final "m" as
    /// minor. NoteNumber also uses it for the letter of a melody note.
    /// </summary>
    private static (int PitchClass, bool Minor) Parse(string chord)
    {
        bool minor = chord.EndsWith('m');
        int pc = chord[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Unknown chord '{chord}'."),
        };
        return (pc, minor);
    }

    /// <summary>
    /// Turns the melody text into notes with a bar index, a start and a length in eighths, and an
    /// untransposed MIDI number. Bad bar counts or lengths throw, so a typing slip cannot shift the
    /// tune against the chords.
    /// </summary>
    private static List<(int Bar, double Eighth, double Eighths, int Midi)> ParseMelody()
    {
        var notes = new List<(int, double, double, int)>();
        // The sections have no bar line at their ends, so the join supplies the one between them.
        string[] bars = string.Join(" | ", Melody).Split('|');
        if (bars.Length != Bars)
        {
            throw new InvalidOperationException($"The melody has {bars.Length} bars, expected {Bars}.");
        }
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double position = 0;
            foreach (string token in bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split('/');
                // The invariant culture makes a fractional length such as 0.5 parse alike on any
                // machine.
                double length = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    notes.Add((bar, position, length, NoteNumber(parts[0])));
                }
                // Rests advance the position too, although they add no note.
                position += length;
            }
            // The exact comparison works for whole numbers and binary fractions such as 0.5, whose
            // sums carry no rounding error.
            if (position != 8)
            {
                throw new InvalidOperationException($"Bar {bar + 1} of the melody lasts {position} eighths, expected 8.");
            }
        }
        return notes;
    }

    /// <summary>
    /// Takes a letter followed by a single octave digit: G5 gives 12 * 6 + 7 = 79 and A4 gives 69,
    /// matching MidiToHz.
    /// </summary>
    private static int NoteNumber(string name)
    {
        (int pc, _) = Parse(name[..1]);
        int octave = name[^1] - '0';
        return 12 * (octave + 1) + pc;
    }
}
