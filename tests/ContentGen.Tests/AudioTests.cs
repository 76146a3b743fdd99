/*
 * Checks the generated audio from the bytes up: the WAV encoder's header and sample conversion,
 * the Signal helpers that make loops seamless, and then the finished set of clips. The clip tests
 * share one lazily generated set and rely on its order, with the music first and the effects after
 * it.
 */
using System.Buffers.Binary;
using System.Text;
using Quenby.ContentGen;
using Quenby.ContentGen.Audio;

namespace Quenby.ContentGen.Tests;

public class WavWriterTests
{
    [Fact]
    public void Header_describes_mono_16_bit_pcm_and_the_data_size()
    {
        byte[] wav = WavWriter.Encode(new float[5], 22050);

        // Five samples of two bytes each follow the 44-byte header.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own field and the tag before it: 54 - 8 = 46.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        // Format 1 is plain PCM; the next field is the channel count.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes. The field after it is the 2 bytes of one
        // mono frame.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. Half scale is 16383.5,
    /// which rounds to 16384.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    public void Samples_are_rounded_and_clamped_to_16_bits(float sample, short expected)
    {
        byte[] wav = WavWriter.Encode([sample], 22050);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavWriter.HeaderSize)));
    }

    [Fact]
    public void A_rate_that_is_not_positive_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WavWriter.Encode(new float[1], 0));
    }
}

public class LoopTests
{
    [Fact]
    public void A_looped_filter_carries_the_tail_of_the_end_into_the_start()
    {
        // An impulse in the last sample: a filter started cold would leave the start silent,
        // and the loop would jump there.
        var loop = new double[100];
        loop[^1] = 1;
        double state = 0;
        // The filter keeps its state in the captured variable, so the result depends on the
        // samples being fed in loop order.
        double[] output = Signal.FilterLooped(loop, x => state = 0.9 * state + x);

        Assert.Equal(1, output[^1], 3);
        // The impulse has decayed by one step, 1 × 0.9, when the loop comes round, and by two at
        // the next sample. What is left after a full turn, 0.9 to the power 100, is far below the
        // tolerance.
        Assert.Equal(0.9, output[0], 2);
        Assert.Equal(0.81, output[1], 2);
    }

    [Fact]
    public void A_note_past_the_end_of_a_loop_continues_at_its_start()
    {
        var loop = new double[10];
        // Starting at index 8 of 10, the values 1 and 2 fill the last two places, and 3 and 4 wrap
        // to indexes 0 and 1.
        Signal.AddWrapped(loop, [1, 2, 3, 4], 8);

        Assert.Equal([3, 4, 0, 0, 0, 0, 0, 0, 1, 2], loop);
    }
}

public class ClipTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; the clips are
    /// generated once, on first use.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(MediaGenerator.AllClips);

    [Fact]
    public void Every_clip_the_game_plays_is_made_once()
    {
        string[] expected =
        [
            "music iron ball ride", "UI - click 08", "Gate_2.1", "Respawn", "Pickup Coin Fane", "Pickup Key",
            "SpawnPoint", "Collision Floor", "Collision Objects Lower", "Rolling Floor", "Rolling Pipe",
            "Gift_small", "UI - click 06", "Trampoline", "zhuanpan",
        ];

        // Compares names in sequence, so a missing, repeated or reordered clip fails. Other tests
        // here depend on that order.
        Assert.Equal(expected, Clips.Value.Select(c => c.Name));
    }

    [Fact]
    public void The_music_loops_for_at_least_a_minute_and_the_rolling_sounds_loop()
    {
        var looping = Clips.Value.Where(c => c.Loop).Select(c => c.Name).ToHashSet();

        // The default string order follows the culture and puts "music" before "Rolling"; an
        // ordinal sort would put the capitals first.
        Assert.Equal(["music iron ball ride", "Rolling Floor", "Rolling Pipe"], looping.Order());
        Assert.True(Clips.Value[0].Seconds >= 60, $"The music lasts {Clips.Value[0].Seconds} s.");
    }

    [Fact]
    public void Loops_join_without_a_jump_and_one_shots_start_and_end_in_silence()
    {
        foreach (AudioClip clip in Clips.Value)
        {
            float[] s = clip.Samples;
            Assert.InRange(clip.Peak, 0.3f, 1f);
            if (clip.Loop)
            {
                // The step across the seam must look like any other step of the clip.
                float[] steps = Enumerable.Range(0, s.Length - 1).Select(i => MathF.Abs(s[i + 1] - s[i])).Order().ToArray();
                // The steps are sorted, so this index has about 1% of them above it: with 1000
                // steps it is number 990. Using the percentile keeps one rare large step from
                // excusing a bad seam.
                float typical = steps[(int)(steps.Length * 0.99)];
                float seam = MathF.Abs(s[0] - s[^1]);
                Assert.True(seam <= typical, $"{clip.Name}: seam step {seam} above the 99th percentile step {typical}.");
            }
            else
            {
                Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{clip.Name} starts or ends with a click.");
                Assert.InRange(clip.Seconds, 0.05, 4);
            }
        }
    }

    [Fact]
    public void Effects_come_out_the_same_on_every_run()
    {
        // Generates the effects afresh and compares them with the shared set, skipping the music
        // at its head. Samples must match exactly, with no tolerance.
        IReadOnlyList<AudioClip> again = SoundEffects.All();
        foreach ((AudioClip first, AudioClip second) in Clips.Value.Skip(1).Zip(again))
        {
            Assert.True(first.Samples.AsSpan().SequenceEqual(second.Samples), $"{first.Name} differs between runs.");
        }
    }
}
