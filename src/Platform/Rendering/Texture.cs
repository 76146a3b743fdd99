using System.Buffers.Binary;
using Quenby.Platform.Assets;
using Raylib_cs;

namespace Quenby.Platform.Rendering;

/// <summary>
/// A picture for materials, the sky and the UI: loaded from a PNG (by resource or file path) or
/// made in code and edited pixel by pixel (a scratch card, a screen copy). Pixels are 8-bit RGBA,
/// the top row first; texture coordinate (0, 0) is the top left corner.
/// </summary>
/// <remarks>
/// Pixels of a file are decoded only when read or edited; the GPU copy is made when first drawn
/// and refreshed after <see cref="Apply"/>. Main thread only.
/// </remarks>
public sealed class Texture
{
    private byte[]? _pixels;
    private byte[]? _png;

    public Texture(int width, int height) : this(width, height, Rgba.Clear) { }

    public Texture(int width, int height, Rgba fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1 × 1, not {width} × {height}.");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        if (fill != Rgba.Clear)
            for (int i = 0; i < _pixels.Length; i += 4)
            {
                _pixels[i] = fill.R8; _pixels[i + 1] = fill.G8; _pixels[i + 2] = fill.B8; _pixels[i + 3] = fill.A8;
            }
    }

    private Texture(string file, int width, int height)
    {
        SourceFile = file;
        Name = file;
        Width = width;
        Height = height;
    }

    private Texture(string name, byte[] png, int width, int height)
    {
        Name = name;
        _png = png;
        Width = width;
        Height = height;
    }

    /// <summary>The picture's name: its file or package entry, or null for one made in code.</summary>
    public string? Name { get; }

    /// <summary>The PNG file the texture was read from, or null for one made in code or taken from a package.</summary>
    public string? SourceFile { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Wrap around at the edges (for tiling); false clamps.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bilinear filtering; false shows hard pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Keep halved copies on the GPU for surfaces seen small or at a slant (set before it is first drawn).</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Counts <see cref="Apply"/> calls; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    internal GpuTexture? Gpu { get; set; }

    internal bool HasPixelsInMemory => _pixels is not null;

    /// <summary>A PNG by resource path (with or without ".png") or by file path; null when there is no such file.</summary>
    public static Texture? FromPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = Resources.FindFile(path) ?? (File.Exists(path) ? path : null);
        if (file is null) return null;
        var (w, h) = ReadPngSize(file);
        return new Texture(file, w, h);
    }

    private static readonly Dictionary<string, Texture> s_shared = new(StringComparer.Ordinal);

    /// <summary>
    /// The one copy of the PNG at <paramref name="path"/> that every surface naming it draws with,
    /// with halved copies for surfaces seen small; null when there is no such file. Each level
    /// names the same few pictures again: a copy per material made every level change decode and
    /// upload them all again, and kept each upload on the GPU until the window closed. Callers
    /// only draw it and never edit its pixels.
    /// </summary>
    public static Texture? Shared(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (s_shared)
        {
            if (s_shared.TryGetValue(path, out var known)) return known;
            var texture = FromPath(path);
            if (texture is null) return null;
            texture.Mipmaps = true;
            s_shared.Add(path, texture);
            return texture;
        }
    }

    /// <summary>
    /// A PNG held in memory (a package entry), decoded when first read or drawn. Throws
    /// <see cref="InvalidDataException"/> naming <paramref name="name"/> when the bytes are not a PNG.
    /// </summary>
    public static Texture FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(png);
        var (w, h) = ReadPngSize(png, name);
        return new Texture(name, png, w, h);
    }

    /// <summary>Pixels in RGBA order, the top row first (decoded on first use for a file).</summary>
    public Span<byte> Pixels => EnsurePixels();

    public Rgba GetPixel(int x, int y)
    {
        CheckInside(x, y);
        var p = EnsurePixels();
        int i = (y * Width + x) * 4;
        return Rgba.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Sets one pixel; call <see cref="Apply"/> once the edits are done.</summary>
    public void SetPixel(int x, int y, Rgba colour)
    {
        CheckInside(x, y);
        var p = EnsurePixels();
        int i = (y * Width + x) * 4;
        p[i] = colour.R8; p[i + 1] = colour.G8; p[i + 2] = colour.B8; p[i + 3] = colour.A8;
    }

    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"Expected {Width * Height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(EnsurePixels());
    }

    /// <summary>Writes the pixels to a PNG file (a read-back render target, a generated picture); needs no window.</summary>
    public unsafe void SavePng(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        fixed (byte* pixels = EnsurePixels())
        {
            var image = new Image { Data = pixels, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write the picture {path}.");
        }
    }

    /// <summary>Sends the edited pixels to the GPU at the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Frees the GPU copy now (made again when drawn later).</summary>
    public void Release()
    {
        Gpu?.Dispose();
        Gpu = null;
    }

    private void CheckInside(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} texture.");
    }

    private byte[] EnsurePixels()
    {
        if (_pixels is not null) return _pixels;
        // Decoding a PNG needs no window: raylib's image loader runs on the CPU.
        var image = _png is not null ? Raylib.LoadImageFromMemory(".png", _png) : Raylib.LoadImage(SourceFile!);
        try
        {
            if (image.Width != Width || image.Height != Height)
                throw new InvalidDataException($"{Name}: could not decode the picture.");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[Width * Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
            _pixels = pixels;
            _png = null;
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Width and height from a PNG's header, so sizes are known without decoding.</summary>
    internal static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var s = File.OpenRead(file))
            if (s.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException($"{file}: not a PNG picture.");
        return ReadPngSize(head, file);
    }

    private static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> head, string file)
    {
        if (head.Length < 24) throw new InvalidDataException($"{file}: not a PNG picture.");
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{file}: not a PNG picture.");
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{file}: a PNG of {w} × {h} pixels.");
        return (w, h);
    }
}
