using System.Numerics;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// Something a UI object shows: a colour (with alpha), whether it catches the pointer, and an
/// optional material whose shader values effects can animate.
/// </summary>
public abstract class Graphic : Component, IColourTarget
{
    private RectTransform? _rect;

    /// <summary>Colour multiplied into the picture or text; its alpha is the graphic's opacity.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The colour that fade and colour tweens change.</summary>
    Rgba IColourTarget.Colour
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>The opacity, 0 (invisible) to 1.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>When true the graphic takes pointer events (and hides what lies under it from them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material with shader values for picture effects; null draws plainly.</summary>
    public UIMaterial? Material { get; set; }

    // Where the last full layout listed this graphic, so that a move can update it in place.
    internal int LaidOutIndex = -1;
    internal int LaidOutPass = -1;

    /// <summary>Colour a button lays over its graphic while hovered, pressed or disabled.</summary>
    internal Rgba StateTint = Rgba.White;

    /// <summary>This object's rectangle, or null when it has none.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GameObject.GetComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Whether a point of the object's own space hits the graphic; the rectangle by default.</summary>
    internal virtual bool HitTest(Vector2 local, in UIRect rect) => rect.Contains(local);

    /// <summary>Sends the graphic's triangles or text to the renderer; <paramref name="toScreen"/> maps its own space to pixels.</summary>
    internal abstract void Draw(IUIRenderer renderer, in Matrix3x2 toScreen, in UIRect rect, Rgba colour);
}
