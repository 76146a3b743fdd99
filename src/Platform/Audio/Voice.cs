namespace Quenby.Platform.Audio;

/// <summary>One voice of a clip decoded on the device.</summary>
internal readonly record struct Voice(ClipVoices Clip, int Index);
