namespace Quenby.Platform.Physics;

/// <summary>
/// Which colliders a ray may hit: objects whose layer bit is set in <see cref="LayerMask"/>
/// (layers 0 to 31; objects on other layers are hit only by a filter of all layers), with <see cref="Tag"/> when one is given, and triggers only when asked.
/// Objects tagged one of <see cref="SkipTags"/> are passed over before the ray is tested against their shapes, which is
/// what makes a long ray along a road cheap when the road is not what it looks for.
/// </summary>
public readonly record struct RaycastFilter(int LayerMask, string? Tag = null, bool HitTriggers = false, string[]? SkipTags = null)
{
    /// <summary>Every solid collider on every layer.</summary>
    public static readonly RaycastFilter Everything = new(~0);

    /// <summary>Solid colliders on the given layers.</summary>
    public static RaycastFilter Layers(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= LayerBit(layer);
        return new RaycastFilter(mask);
    }

    /// <summary>Solid colliders whose object has this tag, on any layer.</summary>
    public static RaycastFilter WithTag(string tag) => new(~0, tag);

    internal bool Accepts(Collider c)
    {
        if (c.IsTrigger && !HitTriggers) return false;
        var go = c.GameObject;
        if (LayerMask != ~0 && (LayerMask & LayerBit(go.Layer)) == 0) return false;
        if (SkipTags is { } skip && Array.IndexOf(skip, go.Tag) >= 0) return false;
        return Tag is null || string.Equals(go.Tag, Tag, StringComparison.Ordinal);
    }

    private static int LayerBit(int layer) => (uint)layer < 32u ? 1 << layer : 0;
}
