using Raylib_cs;

namespace Quenby.Platform.Audio;

/// <summary>
/// One clip's sound on the device and its voices: aliases that share the decoded samples, so the
/// same clip can sound on several sources and one-shots at once.
/// </summary>
internal sealed class ClipVoices
{
    private readonly List<Sound> _voices = new(2);
    private readonly List<bool> _reserved = new(2);

    public ClipVoices(Sound sound)
    {
        Sound = sound;
    }

    public Sound Sound { get; }

    /// <summary>A voice held by no source, made free for the caller; a new alias when all are held.</summary>
    public int Acquire()
    {
        for (int i = 0; i < _reserved.Count; i++)
        {
            if (_reserved[i]) continue;
            _reserved[i] = true;
            return i;
        }
        _voices.Add(Raylib.LoadSoundAlias(Sound));
        _reserved.Add(true);
        return _voices.Count - 1;
    }

    public void Release(int voice) => _reserved[voice] = false;

    public Sound this[int voice] => _voices[voice];

    public void Unload()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            Raylib.StopSound(_voices[i]);
            Raylib.UnloadSoundAlias(_voices[i]);
        }
        _voices.Clear();
        _reserved.Clear();
        Raylib.UnloadSound(Sound);
    }
}
