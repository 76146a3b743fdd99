using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>
/// Lines of text in the game's font ("Fonts/SIMHEI", which holds the Chinese characters),
/// placed in the rectangle by <see cref="alignment"/>, with an optional outline and shadow.
/// </summary>
public sealed class Text : Graphic
{
    public const string DefaultFont = "Fonts/SIMHEI";

    private string _text = string.Empty;
    private string[] _lines = [string.Empty];
    private float[] _widths = [0f];
    private IUIRenderer? _measuredWith;
    private float _measuredSize = -1f;

    public Text() => RaycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value == _text) return;
            _text = value;
            _lines = value.Split('\n');
            _widths = new float[_lines.Length];
            _measuredWith = null;
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize { get; set; } = 40f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Extra space between lines, as a fraction of the size.</summary>
    public float lineSpacing { get; set; } = 0.15f;

    public Rgba color
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    public Rgba outlineColor { get; set; } = Rgba.Black;

    /// <summary>Shadow offset in canvas units (x right, y up); zero draws none.</summary>
    public Vector2 shadowOffset { get; set; }

    public Rgba shadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>The lines as drawn.</summary>
    public IReadOnlyList<string> Lines => _lines;

    internal override void Draw(IUIRenderer renderer, in Matrix3x2 toScreen, in UIRect rect, Rgba colour)
    {
        if (_text.Length == 0) return;
        Measure(renderer);
        float scale = new Vector2(toScreen.M11, toScreen.M12).Length();
        // The x axis's direction in window pixels (y downward) is the clockwise turn the renderer wants.
        float rotation = MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI);
        float px = fontSize * scale;
        float lineStep = fontSize * (1f + lineSpacing);
        float block = fontSize + lineStep * (_lines.Length - 1);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block * 0.5f,
            _ => rect.YMin + block,
        };
        for (int i = 0; i < _lines.Length; i++)
        {
            if (_lines[i].Length == 0) continue;
            float w = _widths[i];
            float x = col switch { 0 => rect.XMin, 1 => rect.Center.X - w * 0.5f, _ => rect.XMax - w };
            float y = top - lineStep * i;
            if (shadowOffset != Vector2.Zero)
                DrawLine(renderer, toScreen, _lines[i], new Vector2(x, y) + shadowOffset, px, rotation, shadowColor.WithAlpha(shadowColor.A * colour.A));
            if (outlineWidth > 0)
            {
                var oc = outlineColor.WithAlpha(outlineColor.A * colour.A);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI * 0.25f;
                    DrawLine(renderer, toScreen, _lines[i], new Vector2(x + MathF.Cos(a) * outlineWidth, y + MathF.Sin(a) * outlineWidth), px, rotation, oc);
                }
            }
            DrawLine(renderer, toScreen, _lines[i], new Vector2(x, y), px, rotation, colour);
        }
    }

    private static void DrawLine(IUIRenderer renderer, in Matrix3x2 m, string line, Vector2 topLeft, float px, float rotation, Rgba colour) =>
        renderer.DrawText(line, Vector2.Transform(topLeft, m), px, rotation, colour);

    /// <summary>Width of the widest line in canvas units, as the renderer measures it.</summary>
    public float PreferredWidth(IUIRenderer renderer)
    {
        Measure(renderer);
        float w = 0;
        for (int i = 0; i < _widths.Length; i++) w = MathF.Max(w, _widths[i]);
        return w;
    }

    private void Measure(IUIRenderer renderer)
    {
        if (ReferenceEquals(_measuredWith, renderer) && _measuredSize == fontSize) return;
        for (int i = 0; i < _lines.Length; i++) _widths[i] = renderer.MeasureText(_lines[i], fontSize).X;
        _measuredWith = renderer;
        _measuredSize = fontSize;
    }
}
