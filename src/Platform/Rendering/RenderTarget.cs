using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// A picture a <see cref="Camera"/> draws into instead of the window (a preview, a screen copy
/// for an effect). Its pixels can be read back once it has been drawn.
/// </summary>
/// <remarks>The GPU side is made on the first draw, so a target can be set up in headless runs too; it then never gets pixels.</remarks>
public sealed class RenderTarget : IDisposable
{
    private GpuTarget? _gpu;

    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render target must be at least 1 × 1, not {width} × {height}.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Frames drawn into the target so far.</summary>
    public int DrawCount { get; internal set; }

    internal RenderTexture2D Handle => (_gpu ??= new GpuTarget(this)).Handle;

    /// <summary>
    /// Copies what was last drawn into a new texture (top row first). Throws when nothing has
    /// been drawn yet, which is always the case without a window.
    /// </summary>
    public unsafe Texture ReadPixels()
    {
        if (_gpu is null || DrawCount == 0)
            throw new InvalidOperationException("The render target has not been drawn yet: pixels exist only after a camera drew into it in a window.");
        var image = Raylib.LoadImageFromTexture(_gpu.Handle.Texture);
        try
        {
            // GL keeps framebuffer rows bottom first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture(Width, Height);
            texture.SetPixels(new ReadOnlySpan<byte>(image.Data, Width * Height * 4));
            return texture;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        _gpu?.Dispose();
        _gpu = null;
    }

    private sealed class GpuTarget : GpuResource
    {
        private readonly RenderTarget _owner;

        public GpuTarget(RenderTarget owner)
        {
            _owner = owner;
            Handle = Raylib.LoadRenderTexture(owner.Width, owner.Height);
        }

        public RenderTexture2D Handle { get; }

        protected override void Free()
        {
            Raylib.UnloadRenderTexture(Handle);
            if (ReferenceEquals(_owner._gpu, this)) _owner._gpu = null;
        }
    }
}
