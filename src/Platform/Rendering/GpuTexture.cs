/*
 * Keeps one uploaded copy per texture, cached in the texture's Gpu slot. For returns that copy,
 * rewriting its pixels when the versions differ, or else uploads one, sets its sampling and stores
 * it. Disposal unloads it and empties the slot, so the next For uploads afresh.
 */
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>The GPU copy of a <see cref="Texture"/>, refreshed when its pixels were applied.</summary>
internal sealed unsafe class GpuTexture : GpuResource
{
    private readonly Texture _owner;

    private GpuTexture(Texture owner, Texture2D handle)
    {
        _owner = owner;
        Handle = handle;
        Version = owner.Version;
    }

    public Texture2D Handle { get; }

    public int Version { get; private set; }

    public static GpuTexture For(Texture texture)
    {
        var gpu = texture.Gpu;
        if (gpu is not null)
        {
            if (gpu.Version != texture.Version)
            {
                // Writes under the same handle, so copies of Handle held elsewhere stay valid.
                Raylib.UpdateTexture(gpu.Handle, (ReadOnlySpan<byte>)texture.Pixels);
                gpu.Version = texture.Version;
            }
            return gpu;
        }
        Texture2D handle;
        if (!texture.HasPixelsInMemory && texture.SourceFile is not null) handle = Raylib.LoadTexture(texture.SourceFile);
        else
        {
            // Pinned so the garbage collector cannot move the array while raylib reads it; the
            // upload is finished when the call returns.
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                handle = Raylib.LoadTextureFromImage(image);
            }
        }
        bool mipmaps = texture.Mipmaps && texture.Smooth && handle.Id != 0;
        // Passed by ref because raylib records the mipmap count in the handle, which
        // SetTextureFilter reads next and the constructor then copies.
        if (mipmaps) Raylib.GenTextureMipmaps(ref handle);
        // With halved copies, bilinear takes the nearest copy: half the reads of blending two, which a software GPU feels.
        Raylib.SetTextureFilter(handle, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(handle, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        gpu = new GpuTexture(texture, handle);
        texture.Gpu = gpu;
        return gpu;
    }

    protected override void Free()
    {
        Raylib.UnloadTexture(Handle);
        // Clears the slot only while it still holds this copy, so a successor stays cached.
        if (ReferenceEquals(_owner.Gpu, this)) _owner.Gpu = null;
    }
}
