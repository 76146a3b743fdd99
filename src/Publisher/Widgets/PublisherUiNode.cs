using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using UIText = Quenby.Platform.UI.Text;

namespace Quenby.Publisher;

/// <summary>
/// A publisher element as an object of the engine's UI: its rectangle is the object's
/// <see cref="RectTransform"/> (anchored and pivoted at the centre, so the local position is the
/// centre's offset from the parent's centre, as placement by edges expects).
/// </summary>
/// <remarks>
/// A screen of the game hands its own root to a widget placement through <see cref="Of"/>.
/// Main thread only.
/// </remarks>
public sealed class PublisherUiNode : Component, IPublisherNode
{
    private RectTransform? _rect;

    /// <summary>The text element showing <see cref="Text"/>: the caption of a template, or the text element itself.</summary>
    internal UIText? Caption { get; set; }

    /// <summary>The node of a UI object, added to it on first use.</summary>
    public static PublisherUiNode Of(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var node = gameObject.GetComponent<PublisherUiNode>() ?? gameObject.AddComponent<PublisherUiNode>();
        node._rect ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        return node;
    }

    /// <summary>The object's rectangle.</summary>
    public RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public bool IsAlive
    {
        get
        {
            if (IsDestroyed) return false;
            // A child of an object being destroyed goes with it at the end of the frame.
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.IsGone) return false;
            return true;
        }
    }

    public Vector2 Size => Rect.Size;

    public IPublisherNode? Parent => Transform.Parent is { } p ? p.GameObject.GetComponent<PublisherUiNode>() : null;

    public IReadOnlyList<IPublisherNode> Children
    {
        get
        {
            var list = new List<IPublisherNode>();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).GameObject;
                if (!child.IsGone && child.GetComponent<PublisherUiNode>() is { } node) list.Add(node);
            }
            return list;
        }
    }

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public string? Text
    {
        get => Caption?.text;
        set
        {
            if (Caption != null) Caption.text = value ?? "";
        }
    }

    public object? Behaviour { get; set; }

    public void SetParent(IPublisherNode parent)
    {
        if (parent is not PublisherUiNode other)
            throw new ArgumentException("a publisher element can only be placed under another element of the UI", nameof(parent));
        Transform.SetParent(other.Transform, worldPositionStays: false);
    }

    public void Destroy()
    {
        if (GameObject.IsGone) return;
        // Hidden at once: the object itself goes at the end of the frame, after this frame's drawing.
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }
}
