using Quenby.Platform.Scene;

namespace Quenby.Platform.Audio;

/// <summary>
/// Plays a clip on its object: <see cref="Play"/> starts <see cref="Clip"/> from the beginning
/// (looping when <see cref="Loop"/> is set), <see cref="PlayOneShot"/> lays another clip over it.
/// Volume, pitch and mute apply to both at once.
/// </summary>
/// <remarks>
/// Without a sound device the source behaves the same but silently: <see cref="IsPlaying"/> stays
/// true for the clip's length (for ever when looping) on unscaled time, so game code that waits
/// for a sound to end works in tests. A disabled or destroyed source stops.
/// </remarks>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    private readonly Voice[] _oneShots = new Voice[MaxOneShots];
    private readonly float[] _oneShotScales = new float[MaxOneShots];
    private int _oneShotCount;
    private AudioClip? _clip;
    private AudioSystem? _system;
    private Voice? _voice;
    private bool _playing;
    private bool _paused;
    private float _startedAt;
    private float _pausedAt;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops what was playing. Null clears it.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>Start again at the end; may be changed while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>Start <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Silenced while true; playback goes on, so unmuting resumes where the sound is.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch, 1 = as recorded; clamped to 0.1 to 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 4f);
            ApplyVolume();
        }
    }

    /// <summary>The main clip is playing (or paused); one-shots do not count.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what it was playing. No clip: nothing happens.</summary>
    public void Play()
    {
        if (_clip is null || IsDestroyed) return;
        StopMain();
        var system = System();
        _playing = true;
        _paused = false;
        _startedAt = system.Now;
        _voice = system.Start(_clip, EffectiveVolume(1f), _pitch);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsDestroyed) return;
        var system = System();
        PruneOneShots();
        if (_oneShotCount == MaxOneShots)
        {
            // The oldest gives way, as on a busy channel.
            AudioSystem.Stop(_oneShots[0]);
            RemoveOneShot(0);
        }
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        // Held until this source sees it end, so no other source can take it over meanwhile.
        if (system.Start(clip, EffectiveVolume(scale), _pitch) is { } voice)
        {
            _oneShots[_oneShotCount] = voice;
            _oneShotScales[_oneShotCount] = scale;
            _oneShotCount++;
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _oneShotCount; i++) AudioSystem.Stop(_oneShots[i]);
        _oneShotCount = 0;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _pausedAt = System().Now;
        if (_voice is { } v) AudioSystem.Pause(v, paused: true);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _startedAt += System().Now - _pausedAt;
        if (_voice is { } v) AudioSystem.Pause(v, paused: false);
    }

    protected internal override void OnEnable()
    {
        System().Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    protected internal override void OnDispose()
    {
        Stop();
        _system?.Unregister(this);
    }

    private AudioSystem System() => _system ??= AudioSystem.Current;

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale * (_system?.MasterVolume ?? 1f);

    internal void ApplyVolume()
    {
        if (_voice is { } v) AudioSystem.Set(v, EffectiveVolume(1f), _pitch);
        for (int i = 0; i < _oneShotCount; i++) AudioSystem.Set(_oneShots[i], EffectiveVolume(_oneShotScales[i]), _pitch);
    }

    /// <summary>Once a frame: loops restart, ended sounds are noticed.</summary>
    internal void Tick(float now)
    {
        PruneOneShots();
        if (!_playing || _paused || _clip is null) return;
        if (_voice is { } v)
        {
            if (AudioSystem.IsSounding(v)) return;
            if (Loop) AudioSystem.Restart(v);
            else StopMain();
            return;
        }
        // Silent: the clip's length on the clock stands for the sound.
        float length = _clip.Length / _pitch;
        if (now - _startedAt < length) return;
        if (Loop) _startedAt = length > 0f ? _startedAt + length * MathF.Floor((now - _startedAt) / length) : now;
        else StopMain();
    }

    private void StopMain()
    {
        if (_voice is { } v) AudioSystem.Stop(v);
        _voice = null;
        _playing = false;
        _paused = false;
    }

    private void PruneOneShots()
    {
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            if (AudioSystem.IsSounding(_oneShots[i])) continue;
            _oneShots[i].Clip.Release(_oneShots[i].Index);
            RemoveOneShot(i);
        }
    }

    private void RemoveOneShot(int index)
    {
        for (int i = index + 1; i < _oneShotCount; i++)
        {
            _oneShots[i - 1] = _oneShots[i];
            _oneShotScales[i - 1] = _oneShotScales[i];
        }
        _oneShotCount--;
    }
}
