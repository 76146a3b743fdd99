namespace Quenby.Platform.Audio;

/// <summary>
/// A sound loaded from one of our files (16-bit PCM WAV or OGG Vorbis), ready to be played by
/// <see cref="AudioSource"/>s. The file's bytes are kept; the sound device decodes them the
/// first time the clip is played with a device open.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] data, string fileType)
    {
        Name = name;
        Data = data;
        FileType = fileType;
        Length = AudioFormat.Length(data, fileType);
    }

    public string Name { get; }

    /// <summary>Seconds of sound, read from the file's headers; 0 when they do not say.</summary>
    public float Length { get; }

    internal byte[] Data { get; }

    /// <summary>".wav" or ".ogg".</summary>
    internal string FileType { get; }

    /// <summary>The device's copy of this clip, while a device that loaded it is open.</summary>
    internal ClipVoices? Voices { get; set; }

    /// <summary>
    /// A clip from a file's bytes; throws <see cref="InvalidDataException"/> naming the clip when
    /// they are neither WAV nor OGG, or their headers describe no sound a device could play
    /// (checked here, so that a bad file is refused when it is read, not when a device decodes it).
    /// </summary>
    public static AudioClip FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        string fileType = AudioFormat.Detect(data)
            ?? throw new InvalidDataException($"Audio clip '{name}' is neither a WAV nor an OGG file.");
        if (AudioFormat.Problem(data, fileType) is { } problem)
            throw new InvalidDataException($"Audio clip '{name}': {problem}.");
        return new AudioClip(name, data, fileType);
    }

    /// <summary>A clip from a file, named after the file without its extension.</summary>
    public static AudioClip FromFile(string path) =>
        FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public override string ToString() => Name;
}
