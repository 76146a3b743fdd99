using System.Numerics;

namespace Quenby.Publisher;

/// <summary>
/// An interface element as the publisher layer places it: a named rectangle with a parent,
/// local position and scale, an optional text, and the behaviour it carries.
/// </summary>
public interface IPublisherNode
{
    string Name { get; }

    /// <summary>False once the element has been destroyed, by us or by its parent's destruction.</summary>
    bool IsAlive { get; }

    /// <summary>The element's own rectangle (width, height) in interface units.</summary>
    Vector2 Size { get; }

    IPublisherNode? Parent { get; }

    IReadOnlyList<IPublisherNode> Children { get; }

    Vector3 LocalPosition { get; set; }

    Vector3 LocalScale { get; set; }

    /// <summary>The text shown by a text element, or a caption of a placeholder; null for none.</summary>
    string? Text { get; set; }

    /// <summary>The behaviour the element carries (for example a <see cref="NativeBannerAd"/>), which receives its clicks.</summary>
    object? Behaviour { get; set; }

    /// <summary>Makes the element a child of <paramref name="parent"/>, keeping its local values.</summary>
    void SetParent(IPublisherNode parent);

    /// <summary>Destroys the element and its children.</summary>
    void Destroy();
}
