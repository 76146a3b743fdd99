using System.Numerics;
using System.Text;
using Quenby.Platform.Assets;
using Quenby.Platform.Logging;
using Raylib_cs;

namespace Quenby.Platform.UI;

/// <summary>
/// Draws the UI into the raylib window: triangles through rlgl with the sprite's texture, text in
/// the game's font, clips as scissor rectangles, and registered picture shaders.
/// </summary>
/// <remarks>
/// The font is loaded only with the characters drawn so far: a line with a character not yet
/// loaded reloads the font with it added (CJK fonts hold tens of thousands of glyphs, and loading
/// them all would take seconds and a huge atlas). Main thread only, between BeginDrawing and EndDrawing.
/// </remarks>
public sealed class RaylibUIRenderer : IUIRenderer, IGlyphSource, IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; text is scaled from it.</summary>
    public const int FontBaseSize = 64;

    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, ShaderEntry> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<int> _codepoints = new();
    private readonly Stack<UIRect> _clips = new();
    private Font _font;
    private bool _fontLoaded;
    private bool _fontMissingReported;
    private bool _fontFromFile;
    private readonly string _fontPath;

    public RaylibUIRenderer(string fontResource = Text.DefaultFont)
    {
        _fontPath = fontResource;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    /// <summary>True when a raylib window is open to draw into.</summary>
    public static bool WindowIsOpen
    {
        get
        {
            try { return Raylib.IsWindowReady(); }
            catch (DllNotFoundException) { return false; }
        }
    }

    /// <summary>True when the game's font file was found and loaded (not raylib's built-in font).</summary>
    public bool HasGameFont => _fontFromFile;

    public void PushClip(in UIRect screenRect)
    {
        var r = _clips.Count > 0 ? screenRect.Intersect(_clips.Peek()) : screenRect;
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(in UIRect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UIVertex> vertices, Rgba colour, UIMaterial? material)
    {
        uint texture = Rlgl.GetTextureIdDefault();
        if (sprite is not null && TextureOf(sprite) is { Id: > 0 } t) texture = t.Id;
        bool shaded = material is not null && BeginShader(material);
        // Quads, as raylib draws its own shapes and text: a triangle is a quad with its last
        // corner twice. One mode for everything keeps rlgl's batch from mixing modes and textures.
        Rlgl.CheckRenderBatchLimit(vertices.Length / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R8, colour.G8, colour.B8, colour.A8);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            // Back faces are culled when the batch is drawn: give every triangle the front
            // (counter-clockwise on screen) winding, whatever order its maker used.
            var ab = b.Position - a.Position;
            var ac = c.Position - a.Position;
            if (ab.X * ac.Y - ab.Y * ac.X > 0) (b, c) = (c, b);
            Vertex(a);
            Vertex(b);
            Vertex(c);
            Vertex(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shaded) Raylib.EndShaderMode();
    }

    private static void Vertex(in UIVertex v)
    {
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public Vector2 MeasureText(string text, float size)
    {
        EnsureGlyphs(text);
        return Raylib.MeasureTextEx(_font, text, size, 0f);
    }

    public void DrawText(string text, Vector2 topLeft, float pixelSize, float rotationDegrees, Rgba colour)
    {
        EnsureGlyphs(text);
        Raylib.DrawTextPro(_font, text, topLeft, Vector2.Zero, rotationDegrees, pixelSize, 0f,
            new Color(colour.R8, colour.G8, colour.B8, colour.A8));
    }

    private Texture2D? TextureOf(Sprite sprite)
    {
        // Pictures made in code follow their edits: the GPU copy is refreshed when pixels were applied.
        if (sprite.Texture is { } edited) return Quenby.Platform.Rendering.GpuTexture.For(edited).Handle;
        if (_textures.TryGetValue(sprite, out var t)) return t;
        if (sprite.FilePath is null) return null;
        t = Raylib.LoadTexture(sprite.FilePath);
        if (t.Id == 0) Log.Warning($"The picture {sprite.FilePath} could not be loaded.");
        else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[sprite] = t;
        return t;
    }

    private bool _glyphsMissing = true;
    private byte[]? _fontBytes;
    private string _fontType = ".ttf";

    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (_codepoints.Add(rune.Value)) _glyphsMissing = true;
    }

    public void Commit()
    {
        if (_glyphsMissing) ReloadFont();
    }

    private void EnsureGlyphs(string text)
    {
        Require(text);
        Commit();
    }

    private void ReloadFont()
    {
        _glyphsMissing = false;
        if (_fontLoaded && _fontFromFile)
        {
            // Quads already batched still point at the old atlas: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(_font);
        }
        _fontLoaded = true;
        if (_fontBytes is null && Resources.FindFile(_fontPath) is { } file)
        {
            _fontBytes = File.ReadAllBytes(file);
            _fontType = Path.GetExtension(file);
        }
        if (_fontBytes is not null)
        {
            var points = new int[_codepoints.Count];
            _codepoints.CopyTo(points);
            var font = Raylib.LoadFontFromMemory(_fontType, _fontBytes, FontBaseSize, points, points.Length);
            // raylib falls back to its built-in font (base size 10) for files it cannot read, such as collections.
            if (font.BaseSize == FontBaseSize && font.GlyphCount > 0)
            {
                _font = font;
                _fontFromFile = true;
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                return;
            }
        }
        if (!_fontMissingReported)
        {
            Log.Warning($"The font \"{_fontPath}\" is missing or unreadable; text uses the built-in font.");
            _fontMissingReported = true;
        }
        _font = Raylib.GetFontDefault();
        _fontFromFile = false;
    }

    private bool BeginShader(UIMaterial material)
    {
        if (!_shaders.TryGetValue(material.Shader, out var entry))
        {
            var source = UIShaders.Find(material.Shader);
            entry = new ShaderEntry(source is null ? default : Raylib.LoadShaderFromMemory(null!, source), source is not null);
            _shaders[material.Shader] = entry;
        }
        if (!entry.Valid) return false;
        Raylib.BeginShaderMode(entry.Shader);
        var names = material.PropertyNames;
        for (int i = 0; i < names.Count; i++)
        {
            int loc = Raylib.GetShaderLocation(entry.Shader, names[i]);
            if (loc >= 0) Raylib.SetShaderValue(entry.Shader, loc, material.GetVector(names[i]), ShaderUniformDataType.Vec4);
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.Id > 0) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var s in _shaders.Values) if (s.Valid) Raylib.UnloadShader(s.Shader);
        _shaders.Clear();
        if (_fontLoaded && _fontFromFile) Raylib.UnloadFont(_font);
        _fontLoaded = false;
    }

    private readonly record struct ShaderEntry(Shader Shader, bool Valid);
}
