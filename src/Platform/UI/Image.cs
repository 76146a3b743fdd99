using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A picture (or a plain colour when it has no sprite) filling its rectangle, optionally keeping
/// the sprite's shape, and optionally cut by a fill amount: from the left or bottom, or a sweep
/// clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    private UIVertex[] _vertices = new UIVertex[6];
    private int _vertexCount;
    private string? _spritePath;

    public Sprite? sprite { get; set; }

    /// <summary>Template field: the sprite's resource path; a missing picture leaves no sprite.</summary>
    public string? spritePath
    {
        get => _spritePath;
        set
        {
            _spritePath = value;
            sprite = string.IsNullOrEmpty(value) ? null : Sprite.Load(value);
        }
    }

    public FillMethod fillMethod { get; set; }

    /// <summary>How much is shown, 0 to 1, when a fill method is set.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
    private float _fill = 1f;

    /// <summary>Fill from the other end (right, top) or sweep counter-clockwise.</summary>
    public bool fillReverse { get; set; }

    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>The colour; templates write it as "color".</summary>
    public Rgba color
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>The part of the rectangle drawn, in the object's own space, before any fill.</summary>
    public UIRect DrawnRect(in UIRect rect)
    {
        if (!preserveAspect || sprite is null) return rect;
        float aspect = sprite.Aspect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = rect.Center;
        return new UIRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    internal override bool HitTest(Vector2 local, in UIRect rect) => DrawnRect(rect).Contains(local);

    internal override void Draw(IUIRenderer renderer, in Matrix3x2 toScreen, in UIRect rect, Rgba colour)
    {
        BuildMesh(toScreen, DrawnRect(rect));
        if (_vertexCount > 0) renderer.DrawTriangles(sprite, _vertices.AsSpan(0, _vertexCount), colour, Material);
    }

    /// <summary>The triangles of the last draw, in window pixels.</summary>
    internal ReadOnlySpan<UIVertex> Mesh => _vertices.AsSpan(0, _vertexCount);

    private void BuildMesh(in Matrix3x2 m, UIRect r)
    {
        _vertexCount = 0;
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal when _fill < 1f:
                if (_fill <= 0f) return;
                Quad(m, r, fillReverse ? new UIRect(r.XMax - r.Width * _fill, r.Y, r.Width * _fill, r.Height) : r with { Width = r.Width * _fill });
                break;
            case FillMethod.Vertical when _fill < 1f:
                if (_fill <= 0f) return;
                Quad(m, r, fillReverse ? new UIRect(r.X, r.YMax - r.Height * _fill, r.Width, r.Height * _fill) : r with { Height = r.Height * _fill });
                break;
            case FillMethod.Radial360 when _fill < 1f:
                if (_fill <= 0f) return;
                Radial(m, r);
                break;
            default:
                Quad(m, r, r);
                break;
        }
    }

    private void Quad(in Matrix3x2 m, in UIRect full, in UIRect part)
    {
        Ensure(6);
        var a = V(m, full, new Vector2(part.XMin, part.YMin));
        var b = V(m, full, new Vector2(part.XMax, part.YMin));
        var c = V(m, full, new Vector2(part.XMax, part.YMax));
        var d = V(m, full, new Vector2(part.XMin, part.YMax));
        _vertices[0] = a; _vertices[1] = b; _vertices[2] = c;
        _vertices[3] = a; _vertices[4] = c; _vertices[5] = d;
        _vertexCount = 6;
    }

    // A fan from the centre, sweeping clockwise from straight up by the fill amount. The edges
    // are straight, so the fan needs only the start, each corner passed and the end.
    private void Radial(in Matrix3x2 m, in UIRect r)
    {
        Ensure(6 * 3);
        float dir = fillReverse ? 1f : -1f;
        float start = MathF.PI * 0.5f;
        float sweep = MathF.Tau * _fill;
        var centre = r.Center;
        var cv = V(m, r, centre);
        var prev = V(m, r, EdgePoint(r, start));
        // Angles (from the start, in the sweep's direction) at which the ray meets a corner.
        Span<float> corners = stackalloc float[4];
        corners[0] = CornerSweep(r.XMax, r.YMax, centre, start, dir);
        corners[1] = CornerSweep(r.XMax, r.YMin, centre, start, dir);
        corners[2] = CornerSweep(r.XMin, r.YMin, centre, start, dir);
        corners[3] = CornerSweep(r.XMin, r.YMax, centre, start, dir);
        corners.Sort();
        for (int i = 0; i <= 4; i++)
        {
            float at = i < 4 ? corners[i] : sweep;
            if (i < 4 && at >= sweep) continue;
            var next = V(m, r, EdgePoint(r, start + dir * at));
            _vertices[_vertexCount++] = cv;
            _vertices[_vertexCount++] = prev;
            _vertices[_vertexCount++] = next;
            prev = next;
        }
    }

    // How far the sweep turns from the start before it meets the corner, in [0, 2π).
    private static float CornerSweep(float x, float y, Vector2 centre, float start, float dir)
    {
        float a = (MathF.Atan2(y - centre.Y, x - centre.X) - start) * dir;
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    // Where a ray from the centre at the angle (counter-clockwise from +x) leaves the rectangle.
    private static Vector2 EdgePoint(in UIRect r, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dir.Y);
        return r.Center + dir * MathF.Min(tx, ty);
    }

    private UIVertex V(in Matrix3x2 m, in UIRect full, Vector2 local)
    {
        // Texture coordinates run from the picture's top left; local y grows upward.
        var uv = new Vector2((local.X - full.X) / full.Width, 1f - (local.Y - full.Y) / full.Height);
        // A sprite cut from a larger picture shows only its own part of it.
        if (sprite is { Texture: not null } cut && (cut.Rect.Width != cut.TextureWidth || cut.Rect.Height != cut.TextureHeight))
            uv = new Vector2((cut.Rect.X + uv.X * cut.Rect.Width) / cut.TextureWidth, (cut.Rect.Y + uv.Y * cut.Rect.Height) / cut.TextureHeight);
        return new UIVertex(Vector2.Transform(local, m), uv);
    }

    private void Ensure(int count)
    {
        if (_vertices.Length < count) _vertices = new UIVertex[Math.Max(count, _vertices.Length * 2)];
    }
}
