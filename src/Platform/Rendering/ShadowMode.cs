namespace Quenby.Platform.Rendering;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowMode
{
    /// <summary>No shadows.</summary>
    None,

    /// <summary>A soft round shadow under each of the few small casters nearest the view.</summary>
    Blob,

    /// <summary>A depth map seen from the sun around the view: every caster shadows every surface.</summary>
    Map,
}
