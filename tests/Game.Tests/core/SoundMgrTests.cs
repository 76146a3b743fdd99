/*
 * Drives SoundMgr, which plays music on one channel and effects on a ring of eight. Most tests
 * swap in SilentSoundOutput, whose channels record starts, looping and audibility, and several
 * play clips from a small package built on the spot. One test uses the real audio output and the
 * shipped clips instead. The output, the save switches and the clip path have to be set before
 * SoundMgr.Instance is first read, because the channels are made and muted at that point.
 */
using Quenby.Platform.Assets;
using Quenby.Platform.Audio;

namespace Quenby.Game.Tests.core;

public sealed class SoundMgrTests : GameRun
{
    /// <summary>
    /// Sets the output and both switches before reading Instance; set later, they would miss the
    /// creation step that applies them.
    /// </summary>
    private SoundMgr Create(bool isMusic = true, bool isSound = true)
    {
        SoundMgr.Output = new SilentSoundOutput();
        GameLocalMgr.Instance.isMusic = isMusic;
        GameLocalMgr.Instance.isSound = isSound;
        return SoundMgr.Instance;
    }

    public override void Dispose()
    {
        // Output is static, so the silent one would otherwise carry over into later tests.
        SoundMgr.Output = new AudioSoundOutput();
        base.Dispose();
        // The folder exists only if the test called UseFakeClips, and it is deleted after the base
        // class has shut down.
        if (_clipFolder is not null) Directory.Delete(_clipFolder, true);
    }

    private static SilentSoundOutput.Channel Channel(ISoundChannel channel) => (SilentSoundOutput.Channel)channel;

    [Fact]
    public void EffectsTakeTheEightChannelsInTurnAndTheNinthReplacesTheFirst()
    {
        UseFakeClips();
        var sound = Create();
        var used = new List<int>();
        used.Add(sound.play_sound(SoundName.slidePath, true));
        for (int i = 0; i < 7; i++) used.Add(sound.play_sound(SoundName.eatCoin, false));
        used.Add(sound.play_one_shot(SoundName.eatKey, false));

        // Nine effects on eight channels: the first call takes 0, the seven coin sounds take 1 to
        // 7, and the ninth wraps round to 0. Channel 0 has thus started twice and lost its loop,
        // and the next free index is 1.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 0], used);
        var first = Channel(sound.sounds[0]);
        Assert.Equal(2, first.Starts);
        Assert.False(first.Loop);
        Assert.Equal(1, sound.now_soundid);
    }

    [Fact]
    public void EveryClipNameIsAShippedClipAndAMissingOneIsSilent()
    {
        // Literal fields are the string constants, so a new clip name is covered without editing
        // the loop; only the count of 15 and the Effects list need to follow.
        var names = typeof(SoundName).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).ToArray();
        Assert.Equal(15, names.Length);
        Assert.Equal(names.Where(n => n != SoundName.BgMusic).Order(), SoundName.Effects.Order());
        foreach (var name in names)
            Assert.True(ABPageMgr.Instance.LoadABPageRes<AudioClip>("audioclip", name) is { Length: > 0 }, name);

        SoundMgr.Output = new AudioSoundOutput();
        var sound = SoundMgr.Instance;
        sound.play_music(SoundName.BgMusic, true);
        // An unknown clip still takes a channel and returns its index, but that channel is left
        // with no clip.
        int missing = sound.play_sound("no such clip", false);
        var music = sound.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        var sources = new List<AudioSource>();
        sound.GameObject.GetComponents(sources);
        // One source for the music plus eight for the effects. GetComponent above returns the
        // first, so the music source has to be added before the others.
        Assert.Equal(9, sources.Count);
        Assert.Null(sound.sounds[missing].Clip);
        Assert.Equal(SoundName.BgMusic, ((AudioClip)sound.music.Clip!).Name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void TheSaveSwitchesMuteTheChannelsAtCreation(bool isMusic, bool isSound)
    {
        var sound = Create(isMusic, isSound);
        Assert.Equal(!isMusic, sound.musicMuted);
        Assert.Equal(!isMusic, sound.music.Mute);
        Assert.Equal(!isSound, sound.soundMuted);
        Assert.All(sound.sounds, channel => Assert.Equal(!isSound, channel.Mute));
    }

    [Fact]
    public void MusicStartedWhileSwitchedOffBecomesAudibleWithoutRestarting()
    {
        UseFakeClips();
        var sound = Create(isMusic: false);
        sound.play_music(SoundName.BgMusic, true);
        var music = Channel(sound.music);
        Assert.False(music.IsAudible);

        // Despite its name, the argument means "switched on": true clears the mute and false sets
        // it. The start count stays at 1 because the music was already running silently.
        sound.set_music_mute(true);
        Assert.True(music.IsAudible);
        Assert.Equal(1, music.Starts);
        Assert.False(sound.musicMuted);

        sound.set_sound_mute(false);
        Assert.True(sound.soundMuted);
        Assert.All(sound.sounds, channel => Assert.True(channel.Mute));
    }

    /// <summary>
    /// The indices sit just outside both ends of the valid range 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void ChannelIndicesOutsideTheRingAreIgnored(int index)
    {
        UseFakeClips();
        var sound = Create();
        // Fills the whole ring with looping sounds, so that a stray stop or volume change on any
        // channel would show.
        for (int i = 0; i < 8; i++) sound.play_sound(SoundName.slidePipe, true);
        sound.stop_sound(index);
        sound.change_soundvolume(index, 0.1f);
        Assert.All(sound.sounds, channel => Assert.True(Channel(channel).IsAudible));
        Assert.All(sound.sounds, channel => Assert.Equal(1f, channel.Volume));
    }

    [Fact]
    public void StoppingEffectsLeavesTheMusicPlaying()
    {
        UseFakeClips();
        var sound = Create();
        sound.play_music(SoundName.BgMusic, true);
        int rolling = sound.play_sound(SoundName.slidePath, true);
        sound.change_soundvolume(rolling, 0.25f);
        Assert.Equal(0.25f, sound.sounds[rolling].Volume);

        sound.stop_all_sounds();
        // Stopping also releases the clip, so a null Clip marks a stopped channel here and for the
        // music below.
        Assert.All(sound.sounds, channel => Assert.Null(channel.Clip));
        Assert.True(Channel(sound.music).IsAudible);

        sound.stop_music();
        Assert.Null(sound.music.Clip);
        Assert.False(Channel(sound.music).IsAudible);
    }

    // Clips from a package of our own, so these rows do not depend on the shipped audio.
    private string? _clipFolder;

    /// <summary>
    /// Packs five tiny files named after the clips these tests play and points StreamingAssets at
    /// the result. Call it before the first sound is played, or the lookup goes to whatever path
    /// was set earlier.
    /// </summary>
    private void UseFakeClips()
    {
        _clipFolder = Directory.CreateTempSubdirectory("quenby-clips").FullName;
        var content = Path.Combine(_clipFolder, "content");
        Directory.CreateDirectory(Path.Combine(content, "audioclip"));
        File.WriteAllText(Path.Combine(content, "packages.json"), """{"packages":[{"name":"audioclip"}]}""");
        foreach (var name in (string[])[SoundName.BgMusic, SoundName.slidePath, SoundName.slidePipe, SoundName.eatCoin, SoundName.eatKey])
            File.WriteAllBytes(Path.Combine(content, "audioclip", name + ".wav"), [1, 2, 3]);
        Tools.Packer.ContentPacker.PackAll(content, Path.Combine(_clipFolder, "out"));
        StreamingAssets.Path = Path.Combine(_clipFolder, "out");
    }
}
