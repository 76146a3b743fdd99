using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

/// <summary>A headless engine with one canvas and helpers to place widgets on it and press the pointer.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(1f / 60f, width, height);
        UIComponents.Register();
        CanvasObject = new GameObject("Canvas");
        CanvasObject.AddComponent<RectTransform>();
        Canvas = CanvasObject.AddComponent<Canvas>();
        UI = UISystem.For(Host.Engine);
        Renderer = new CountingUIRenderer();
        UI.Renderer = Renderer;
    }

    public HeadlessHost Host { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UISystem UI { get; }
    public CountingUIRenderer Renderer { get; }

    /// <summary>A child with a rectangle at an anchor point (pivot at the same point).</summary>
    public GameObject Place(string name, Vector2 anchor, Vector2 size, Vector2 position, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? CanvasObject).Transform, false);
        go.AddComponent<RectTransform>().Place(anchor, size, position);
        return go;
    }

    /// <summary>A centred image of the given size and position.</summary>
    public Image Box(string name, Vector2 size, Vector2 position, GameObject? parent = null)
    {
        var go = Place(name, new Vector2(0.5f, 0.5f), size, position, parent);
        return go.AddComponent<Image>();
    }

    /// <summary>Window pixel of a canvas point (origin at the centre, y upward).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Canvas.CanvasToScreen);

    /// <summary>Presses and releases the left button at a window pixel, one frame each.</summary>
    public void Click(Vector2 screen)
    {
        Host.Pointer(screen, true);
        Host.Step();
        Host.Pointer(screen, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
