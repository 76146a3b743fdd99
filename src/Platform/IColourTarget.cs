namespace Quenby.Platform;

/// <summary>
/// Something drawn in one colour that others may change: a UI picture or text, a material.
/// Fade and colour tweens work on anything that implements it.
/// </summary>
public interface IColourTarget
{
    /// <summary>The colour, alpha included, that the next draw uses.</summary>
    Rgba Colour { get; set; }
}
