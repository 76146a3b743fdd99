using System.Buffers.Binary;
using System.Numerics;
using Quenby.Platform.Assets;
using Quenby.Platform.Rendering;

namespace Quenby.Platform.UI;

/// <summary>
/// A picture for images: a PNG file (a built-in resource under "UGUI/UI_Images/" or elsewhere)
/// with its size in pixels. The texture is made by the renderer the first time it is drawn, so
/// sprites load without a window.
/// </summary>
public sealed class Sprite
{
    static Sprite()
    {
        Resources.RegisterLoader(FromFile);
    }

    public Sprite(string name, string? filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
        Rect = new UIRect(0, 0, width, height);
        TextureWidth = width;
        TextureHeight = height;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    private Sprite(string name, Texture texture, UIRect rect, Vector2 pivot)
        : this(name, null, (int)rect.Width, (int)rect.Height)
    {
        Texture = texture;
        Rect = rect;
        TextureWidth = texture.Width;
        TextureHeight = texture.Height;
        Pivot = pivot;
    }

    /// <summary>
    /// A sprite over a picture made or edited in code (a screen copy, a scratch layer); edits show
    /// once the texture's pixels are applied.
    /// </summary>
    public static Sprite Create(Texture texture, UIRect rect, Vector2 pivot, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name, texture, rect, pivot);
    }

    /// <summary>The picture in memory behind the sprite, or null for one drawn from <see cref="FilePath"/>.</summary>
    public Texture? Texture { get; }

    /// <summary>Where the sprite lies in its picture, in pixels from the picture's top left; the whole picture unless cut from an atlas.</summary>
    public UIRect Rect { get; }

    /// <summary>Size of the whole picture the sprite is cut from, in pixels.</summary>
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>The sprite's own reference point as a fraction of its size.</summary>
    public Vector2 Pivot { get; }

    public string Name { get; }

    /// <summary>The PNG behind the sprite, or null for a sprite made in code that draws as plain colour.</summary>
    public string? FilePath { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width over height; 1 when the size is unknown.</summary>
    public float Aspect => Width > 0 && Height > 0 ? Width / (float)Height : 1f;

    /// <summary>Makes sure <see cref="Resources.Load{T}"/> knows how to load sprites.</summary>
    public static void EnsureLoaderRegistered() => Resources.RegisterLoader(FromFile);

    /// <summary>The built-in sprite at a resource path, or null when there is none.</summary>
    public static Sprite? Load(string path)
    {
        EnsureLoaderRegistered();
        return Resources.Load<Sprite>(path);
    }

    /// <summary>A sprite for a PNG file; null when the file is not a PNG (its header is read, not the pixels).</summary>
    public static Sprite? FromFile(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.Read(head) < 24) return null;
        }
        // PNG signature, then the IHDR chunk: width and height, big-endian, at bytes 16 and 20.
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return null;
        int width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return new Sprite(Path.GetFileNameWithoutExtension(file), file, width, height);
    }

    public override string ToString() => Name;
}
