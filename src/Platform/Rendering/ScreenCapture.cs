using Quenby.Platform.Runtime;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Copies what the window shows into a <see cref="Texture"/> once the frame has been drawn: it
/// draws last of all layers, so the copy holds the 3D scene, the UI and every overlay.
/// </summary>
/// <remarks>
/// Frames are drawn only in a window, so in a headless run a request is never answered. Main thread only.
/// </remarks>
public sealed class ScreenCapture : IDrawLayer
{
    /// <summary>Draw order after every other layer.</summary>
    public const int DrawOrder = int.MaxValue;

    private readonly List<Action<Texture>> _pending = new();
    private readonly List<Action<Texture>> _answering = new();

    private ScreenCapture(Engine engine) => engine.AddDrawLayer(this, DrawOrder);

    /// <summary>The capture of the engine, made on first use.</summary>
    public static ScreenCapture For(Engine engine) => engine.GetOrAddService(static e => new ScreenCapture(e));

    /// <summary>Requests still waiting for a drawn frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Calls <paramref name="done"/> with a copy of the window at the end of the next drawn frame.</summary>
    public void Request(Action<Texture> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _pending.Add(done);
    }

    unsafe void IDrawLayer.Draw()
    {
        if (_pending.Count == 0) return;
        var image = Raylib.LoadImageFromScreen();
        Texture copy;
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            copy = new Texture(image.Width, image.Height);
            copy.SetPixels(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        }
        finally { Raylib.UnloadImage(image); }
        // A callback may ask again; that request waits for the next frame.
        _answering.AddRange(_pending);
        _pending.Clear();
        for (int i = 0; i < _answering.Count; i++) _answering[i](copy);
        _answering.Clear();
    }
}
