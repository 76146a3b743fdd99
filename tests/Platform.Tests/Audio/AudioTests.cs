/*
 * Checks clip lengths, playback state and device handling without playing a sound. Wav and
 * OggHeaders build just enough of a sound file for AudioClip to work out its length. The playback
 * tests run a HeadlessHost, mostly with frames of 0.1 seconds, so that counting frames tells when
 * a clip should have ended. AudioSource must be made after the host, since its object goes into
 * that host's scene.
 */
using System.Buffers.Binary;
using Quenby.Platform.Audio;
using Quenby.Platform.Hosts;
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>A 16-bit PCM WAV file of silence; <paramref name="cutBytes"/> chops the end off as a broken download would.</summary>
    internal static byte[] Wav(float seconds, int rate = 8000, int channels = 1, int cutBytes = 0)
    {
        // One block is a 16-bit sample for each channel, so 2 bytes in mono and 4 in stereo.
        int block = 2 * channels;
        // The cast drops part blocks: 1.25 seconds at 22050 is 27562.5, kept as 27562 blocks or
        // 110248 bytes. The length is then short by about 0.00002 seconds, well inside the test's
        // tolerance.
        int dataSize = (int)(seconds * rate) * block;
        var bytes = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes of the file, so it is the 44-byte header less
        // 8, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        // Format 1 is plain PCM.
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataSize);
        // The header is left as it was, so a cut file still declares its full data size.
        return bytes[..^cutBytes];
    }

    /// <summary>The parts of an OGG Vorbis file that carry its length: the rate in the first page, samples in the last.</summary>
    private static byte[] OggHeaders(int rate, long samples)
    {
        // The first page starts at 0 and its packet at 28, after a 27-byte page header and one
        // byte of segment table. The last page starts at 80, and its sample position lies 6 bytes
        // in, at 86. The rest stays zero, checksums included.
        var bytes = new byte[120];
        "OggS"u8.CopyTo(bytes);
        "\u0001vorbis"u8.CopyTo(bytes.AsSpan(28));
        bytes[28 + 11] = 2; // channels
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28 + 12), rate);
        "OggS"u8.CopyTo(bytes.AsSpan(80));
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(86), samples);
        return bytes;
    }

    /// <summary>
    /// The truncated file declares 16000 bytes for one second but holds 8000, so its length must
    /// come from what is there: 0.5 seconds. The ogg row has 132300 samples at 44100 a second,
    /// which makes 3 seconds.
    /// </summary>
    public static TheoryData<string, byte[], float> ClipLengths => new()
    {
        { "mono wav", Wav(0.5f), 0.5f },
        { "stereo wav at 22050", Wav(1.25f, rate: 22050, channels: 2), 1.25f },
        { "truncated wav", Wav(1f, cutBytes: 8000), 0.5f },
        { "ogg", OggHeaders(44100, 44100 * 3), 3f },
    };

    [Theory]
    [MemberData(nameof(ClipLengths))]
    public void ClipLengthComesFromTheFile(string kind, byte[] data, float seconds)
    {
        var clip = AudioClip.FromBytes("clip", data);
        Assert.True(MathF.Abs(clip.Length - seconds) < 1e-3f, $"{kind}: {clip.Length}");
    }

    /// <summary>
    /// The last row is a RIFF file of type AVI, so the first four letters are not enough to accept
    /// a file as WAV.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'{', (byte)'}' })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void NotASoundFileIsAClearError(byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("Pickup Coin", data));
        Assert.Contains("Pickup Coin", e.Message);
    }

    [Fact]
    public void WithoutADeviceEveryCallIsHarmlessAndTimingStillHolds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        using var log = Log.Capture();
        var clip = AudioClip.FromBytes("short", Wav(0.5f));
        var source = new GameObject("speaker").AddComponent<AudioSource>();

        source.Clip = clip;
        source.Volume = 0.3f;
        source.Pitch = 1f;
        source.Mute = true;
        source.Mute = false;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        Assert.True(source.IsPlaying);
        // Four frames make 0.4 seconds, just short of the clip's 0.5; the two after them bring it
        // to 0.6, past the end.
        host.RunFrames(4);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying); // the half-second clip has ended

        source.Loop = true;
        source.Play();
        // Three seconds is six times the clip's length, so it can still be playing only by
        // looping.
        host.RunFrames(30);
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        source.Stop();
        Assert.False(source.IsPlaying);

        Assert.False(AudioSystem.Current.IsAudible);
        // One warning about the missing device is allowed, but not one for each call.
        Assert.InRange(log.Lines.Count(l => l.Level >= LogLevel.Warning), 0, 1);
    }

    /// <summary>
    /// Each row is a way to end playback. The new clip lasts a full second, so the silence one
    /// frame later cannot be that clip running out.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Stoppers => new()
    {
        { "stop", s => s.Stop() },
        { "new clip", s => s.Clip = AudioClip.FromBytes("other", Wav(1f)) },
        { "no clip", s => s.Clip = null },
        { "disabled", s => s.Enabled = false },
        { "object inactive", s => s.GameObject.SetActive(false) },
        { "destroyed", s => GameObject.Destroy(s.GameObject) },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void LoopingSourceStopsWhen(string what, Action<AudioSource> stop)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromBytes("loop", Wav(0.2f));
        source.Loop = true;
        source.Play();
        // Half a second is more than twice the 0.2-second clip, so the loop has already gone round
        // before it is stopped.
        host.RunFrames(5);
        stop(source);
        host.RunFrames(1);
        Assert.False(source.IsPlaying, what);
    }

    [Fact]
    public void PlayOnEnableStartsTheClipAndPlayWithoutClipDoesNothing()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var node = new GameObject("speaker");
        // The object is inactive before the source is added, so nothing starts until
        // SetActive(true) below. That call must start the clip itself, as no frame runs before the
        // check.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = AudioClip.FromBytes("music", Wav(2f));
        source.PlayOnEnable = true;
        node.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// NaN needs handling of its own, because an ordinary clamp hands it back unchanged; here it
    /// must become silence.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeIsClamped(float given, float kept)
    {
        using var host = new HeadlessHost();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Volume = given;
        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void SwitchedOffDeviceWarnsOnceAndStaysSilent()
    {
        // The variable belongs to the whole process, so it is set before the host is made and
        // cleared in the finally block even when a check fails.
        Environment.SetEnvironmentVariable(AudioSystem.SwitchVariable, "off");
        try
        {
            using var host = new HeadlessHost(frameSeconds: 0.1f);
            using var log = Log.Capture();
            var audio = AudioSystem.Current;
            Assert.False(audio.OpenDevice());
            // The second attempt must fail as quietly as playback does: the capture covers both
            // attempts and five seconds of looping, and may hold one warning in all.
            Assert.False(audio.OpenDevice());
            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.Clip = AudioClip.FromBytes("loop", Wav(0.2f));
            source.Loop = true;
            source.Play();
            host.RunFrames(50);
            Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AudioSystem.SwitchVariable, null);
        }
    }
}
