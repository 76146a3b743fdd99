using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>One corner of a UI triangle: a window pixel and a texture coordinate (0,0 top left of the picture).</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 UV);
