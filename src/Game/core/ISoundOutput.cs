using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// What the sound manager needs of the audio layer: channels on its object, and the kind of clip
/// asset the channels play (read from the package "audioclip").
/// </summary>
public interface ISoundOutput
{
    /// <summary>The asset type of a clip in the package, as the package loader decodes it.</summary>
    Type ClipType { get; }

    /// <summary>Adds one channel to <paramref name="owner"/>.</summary>
    ISoundChannel AddChannel(GameObject owner);
}

/// <summary>One audio source: a clip, looping, volume, mute, play and stop.</summary>
public interface ISoundChannel
{
    object? Clip { get; set; }
    bool Loop { get; set; }
    float Volume { get; set; }
    bool Mute { get; set; }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what was playing; nothing is heard without a clip.</summary>
    void Play();

    /// <summary>Plays the clip over whatever the channel is playing.</summary>
    void PlayOneShot(object? clip);

    void Stop();
}
