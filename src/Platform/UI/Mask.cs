using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>Clips the object's children to its rectangle (its window-pixel bounds), for drawing and for the pointer.</summary>
public sealed class Mask : Component
{
    /// <summary>The clip of the last layout, in window pixels.</summary>
    public UIRect LaidOutClip { get; internal set; }

    // Where the last full layout listed this clip, so that a move can update it in place.
    internal int ClipIndex = -1;
    internal int ClipPass = -1;
}
