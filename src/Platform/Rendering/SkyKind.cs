namespace Quenby.Platform.Rendering;

/// <summary>How a sky is painted.</summary>
public enum SkyKind
{
    /// <summary>Colours blended from the bottom through the horizon to the top.</summary>
    Gradient,

    /// <summary>A 2:1 panorama picture wrapped around the viewer (equirectangular).</summary>
    Panorama,
}
