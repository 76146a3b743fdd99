using Quenby.Platform.Assets;
using Quenby.Platform.Logging;

namespace Quenby.Game;

/// <summary>
/// Background music on one channel and sound effects on a ring of eight channels, each clip
/// loaded by name from the package "audioclip" when it is played. A clip the package lacks leaves
/// the channel without a clip, so nothing is heard.
/// </summary>
public sealed class SoundMgr : SingletonMono<SoundMgr>
{
    public const int MAX_SOUNDS = 8;

    /// <summary>Where the channels come from (audio sources on the manager's object); read when the manager is created.</summary>
    public static ISoundOutput Output { get; set; } = new AudioSoundOutput();

    public ISoundChannel music = null!;
    public readonly ISoundChannel[] sounds = new ISoundChannel[MAX_SOUNDS];
    public bool music_muted;
    public bool sound_muted;
    public int now_soundid;

    private Type _clipType = typeof(byte[]);

    /// <summary>Name of the clip last started on the music channel, or null (for the status line and tests).</summary>
    internal string? MusicClip { get; private set; }

    /// <summary>Whether the music last started loops.</summary>
    internal bool MusicLoops => music.Loop;

    public bool musicMuted => music_muted;
    public bool soundMuted => sound_muted;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsTheInstance) return;
        // The save record is loaded before the managers are made.
        var save = GameLocalMgr.Instance;
        bool isMusic = save.isMusic, isSound = save.isSound;
        var output = Output;
        _clipType = output.ClipType;
        music = output.AddChannel(GameObject);
        music.Mute = !isMusic;
        music_muted = !isMusic;
        for (int i = 0; i < MAX_SOUNDS; i++)
        {
            sounds[i] = output.AddChannel(GameObject);
            sounds[i].Mute = !isSound;
        }
        sound_muted = !isSound;
    }

    /// <summary>Starts the clip <paramref name="url"/> on the music channel from its beginning.</summary>
    public void play_music(string url, bool loop)
    {
        music.Clip = LoadClip(url);
        music.Loop = loop;
        music.Play();
        MusicClip = url;
    }

    /// <summary>Starts the clip on the next effect channel of the ring; returns that channel's index.</summary>
    public int play_sound(string url, bool loop)
    {
        var channel = sounds[now_soundid];
        channel.Clip = LoadClip(url);
        channel.Loop = loop;
        channel.Play();
        return Advance();
    }

    /// <summary>Like <see cref="play_sound"/>, but the clip plays over whatever the channel is playing.</summary>
    public int play_one_shot(string url, bool loop)
    {
        var channel = sounds[now_soundid];
        var clip = LoadClip(url);
        channel.Clip = clip;
        channel.Loop = loop;
        channel.PlayOneShot(clip);
        return Advance();
    }

    public void stop_sound(int soundid)
    {
        if (soundid < 0 || soundid >= MAX_SOUNDS) return;
        sounds[soundid].Stop();
        sounds[soundid].Clip = null;
    }

    public void change_soundvolume(int soundid, float value)
    {
        if (soundid < 0 || soundid >= MAX_SOUNDS) return;
        sounds[soundid].Volume = value;
    }

    public void stop_music()
    {
        music.Stop();
        music.Clip = null;
        MusicClip = null;
    }

    /// <summary>Stops the eight effect channels; the music goes on.</summary>
    public void stop_all_sounds()
    {
        for (int i = 0; i < MAX_SOUNDS; i++) stop_sound(i);
    }

    /// <summary>Takes the music switch of the save record (true: music on).</summary>
    public void set_music_mute(bool mute)
    {
        music_muted = !mute;
        music.Mute = music_muted;
    }

    /// <summary>Takes the effect switch of the save record (true: effects on).</summary>
    public void set_sound_mute(bool mute)
    {
        sound_muted = !mute;
        for (int i = 0; i < MAX_SOUNDS; i++) sounds[i].Mute = sound_muted;
    }

    private int Advance()
    {
        int used = now_soundid;
        now_soundid = (now_soundid + 1) % MAX_SOUNDS;
        return used;
    }

    // A clip that is missing is silent; one that cannot be decoded is reported and silent too.
    /// <summary>
    /// Reads every sound effect now (the package keeps what it read), so that the first coin,
    /// crash or roll of a game plays without reading a file in its frame.
    /// </summary>
    public void PreloadEffects()
    {
        foreach (var clip in SoundName.Effects) LoadClip(clip);
    }

    private object? LoadClip(string url)
    {
        try
        {
            return ABPageMgr.Instance.LoadABPageRes("audioclip", url, _clipType);
        }
        catch (AssetPackageException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
