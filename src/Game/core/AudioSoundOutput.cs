/*
 * Adapts engine audio sources to the sound channel interface: AddChannel puts a new AudioSource on
 * the owner and wraps it in a Channel, which keeps no state of its own and forwards to that
 * source.
 */
using Quenby.Platform.Audio;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>The sound manager's channels as audio sources of the engine; silent where there is no sound device.</summary>
public sealed class AudioSoundOutput : ISoundOutput
{
    public Type ClipType => typeof(AudioClip);

    public ISoundChannel AddChannel(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return new Channel(owner.AddComponent<AudioSource>());
    }

    private sealed class Channel(AudioSource source) : ISoundChannel
    {
        public object? Clip
        {
            get => source.Clip;
            // An object of another type becomes null here instead of raising a cast error.
            set => source.Clip = value as AudioClip;
        }

        public bool Loop
        {
            get => source.Loop;
            set => source.Loop = value;
        }

        public float Volume
        {
            get => source.Volume;
            set => source.Volume = value;
        }

        public bool Mute
        {
            get => source.Mute;
            set => source.Mute = value;
        }

        public void Play() => source.Play();

        public void PlayOneShot(object? clip)
        {
            // Null or a non-AudioClip fails the pattern, so nothing plays.
            if (clip is AudioClip audio) source.PlayOneShot(audio);
        }

        public void Stop() => source.Stop();
    }
}
