using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// Channels that keep their state and make no sound: used where there is no audio layer
/// (headless runs, tests). Each channel remembers what it was last asked to play.
/// </summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public Type ClipType => typeof(byte[]);

    public ISoundChannel AddChannel(GameObject owner) => new Channel();

    /// <summary>A channel's state as the sound manager left it.</summary>
    public sealed class Channel : ISoundChannel
    {
        public object? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public bool Mute { get; set; }

        /// <summary>The clip heard now: the one started last, until a stop.</summary>
        public object? Playing { get; private set; }

        /// <summary>Times <see cref="Play"/> or <see cref="PlayOneShot"/> started a clip.</summary>
        public int Starts { get; private set; }

        public bool IsAudible => Playing is not null && !Mute && Volume > 0f;

        public void Play()
        {
            Playing = Clip;
            if (Clip is not null) Starts++;
        }

        public void PlayOneShot(object? clip)
        {
            if (clip is null) return;
            Playing = clip;
            Starts++;
        }

        public void Stop() => Playing = null;
    }
}
