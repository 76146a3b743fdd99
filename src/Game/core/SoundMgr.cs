namespace Quenby.Game;

/// <summary>Background music and sound effects, played by clip name from the package "audioclip".</summary>
/// <remarks>
/// There is no audio layer yet: the music call only remembers what would play, so the procedures
/// can start the music now and the sound manager fills in the channels later.
/// </remarks>
public sealed class SoundMgr : SingletonMono<SoundMgr>
{
    /// <summary>Clip name of the music last started, or null.</summary>
    internal string? MusicClip { get; private set; }

    /// <summary>Whether the music last started loops.</summary>
    internal bool MusicLoops { get; private set; }

    /// <summary>Starts the clip <paramref name="url"/> on the music channel from its beginning.</summary>
    public void play_music(string url, bool loop)
    {
        MusicClip = url;
        MusicLoops = loop;
    }
}
