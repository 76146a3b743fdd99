namespace Quenby.Publisher;

/// <summary>Kinds of vibration.</summary>
public enum VibrateType
{
    Short = 1,
    Long = 2,
}
