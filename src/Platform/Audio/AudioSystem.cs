using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;
using Raylib_cs;

namespace Quenby.Platform.Audio;

/// <summary>
/// The engine's sound: the device (when there is one), the clips decoded on it and every enabled
/// <see cref="AudioSource"/>, looked after once per frame. Until <see cref="OpenDevice"/> is
/// called, and for good when it finds no device, everything is silent: sources keep their state
/// and timing, nothing is sent to a device, and the game runs as usual.
/// </summary>
/// <remarks>
/// The window host opens the device; the headless host never does, so tests and tools never touch
/// a sound card. Main thread only. Steady-state frames allocate nothing.
/// </remarks>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    /// <summary>Environment variable that keeps the game silent when set to "off" (servers, recordings).</summary>
    public const string SwitchVariable = "QUENBY_AUDIO";

    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioClip> _decoded = new();
    private readonly HashSet<AudioClip> _undecodable = new();
    private bool _deviceTried;
    private float _masterVolume = 1f;

    private AudioSystem(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The current engine's audio, made on first use.</summary>
    public static AudioSystem Current => Of(Engine.Current);

    internal static AudioSystem Of(Engine engine) => engine.GetOrAddService(static e =>
    {
        var audio = new AudioSystem(e);
        e.AddFrameSystem(audio);
        return audio;
    });

    /// <summary>True when a sound device is open and clips are heard.</summary>
    public bool IsAudible { get; private set; }

    /// <summary>Volume of everything, 0 to 1, on top of each source's own.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < _sources.Count; i++) _sources[i].ApplyVolume();
        }
    }

    /// <summary>
    /// Opens the sound device once. Without one (no sound card or sound server, or
    /// <see cref="SwitchVariable"/> = "off") it logs a single warning and stays silent. Returns
    /// <see cref="IsAudible"/>.
    /// </summary>
    public bool OpenDevice()
    {
        if (_deviceTried) return IsAudible;
        _deviceTried = true;
        string? missing = WhyNoDevice();
        if (missing is null)
        {
            // raylib reports a failed start itself; keep that quiet and report it once below. The
            // window host runs raylib at warning level, which is restored after.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) IsAudible = true;
            else
            {
                Raylib.CloseAudioDevice();
                missing = "the sound device could not be opened";
            }
        }
        if (!IsAudible) Log.Warning($"Audio: {missing}; the game runs without sound.");
        return IsAudible;
    }

    /// <summary>Why there is surely no device to open, or null when it is worth trying.</summary>
    private static string? WhyNoDevice()
    {
        if (string.Equals(Environment.GetEnvironmentVariable(SwitchVariable), "off", StringComparison.OrdinalIgnoreCase))
            return $"sound is switched off ({SwitchVariable}=off)";
        if (!OperatingSystem.IsLinux()) return null;
        // Opening ALSA without any card or server floods the console with its own errors: look first.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf")) return null;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        return "no sound device found";
    }

    internal float Now => _engine.Clock.UnscaledTime;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Starts <paramref name="clip"/> on a voice held for the caller until it releases it; null when nothing can be heard.</summary>
    internal Voice? Start(AudioClip clip, float volume, float pitch)
    {
        var voices = Decode(clip);
        if (voices is null) return null;
        int index = voices.Acquire();
        var sound = voices[index];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        return new Voice(voices, index);
    }

    internal static bool IsSounding(Voice voice) => Raylib.IsSoundPlaying(voice.Clip[voice.Index]);

    internal static void Restart(Voice voice) => Raylib.PlaySound(voice.Clip[voice.Index]);

    internal static void Set(Voice voice, float volume, float pitch)
    {
        var sound = voice.Clip[voice.Index];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
    }

    internal static void Pause(Voice voice, bool paused)
    {
        if (paused) Raylib.PauseSound(voice.Clip[voice.Index]);
        else Raylib.ResumeSound(voice.Clip[voice.Index]);
    }

    /// <summary>Silences the voice and hands it back to its clip.</summary>
    internal static void Stop(Voice voice)
    {
        Raylib.StopSound(voice.Clip[voice.Index]);
        voice.Clip.Release(voice.Index);
    }

    private ClipVoices? Decode(AudioClip clip)
    {
        if (!IsAudible) return null;
        if (clip.Voices is not null) return clip.Voices;
        if (_undecodable.Contains(clip)) return null;
        // A bad file makes raylib print its own warning; ours below names the clip.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.Data);
        Sound sound = default;
        bool ok = Raylib.IsWaveValid(wave);
        if (ok)
        {
            sound = Raylib.LoadSoundFromWave(wave);
            ok = Raylib.IsSoundValid(sound);
        }
        Raylib.UnloadWave(wave);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ok)
        {
            _undecodable.Add(clip);
            Log.Warning($"Audio: clip '{clip.Name}' could not be decoded; it stays silent.");
            return null;
        }
        clip.Voices = new ClipVoices(sound);
        _decoded.Add(clip);
        return clip.Voices;
    }

    public void Update()
    {
        float now = Now;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (i < _sources.Count) _sources[i].Tick(now);
        }
    }

    /// <summary>Stops every source, frees the decoded clips and closes the device.</summary>
    public void Dispose()
    {
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].Stop();
        _sources.Clear();
        foreach (var clip in _decoded)
        {
            clip.Voices?.Unload();
            clip.Voices = null;
        }
        _decoded.Clear();
        if (IsAudible) Raylib.CloseAudioDevice();
        IsAudible = false;
    }
}
