using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// The root of a tree of UI objects drawn over the window. The tree is designed at a reference
/// size (1080 × 1920, portrait) and scaled uniformly by the smaller of width ÷ 1080 and
/// height ÷ 1920, so the whole design always fits; the canvas then extends along the other axis
/// to fill the window, and edge-anchored objects follow the window's edges.
/// </summary>
/// <remarks>
/// Only a canvas on a root object (no parent) draws; a canvas placed lower in another canvas's tree
/// is drawn as part of that tree. Canvases draw in <see cref="SortOrder"/> (lower first), then in
/// the order they were enabled.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private int _sortOrder;

    /// <summary>The design size in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Scene.Transform.UITreeChanges++;
        }
    }

    private Vector2 _referenceResolution = DefaultReferenceResolution;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsActiveAndEnabled) UISystem.For(Engine.Current).SortCanvases();
        }
    }

    /// <summary>The camera the canvas is drawn with, or null: this engine draws canvases straight over the window.</summary>
    public Component? WorldCamera { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScaleFactor(Application.ScreenWidth, Application.ScreenHeight, ReferenceResolution);

    /// <summary>The canvas's size in canvas units: the reference size extended along one axis to the window's shape.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Application.ScreenWidth / s, Application.ScreenHeight / s);
        }
    }

    /// <summary>Pixels per unit for a window: the reference size fits inside it, whatever its shape.</summary>
    public static float ComputeScaleFactor(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

    /// <summary>From canvas space (origin at the window's centre, y upward) to window pixels (origin top left, y downward).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            float s = ScaleFactor;
            return new Matrix3x2(s, 0, 0, -s, Application.ScreenWidth * 0.5f, Application.ScreenHeight * 0.5f);
        }
    }

    /// <summary>A window pixel in canvas units from the canvas's centre, y upward.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2((screen.X - Application.ScreenWidth * 0.5f) / s, (Application.ScreenHeight * 0.5f - screen.Y) / s);
    }

    protected internal override void OnEnable() => UISystem.For(Engine.Current).AddCanvas(this);

    protected internal override void OnDisable() => UISystem.For(Engine.Current).RemoveCanvas(this);
}
