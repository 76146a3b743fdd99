using System.Numerics;

using Quenby.Publisher;

namespace Quenby.Publisher.Tests;

/// <summary>An interface element kept as data, for <see cref="LogicalPublisherUi"/>.</summary>
public sealed class LogicalPublisherNode : IPublisherNode
{
    private readonly List<IPublisherNode> _children = [];
    private bool _destroyed;

    public LogicalPublisherNode(string name, Vector2 size)
    {
        Name = name;
        Size = size;
    }

    public string Name { get; }

    public bool IsAlive => !_destroyed && (Parent == null || Parent.IsAlive);

    public Vector2 Size { get; set; }

    public IPublisherNode? Parent { get; private set; }

    public IReadOnlyList<IPublisherNode> Children => _children;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public string? Text { get; set; }

    public object? Behaviour { get; set; }

    /// <summary>Fill colour of a panel (red, green, blue, alpha).</summary>
    public Vector4 Color { get; set; }

    /// <summary>Font path and size of a text element.</summary>
    public string? FontPath { get; set; }

    public int FontSize { get; set; }

    /// <summary>The template it was copied from, if any.</summary>
    public KoWidgetTemplate? Template { get; set; }

    public void SetParent(IPublisherNode parent)
    {
        (Parent as LogicalPublisherNode)?._children.Remove(this);
        Parent = parent;
        (parent as LogicalPublisherNode)?._children.Add(this);
    }

    public void Destroy()
    {
        _destroyed = true;
        (Parent as LogicalPublisherNode)?._children.Remove(this);
    }

    /// <summary>The child with that name, or null.</summary>
    public IPublisherNode? Find(string name) => _children.FirstOrDefault(c => c.Name == name);
}
